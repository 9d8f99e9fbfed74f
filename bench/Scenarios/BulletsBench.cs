/*
 * Measures what 200 flying bullets add to an engine frame. Run times an empty engine first, then
 * builds a gun with four muzzles and a distant target, fires 200 times, and measures time and
 * allocation of further frames. The count of active bullets is reported before and after, which
 * shows whether the load lasted.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>200 pooled bullets in flight at once, homing on a target: the time of a frame and what it allocates.</summary>
public sealed class BulletsBench : IBenchScenario
{
    public string Name => "bullets";

    public void Run(BenchReport report)
    {
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        using var engine = new Engine(new EngineOptions { ManualRealtime = true, Clock = clock });
        // Has to come before any object is created, as it is the baseline for the later frame
        // time.
        report.Row("frame without bullets", Measure.NanosPer(600, () => engine.Frame(1f / 60f)) / 1e6, "ms", "");
        var template = new GameObject("Bullet");
        template.SetActive(false);
        template.AddComponent<Bullet>();
        var go = new GameObject("Gun");
        // The gun stays inactive until its prefab, speed and muzzles are set, and is switched on
        // only then.
        go.SetActive(false);
        var gun = go.AddComponent<Weapon>();
        gun.bulletPrefab = template.GetComponent<Bullet>();
        gun.playSound = false;
        // Slow bullets, so that all 200 are still on their way through the measured frames.
        gun.bulletSpeed = 0.5f;
        for (var i = 0; i < 4; i++)
        {
            var m = new GameObject("Muzzle" + i).Transform;
            m.SetParent(go.Transform, false);
            m.LocalPosition = new Vector3(0.3f * i, 1f, 0);
            gun.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = m });
        }
        go.SetActive(true);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(4f, 0f, 20f);
        for (var i = 0; i < 200; i++) gun.Attack(target, 1f, null, 0, 0f, true);
        // Lets the work of the first frames after firing pass before measuring.
        engine.RunFrames(10);
        const int rounds = 600;
        report.Row("bullets in flight", gun.bulletsPool!.activeObjects.Count, "", "200");
        report.Row("frame with 200 bullets", Measure.NanosPer(rounds, () => engine.Frame(1f / 60f)) / 1e6, "ms", "< 0.3 ms");
        report.Row("allocated per frame", Measure.BytesPer(rounds, () => engine.Frame(1f / 60f)), "bytes", "0");
        // By now 10 + 2 * (50 + 600) = 1,310 frames have run since firing, about 22 seconds of
        // game time, warm-ups included.
        report.Row("bullets still in flight", gun.bulletsPool.activeObjects.Count, "", "200");
    }
}
