/*
 * Registers one hidden window per window type with the window system, then times frames with
 * nothing requested. After that it posts two requests before each frame, so the cost of handling
 * them and of the animations they start is measured. Request indexes carry on from warm-up through
 * both measurements, so the windows keep the state earlier frames left.
 */
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Bench;

/// <summary>The window system: 98 registered windows idle, and a steady toggle of windows by request.</summary>
public sealed class WindowsBench : IBenchScenario
{
    public string Name => "windows";

    /// <summary>
    /// Adds nothing to its base; it gives every window type the same plain component.
    /// </summary>
    private sealed class BenchWindow : AWindow { }

    public void Run(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        TweenRunner.For(engine).SetCapacity(400, 10);
        var ecs = EcsModule.For(engine);
        ecs.CreateSystems("", "windows").Add(new WindowSystem()).Start();
        var types = Enum.GetValues<WindowType>();
        foreach (var type in types)
        {
            var go = new GameObject(type.ToString());
            // Kept inactive while it is assembled, so the provider already holds its type when the
            // object is activated.
            go.SetActive(false);
            go.AddComponent<RectTransform>();
            go.AddComponent<CanvasGroup>().alpha = 0;
            go.AddComponent<BenchWindow>();
            go.AddComponent<WindowProvider>().value = new WindowComponent { type = type };
            go.SetActive(true);
        }
        engine.RunFrames(5);
        const int frames = 300;
        report.Row("idle frame with 98 windows", Measure.NanosPer(frames, () => engine.Frame(1f / 60f)) / 1e3, "µs");

        var world = ecs.DefaultWorld;
        var i = 0;
        void Frame()
        {
            // Every frame: toggle one window additively and open another single (closing all).
            world.Post(new OpenWindowComponent { type = types[i % types.Length], buttonType = WindowButtonType.Both, mode = WindowMode.Additive });
            // At i = 0 the indexes are 0 and 3, at i = 1 they are 1 and 10. They differ by 6i + 3,
            // which is odd, so with an even number of types both requests never pick the same
            // index.
            world.Post(new OpenWindowComponent { type = types[(i * 7 + 3) % types.Length], buttonType = WindowButtonType.Open, mode = WindowMode.Single });
            i++;
            engine.Frame(1f / 60f);
        }
        for (var k = 0; k < 60; k++) Frame();
        report.Row("frame with two requests and their animations", Measure.NanosPer(frames, Frame) / 1e3, "µs");
        report.Row("allocated per frame", Measure.BytesPer(frames, Frame), "bytes", "0");
    }
}
