using Dornak.Features.Hud;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Tweens;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// Numbers made ready ahead of a fight (a stage warms the island's few to a crowd's worth as it starts): the first
/// burst of that many makes neither a text nor a tween in its frame, and a pool already as large makes nothing more.
/// </summary>
public sealed class FloatingNumbersWarmToTests : IDisposable
{
    private readonly WalletWorld _w = new();
    public void Dispose() => _w.Dispose();

    private FloatingNumbersSystem Start(int warmed) => FloatingNumbersAllocationTests.Start(_w, warmed);
    private int Burst(FloatingNumbersSystem system, int count) => FloatingNumbersAllocationTests.Burst(_w, system, count);

    private static int Held(FloatingNumbersSystem s) => s.floatingTextPool!.activeObjects.Count + s.floatingTextPool.cachedObjects.Count;

    [Theory]
    // warmed by the scene, warmed to, the burst: what the pool holds after
    [InlineData(0, 16, 16, 16)]
    [InlineData(4, 16, 16, 16)]
    [InlineData(0, 40, 25, 40)]
    [InlineData(24, 16, 24, 24)]
    public void A_burst_up_to_the_warmed_count_makes_no_text_and_no_tween(int warmed, int warmTo, int burst, int held)
    {
        var system = Start(warmed);
        // One number first, as the island shows before a stage: the world's own first frames set themselves up.
        Burst(system, 1);
        system.WarmTo(warmTo, _w.T.Engine);
        Assert.Equal(held, Held(system));
        var runner = TweenRunner.For(_w.T.Engine);
        var made = runner.CreatedCount;
        var objects = GameObject.FindObjectsOfType<FloatingNumber>(includeInactive: true).Length;
        Assert.Equal(burst, Burst(system, burst));
        Assert.Equal(objects, GameObject.FindObjectsOfType<FloatingNumber>(includeInactive: true).Length);
        Assert.Equal(made, runner.CreatedCount);
        Assert.Equal(held, Held(system));
    }
}
