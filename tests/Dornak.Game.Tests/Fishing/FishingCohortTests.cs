using Dornak.Features.Fishing;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Fishing;

/// <summary>The fishing area's own cohort: read, normalised, reported, and what each cohort switches.</summary>
public sealed class FishingCohortTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    // stored (-1: none), cohort kept, spawners, lakes, stat mine, trader, fishing pop-up scale, masters pop-up scale
    [InlineData(-1, 2, false, true, true, true, 1f, 0f)]
    [InlineData(1, 2, false, true, true, true, 1f, 0f)]
    [InlineData(4, 2, false, true, true, true, 1f, 0f)]
    [InlineData(2, 2, false, true, true, true, 1f, 0f)]
    [InlineData(3, 3, true, false, true, false, 0f, 1f)]
    // Any other cohort: the whole area off, spawners too, the pop-ups as they were.
    [InlineData(0, 0, false, false, false, false, 0.5f, 0.5f)]
    [InlineData(5, 5, false, false, false, false, 0.5f, 0.5f)]
    public void Each_cohort_switches_the_area_and_a_stored_one_or_four_counts_and_is_saved_as_two(
        int stored, int cohort, bool spawners, bool lakes, bool statMine, bool trader, float fishingPopUp, float mastersPopUp)
    {
        _w.AddFacade();
        if (stored >= 0) new Dornak.Features.Savables.SavableInt(FishingAbSystem.CohortKey, 2).Value = stored;
        var go = new GameObject("Fishing AB");
        go.SetActive(false);
        var ab = go.AddComponent<FishingAbSystem>();
        GameObject Made(string name, bool on) { var o = new GameObject(name); o.SetActive(on); return o; }
        // Each object starts the other way round, so every switch shows.
        ab.spawners = [Made("Spawner1", !spawners), Made("Spawner2", !spawners)];
        ab.lakes = [Made("Lake1", !lakes), Made("Lake2", !lakes)];
        ab.statsMine = Made("StatsMine", !statMine);
        ab.trader = Made("Trader", !trader);
        ab.popUpFishing = Made("PopUpFishing", true);
        ab.popUpMasters = Made("PopUpMasters", true);
        ab.popUpFishing.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
        ab.popUpMasters.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
        go.SetActive(true);
        _w.T.Frame();

        Assert.Equal(cohort, ab.Cohort);
        // Only a stored 1 or 4 is written back; an absent cohort stays absent.
        Assert.Equal(stored < 0 ? -9 : cohort, new Dornak.Features.Savables.SavableInt(FishingAbSystem.CohortKey, -9).Value);
        var report = _w.EventsNamed("ABTestInitialization").Single().Data!.ToString(Newtonsoft.Json.Formatting.None);
        Assert.Equal("{\"NoRemote\":{\"FishingTestCohort\":\"" + cohort + "\"}}", report);
        Assert.All(ab.spawners, s => Assert.Equal(spawners, s.ActiveSelf));
        Assert.All(ab.lakes, l => Assert.Equal(lakes, l.ActiveSelf));
        Assert.Equal(statMine, ab.statsMine.ActiveSelf);
        Assert.Equal(trader, ab.trader.ActiveSelf);
        Assert.Equal(fishingPopUp, ab.popUpFishing.Transform.LocalScale.X);
        Assert.Equal(mastersPopUp, ab.popUpMasters.Transform.LocalScale.X);
    }
}
