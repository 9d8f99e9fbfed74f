/*
 * Fires a hand-built Weapon and follows its bullets to their end. Attack takes the target, the
 * damage, a hit callback, the number of rebounds, the rebound damage share and a flag that skips
 * the angle check; it picks a muzzle and launches a pooled Bullet. Nothing flies until the
 * HeroWorld runs, so the tests call Frame or Seconds before they look at hits. In the pool,
 * activeObjects are the bullets in flight and cachedObjects the idle ones. Point gives a bare
 * target, Enemy one that rebounds can also find as an entity.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>The gun's muzzles and cone, the spread, and the bullets' flight, drop, strike and rebounds.</summary>
public sealed class WeaponTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    private Bullet BulletTemplate()
    {
        var go = new GameObject("Bullet");
        go.SetActive(false);
        go.AddComponent<Bullet>();
        return go.GetComponent<Bullet>()!;
    }

    /// <summary>
    /// Muzzles sit at height 1 and 0.2 apart along x, as children of the gun. The prefab and the
    /// locators are set while the gun is inactive, and zero muzzles leaves the list empty.
    /// </summary>
    private Weapon Gun(int muzzles)
    {
        var go = new GameObject("Gun");
        go.SetActive(false);
        var gun = go.AddComponent<Weapon>();
        gun.bulletPrefab = BulletTemplate();
        gun.playSound = false;
        for (var i = 0; i < muzzles; i++)
        {
            var m = new GameObject("Muzzle" + i).Transform;
            m.SetParent(go.Transform, false);
            m.LocalPosition = new Vector3(0.2f * i, 1f, 0);
            gun.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = m });
        }
        go.SetActive(true);
        return gun;
    }

    private Transform Point(Vector3 at)
    {
        var t = new GameObject("Target").Transform;
        t.Position = at;
        return t;
    }

    [Fact]
    public void Muzzles_fire_in_turn_starting_from_the_second()
    {
        var gun = Gun(3);
        var target = Point(new Vector3(0, 0, 10));
        var used = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            Assert.True(gun.Attack(target, 1f, null, 0, 0f, false));
            used.Add(gun.currentLocator);
        }
        // The index moves on before the shot and wraps at the muzzle count, so from 0 with three
        // muzzles it runs 1, 2, 0, 1, 2.
        Assert.Equal([1, 2, 0, 1, 2], used);
    }

    /// <summary>
    /// Seen from the gun's origin, 5.77 over 10 is about 30 degrees and passes, 8.4 over 10 is
    /// about 40 and is refused, and z = -10 lies straight behind.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(5.77f, 10f, true)]
    [InlineData(8.4f, 10f, false)]
    [InlineData(0f, -10f, false)]
    public void A_target_outside_the_35_degree_cone_is_refused_and_only_the_muzzle_moves_on(float x, float z, bool fired)
    {
        var gun = Gun(2);
        var target = Point(new Vector3(x, 0, z));
        Assert.Equal(fired, gun.Attack(target, 1f, null, 0, 0f, false));
        // The index goes from 0 to 1 even when the shot is refused, so a refusal uses up that
        // muzzle's turn while no bullet leaves the pool.
        Assert.Equal(1, gun.currentLocator);
        Assert.Equal(fired ? 1 : 0, gun.bulletsPool!.activeObjects.Count);
        // The angle check off fires at anything.
        Assert.True(gun.Attack(target, 1f, null, 0, 0f, true));
    }

    [Fact]
    public void A_gun_without_muzzles_fires_nothing_instead_of_dividing_by_zero()
    {
        var gun = Gun(0);
        // The angle check is skipped here, so the false can only come from the missing muzzles.
        Assert.False(gun.Attack(Point(new Vector3(0, 0, 5)), 1f, null, 0, 0f, true));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(80f)]
    public void The_spread_keeps_the_speed_and_stays_within_its_limit(float maxAngle)
    {
        // The expected limit in degrees: -3 counts as 0 and 80 is cut to 50. The direction is
        // random, hence 200 draws for each limit, with 0.01 allowed for rounding.
        var limit = maxAngle < 0 ? 0 : MathF.Min(maxAngle, 50f);
        var dir = new Vector3(0, 0, 30);
        for (var i = 0; i < 200; i++)
        {
            var v = Weapon.RandomizeDirection(dir, maxAngle);
            Assert.Equal(30f, v.Length(), 2);
            Assert.InRange(Weapon.AngleBetween(v, dir), 0f, limit + 0.01f);
        }
    }

    [Fact]
    public void A_bullet_reaches_its_target_calls_back_once_and_goes_back_to_its_pool()
    {
        var gun = Gun(1);
        var target = Point(new Vector3(0, 0, 12));
        // A list instead of a flag, so that a second callback would show up as a second entry.
        var hits = new List<float>();
        Assert.True(gun.Attack(target, 7f, (_, d) => hits.Add(d), 0, 0f, false));
        var bullet = gun.bulletsPool!.activeObjects.Single();
        _w.Seconds(1f);
        Assert.Equal([7f], hits);
        Assert.False(bullet.IsFlying);
        Assert.Empty(gun.bulletsPool.activeObjects);
    }

    [Fact]
    public void A_bullet_whose_target_runs_beyond_about_22_units_is_dropped_without_effect()
    {
        var gun = Gun(1);
        var target = Point(new Vector3(0, 0, 12));
        var hits = 0;
        gun.Attack(target, 1f, (_, _) => hits++, 0, 0f, false);
        // Moved after the launch, from 12 to 40 units away. The bullet measures against where the
        // target is now, so one frame is enough to drop it, and the callback is never called.
        target.Position = new Vector3(0, 0, 40);
        _w.Frame();
        Assert.Equal(0, hits);
        Assert.Empty(gun.bulletsPool!.activeObjects);
    }

    /// <summary>
    /// The transform is what the gun aims at; the entity, with both components, makes the enemy a
    /// candidate for rebounds. The component also carries its own position, filled here to match
    /// the transform.
    /// </summary>
    private (Entity Entity, Transform T, List<float> Taken) Enemy(Vector3 at)
    {
        var go = new GameObject("Enemy");
        go.Transform.Position = at;
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, position = at });
        e.Add(new EnemyComponent());
        return (e, go.Transform, new List<float>());
    }

    [Fact]
    public void A_rebounding_bullet_halves_its_damage_per_rebound_and_never_goes_back_to_the_nearest()
    {
        var gun = Gun(1);
        var first = Enemy(new Vector3(0, 0, 8));
        var near = Enemy(new Vector3(1, 0, 8));
        var far = Enemy(new Vector3(0, 0, 11));
        var struck = new List<(Vector3 At, float Damage)>();
        // Two rebounds make three strikes at most, with damage 8, then 8 * 0.5 = 4, then 2. The
        // other enemies stand 1 and 3 units from the first.
        gun.Attack(first.T, 8f, (go, d) => struck.Add((go.Transform.Position, d)), 2, 0.5f, false);
        _w.Seconds(2f);
        // First the target, then one of the others (never index 0 of the sorted list: the one just struck), then a third strike.
        Assert.Equal(3, struck.Count);
        Assert.Equal([8f, 4f, 2f], struck.Select(s => s.Damage));
        Assert.Equal(first.T.Position, struck[0].At);
        // Only the second strike is tied to a place, and only by not being the first enemy again;
        // which of the others it hits is left open, as is the place of the third.
        Assert.NotEqual(first.T.Position, struck[1].At);
        Assert.Empty(gun.bulletsPool!.activeObjects);
    }

    [Fact]
    public void With_only_the_struck_enemy_near_a_rebounding_bullet_ends_at_the_first_contact()
    {
        var gun = Gun(1);
        var only = Enemy(new Vector3(0, 0, 8));
        var hits = 0;
        // Three rebounds are allowed, but the only enemy in reach is the one just struck, so the
        // bullet goes back to the pool after one hit.
        gun.Attack(only.T, 8f, (_, _) => hits++, 3, 0.5f, false);
        _w.Seconds(2f);
        Assert.Equal(1, hits);
        Assert.Empty(gun.bulletsPool!.activeObjects);
    }

    [Fact]
    public void A_gun_taken_away_leaves_no_idle_bullets_behind_and_those_in_flight_still_strike()
    {
        var gun = Gun(1);
        var near = Point(new Vector3(0, 0, 3));
        // Two shots before any frame runs force the pool to make two bullets. Once both have
        // landed, the long shot takes one of them, leaving exactly one flying and one idle for the
        // Single calls below.
        gun.Attack(near, 1f, null, 0, 0f, false);
        gun.Attack(near, 1f, null, 0, 0f, false);
        _w.Seconds(0.5f);
        Assert.Equal(2, gun.bulletsPool!.cachedObjects.Count);
        var far = Point(new Vector3(0, 0, 15));
        var hits = 0;
        gun.Attack(far, 1f, (_, _) => hits++, 0, 0f, false);
        var flying = gun.bulletsPool.activeObjects.Single();
        var idle = gun.bulletsPool.cachedObjects.Single();
        EngineObject.Destroy(gun.GameObject);
        _w.Frame();
        Assert.False(idle.IsAlive);
        Assert.True(flying.IsAlive);
        // The bullet in flight outlives its gun and still calls back; with no gun to return to, it
        // is destroyed after its strike instead of being kept.
        _w.Seconds(1f);
        Assert.Equal(1, hits);
        Assert.False(flying.IsAlive);
    }

    [Fact]
    public void Two_hundred_bullets_in_flight_allocate_nothing_a_frame()
    {
        var gun = Gun(4);
        var target = Point(new Vector3(0, 0, 20));
        // Warm the pool and the flight.
        for (var i = 0; i < 200; i++) gun.Attack(target, 1f, null, 0, 0f, true);
        // Long enough for the first 200 to land, so the second volley reuses pooled bullets and
        // the measured frames make none.
        _w.Seconds(1.5f);
        target.Position = new Vector3(0, 0, 21.5f);
        // At 21 units the target is just inside the drop distance of about 22, which keeps the
        // bullets in the air as long as possible while the frames are measured.
        var far = Point(new Vector3(0, 0, 21));
        for (var i = 0; i < 200; i++) gun.Attack(far, 1f, null, 0, 0f, true);
        _w.Frame();
        // The least of a few short rounds: the runtime may allocate once on this thread while it recompiles a hot method.
        var perFrame = SteadyAllocation.Bytes(_w.Frame, times: 4, warmUp: 0, rounds: 3) / 4.0;
        // Guards the measurement itself: with most bullets already landed, a low byte count would
        // prove nothing.
        Assert.True(gun.bulletsPool!.activeObjects.Count > 150, $"{gun.bulletsPool.activeObjects.Count} in flight");
        Assert.True(perFrame < 64, $"{perFrame:0.#} bytes a frame");
    }
}
