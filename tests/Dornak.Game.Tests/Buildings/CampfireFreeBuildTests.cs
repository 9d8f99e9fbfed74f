/*
 * Lights a campfire by each of three ways, two free and one paid, and checks that the burn time
 * counts from that moment. Every way runs through the same test body, which first processes the
 * fire right after lighting and again once the world's clock has passed the burn time.
 */
using Dornak.Features.Buildings;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Buildings;

/// <summary>A campfire built for free (a reward, the console) burns from the moment it is lit, like a paid one.</summary>
public sealed class CampfireFreeBuildTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public CampfireFreeBuildTests() => _w.AddHero();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The paid way first earns exactly the 10 wood the fire costs, and asserts that the payment
    /// went through, so a refused purchase is not mistaken for a burn-out.
    /// </summary>
    public static TheoryData<string, Action<Campfire>> Ways() => new()
    {
        { "free upgrade", f => f.FreeUpgrade() },
        { "free build", f => f.BuildFree() },
        { "paid", f => { ResourcesData.Current!.Add(ResourceType.Wood, 10, "Test"); Assert.True(f.TryUpgrade()); } },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_lit_campfire_burns_for_its_burn_time_from_now(string way, Action<Campfire> build)
    {
        var go = new GameObject("Campfire");
        go.SetActive(false);
        var fire = go.AddComponent<Campfire>();
        fire.buildingData = new BuildingData { name = "Campfire" };
        fire.handCost[ResourceType.Wood] = 10;
        fire.burnTime = 600f;
        fire.lockedState = new GameObject("locked");
        fire.unlockedState = new GameObject("built");
        go.SetActive(true);
        _w.T.Frames(2);
        build(fire);
        fire.Process();
        Assert.True(fire.isBuilded.Value, way + ": out at once");
        // One second beyond the burn time of 600, so the result does not hang on how the exact
        // limit is treated.
        _w.T.Clock.AdvanceSeconds(601);
        fire.Process();
        Assert.False(fire.isBuilded.Value, way + ": still burning after its time");
    }
}
