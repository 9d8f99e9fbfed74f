using System.Diagnostics;
using Dornak.Features.Enemies;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// A survival stage 30 on the shipped home island, headless: six bases ringed by their protectors, every spawner
/// full, the machine circling and its turret firing: the game time of a whole frame (median and 99th percentile)
/// and the bytes a frame allocates on the main thread.
/// </summary>
public sealed class StageBench : IBenchScenario
{
    public string Name => "stage";

    public const int Stage = 30;
    public const string Map = "Canyon";
    private const int Warmup = 300;
    private const int Frames = 900;

    public void Run(BenchReport report)
    {
        using var game = new BenchGame("dornak-bench-stage");
        var clock = game.Clock;
        var engine = game.Engine;
        BenchGame.Advance(engine, clock, 1f / 60f, 120);
        var window = Service<StartLevelWindow>.Get()!;
        var levels = window.Levels!;
        window.currentLevel.Value = Stage;
        if (!Service<LevelsMap>.Get()!.PrepareLevel(levels.GetMap(Map, false), window.currentLevel, false))
            throw new InvalidOperationException("the survival map could not be played");
        var stage = (SurvivalLevelController)Service<LevelController>.Get()!;
        var machine = Service<PlayerReplacer>.Get()!.Machine!;
        // The bonus offered at the start, then a machine that outlasts the measurement.
        Service<ChooseBonusWindow>.Get()!.ApplyBonus();
        var bases = stage.LivingBases;
        var enemies = GameObject.FindObjectsOfType<Enemy>().Count(e => e.GameObject.ActiveInHierarchy && !e.IsDead);
        var stick = InputState.Of(engine);
        for (var f = 0; f < Warmup; f++) Step(engine, clock, stick, machine, f);
        var frame = Warmup;
        report.Row("warm-up: methods compiled in its last round", CompilerWarmup.Run(() =>
        {
            for (var f = 0; f < 20; f++) Step(engine, clock, stick, machine, frame++);
        }), "methods", "few");
        var times = new double[Frames];
        long bytes = 0;
        for (var f = 0; f < Frames; f++)
        {
            MachineBench.Steer(stick, f);
            machine.currentHealth = float.MaxValue / 4f;
            clock.AdvanceSeconds(1f / 60f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.ContentError is { } e) throw e;
        }
        Array.Sort(times);
        var alive = GameObject.FindObjectsOfType<Enemy>().Count(e => e.GameObject.ActiveInHierarchy && !e.IsDead);
        report.Row("survival stage 30: bases at the start", bases, "", ">= 6");
        report.Row("survival stage 30: enemies at the start", enemies, "", ">= 120");
        // Kills (loot, damage numbers, death effects) are part of what a frame costs here.
        report.Row("survival stage 30: enemies alive after the frames", alive, "", "");
        report.Row("survival stage 30: still running after the frames", stage.IsPlaying ? 1 : 0, "", "1");
        report.Row("1/60 s stage frame: game time, median", times[Frames / 2], "ms", "< 1");
        report.Row("1/60 s stage frame: game time, 99th percentile", times[(int)(Frames * 0.99)], "ms");
        report.Row("1/60 s stage frame: bytes allocated", bytes / (double)Frames, "B", "0");
        stick.SetVirtualAxis("Horizontal", 0f);
        stick.SetVirtualAxis("Vertical", 0f);
    }

    private static void Step(Engine engine, ManualClock clock, InputState stick, TankController machine, int frame)
    {
        MachineBench.Steer(stick, frame);
        machine.currentHealth = float.MaxValue / 4f;
        clock.AdvanceSeconds(1f / 60f);
        engine.Frame(1f / 60f);
    }
}
