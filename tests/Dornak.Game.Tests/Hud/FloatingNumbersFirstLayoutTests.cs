using System.Numerics;
using Dornak.Features.Hud;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// Numbers made ready for a fight lay out at their first showing without growing a list: each one's canvas and label
/// got room as it was warmed, so the first kill's reward text and the first hits of a crowd cost their frame nothing.
/// </summary>
public sealed class FloatingNumbersFirstLayoutTests : IDisposable
{
    private readonly WalletWorld _w = new();
    public void Dispose() => _w.Dispose();

    private const int Island = 16;

    // The shipped number: a world-space canvas with its label, seen by a camera.
    private FloatingNumbersSystem Start()
    {
        var cam = new GameObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var template = ContentDatabase.For(_w.T.Engine).GetTemplate("FloatingNumber").GetPrefab();
        var system = new FloatingNumbersSystem { floatingTextTemplate = template.GetComponent<FloatingNumber>(), warmed = Island };
        EcsModule.For(_w.T.Engine).CreateSystems().Add(system).Start();
        return system;
    }

    private void Post(int count, string text)
    {
        var world = EcsModule.For(_w.T.Engine).DefaultWorld;
        for (var i = 0; i < count; i++)
            world.Post(new SpawnFloatingNumberComponent { text = text, position = new Vector3(i * 0.5f, 0, 0), color = Color.Red });
    }

    [Theory]
    // numbers up at once, their text
    [InlineData(1, "+1234.5 Gold")]
    [InlineData(8, "987")]
    [InlineData(16, "+12 Merge essence")]
    public void The_first_showing_of_warmed_numbers_lays_them_out_without_allocating(int count, string text)
    {
        var system = Start();
        // The island's numbers first, all up at once and run out: the world's own lists grow to a crowd's worth.
        Post(Island, "5");
        for (var f = 0; f < 200 && (f < 2 || system.floatingTextPool!.activeObjects.Count > 0); f++) _w.T.Frame();
        // The stage's: texts never shown yet, taken first.
        system.WarmTo(2 * Island, _w.T.Engine);
        _w.T.Frame();

        Post(count, text);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.T.Frame();
        _w.T.Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(count, system.floatingTextPool!.activeObjects.Count);
        Assert.All(system.floatingTextPool.activeObjects, n => Assert.Equal(text, n.textLabel!.text));
        Assert.All(system.floatingTextPool.activeObjects, n => Assert.Equal(text.Length, n.textLabel!.GetGlyphs(new Rect(0, 0, 300, 60)).Count(g => g.Codepoint != 0)));
        Assert.Equal(0, bytes);
    }
}
