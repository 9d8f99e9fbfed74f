using Dornak.Features.Buildings;
using Dornak.Features.Savables;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Buildings;

/// <summary>A campfire authored as built from the start, on a small world: built at every creation, whatever was
/// saved, and the recorded build time decides its burn-out.</summary>
public sealed class CampfireTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public CampfireTests() => _w.AddHero();

    public void Dispose() => _w.Dispose();

    private Campfire Fire(float burnTime)
    {
        var go = new GameObject("Campfire");
        go.SetActive(false);
        var fire = go.AddComponent<Campfire>();
        fire.buildingData = new BuildingData { name = "Campfire" };
        fire.handCost[ResourceType.Wood] = 10;
        fire.campBuild = true;
        fire.burnTime = burnTime;
        fire.lockedState = new GameObject("locked");
        fire.unlockedState = new GameObject("built");
        go.SetActive(true);
        _w.T.Frames(2);
        return fire;
    }

    [Theory]
    // Never built: the recorded time is 0, so it burns out at once unless it burns longer than the clock's seconds.
    [InlineData(0L, 600f, false)]
    [InlineData(0L, 1e12f, true)]
    // Built a minute ago, before the last close: still burning; built 600 s ago: out.
    [InlineData(60L, 600f, true)]
    [InlineData(600L, 600f, false)]
    public void A_campfire_built_from_the_start_counts_as_built_at_creation_and_its_build_time_decides_the_burn_out(long agoSeconds, float burnTime, bool burning)
    {
        var now = FloatExtension.UtcNowSeconds();
        if (agoSeconds > 0) new SavableLong("CampfirebuildTime").Value = now - agoSeconds;
        var fire = Fire(burnTime);
        fire.Process();
        Assert.Equal(burning, fire.isBuilded.Value);
        Assert.Equal(!burning, fire.lockedState!.ActiveSelf);
    }
}
