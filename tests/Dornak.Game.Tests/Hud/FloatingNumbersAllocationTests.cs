using System.Numerics;
using Dornak.Features.Hud;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>A splash over a crowd puts dozens of numbers up at once: showing and running them allocates nothing.</summary>
public sealed class FloatingNumbersAllocationTests : IDisposable
{
    private readonly WalletWorld _w = new();
    public void Dispose() => _w.Dispose();

    private const int Warmed = 96;

    private FloatingNumbersSystem Start() => Start(_w, Warmed);

    /// <summary>The system over a template text, with <paramref name="warmed"/> texts made at start.</summary>
    internal static FloatingNumbersSystem Start(WalletWorld w, int warmed)
    {
        var template = new GameObject("FloatingNumber");
        template.AddComponent<Text>();
        template.AddComponent<FloatingNumber>();
        template.AddComponent<FloatingTextProvider>();
        template.SetActive(false);
        var system = new FloatingNumbersSystem { floatingTextTemplate = template.GetComponent<FloatingNumber>(), warmed = warmed };
        EcsModule.For(w.T.Engine).CreateSystems().Add(system).Start();
        return system;
    }

    private int Burst(FloatingNumbersSystem system, int count) => Burst(_w, system, count);

    /// <summary>Dozens up in one frame, each run to its end and back to the pool; the most shown at once.</summary>
    internal static int Burst(WalletWorld w, FloatingNumbersSystem system, int count)
    {
        var world = EcsModule.For(w.T.Engine).DefaultWorld;
        for (var i = 0; i < count; i++)
            world.Post(new SpawnFloatingNumberComponent { text = "12", position = new Vector3(i, 0, 0), color = Color.Red });
        w.T.Frame();
        var shown = system.floatingTextPool!.activeObjects.Count;
        for (var f = 0; f < 200 && system.floatingTextPool.activeObjects.Count > 0; f++) w.T.Frame();
        return shown;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(Warmed)]
    public void A_burst_of_numbers_allocates_nothing_from_the_first(int count)
    {
        var system = Start();
        var made = Dornak.Platform.Tweens.TweenRunner.For(_w.T.Engine).CreatedCount;
        var shown = 0;
        // One burst first: the world's own first frames set themselves up.
        var bytes = SteadyAllocation.Bytes(() => shown = Burst(system, count), times: 3, warmUp: 1);
        Assert.Equal(count, shown);
        Assert.Empty(system.floatingTextPool!.activeObjects);
        Assert.Equal(0, bytes);
        Assert.Equal(made, Dornak.Platform.Tweens.TweenRunner.For(_w.T.Engine).CreatedCount);
        Assert.Equal(Warmed, system.floatingTextPool!.cachedObjects.Count);
    }
}
