/*
 * Times whole engine frames under two tween loads on one engine. Endless moves and sequences are
 * started and timed first. Short moves are then added every frame without stopping the endless
 * ones, so the churn figures include the cost of both.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Tweens;

namespace Dornak.Bench;

/// <summary>The tween runner: many running tweens, a steady churn of short ones, sequences.</summary>
public sealed class TweenBench : IBenchScenario
{
    public string Name => "tween";

    public void Run(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var runner = TweenRunner.For(engine);
        // Covers the expected peak: 2,000 moves, 300 tweens inside sequences and about 600 short
        // ones alive at once make some 2,900.
        runner.SetCapacity(3_000, 200);
        const int running = 2_000;
        var transforms = new Transform[running];
        for (var i = 0; i < running; i++)
        {
            transforms[i] = new GameObject("t" + i).Transform;
            transforms[i].DOMove(new Vector3(i, 1, 0), 2).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        for (var i = 0; i < 100; i++)
        {
            var t = transforms[i];
            Tweens.Sequence().Append(t.DOScale(1.2f, 0.3f)).Join(t.DOLocalRotate(new Vector3(0, 90, 0), 0.3f))
                .AppendInterval(0.2f).Append(t.DOScale(1f, 0.3f)).SetLoops(-1);
        }
        engine.RunFrames(10);
        const int frames = 300;
        var ns = Measure.NanosPer(frames, () => engine.Frame(1f / 60f));
        report.Row("frame with 2,000 tweens and 100 sequences", ns / 1e6, "ms");
        // Each of the 100 sequences counts as four, its three tweens and its interval, hence the
        // 400.
        report.Row("per running tween", ns / (running + 400), "ns");

        // Churn: every frame 200 short tweens start (and as many finish): the pool must absorb it.
        var churn = new Transform[200];
        for (var i = 0; i < churn.Length; i++) churn[i] = new GameObject("c" + i).Transform;
        void Frame()
        {
            for (var i = 0; i < churn.Length; i++) churn[i].DOLocalMoveY(1, 0.05f);
            Tweens.DelayedCall(0.05f, Noop);
            engine.Frame(1f / 60f);
        }
        // A 0.05 s tween lasts about three frames, so 30 frames bring starts and finishes into
        // balance before timing.
        for (var i = 0; i < 30; i++) Frame();
        report.Row("frame starting and finishing 200 tweens", Measure.NanosPer(frames, Frame) / 1e6, "ms");
        report.Row("allocated per frame", Measure.BytesPer(frames, Frame), "bytes", "0");
    }

    private static readonly Action Noop = () => { };
}
