/*
 * Checks that pilots, which are buildings marked as built without being bought, do not make
 * StartIsland believe that the player earned something outside the run.
 */
using Dornak.Features.Tutorial;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using KorvelGames.Expeditions.VardelosStuff;

namespace Dornak.Game.Tests.Pilots;

public sealed class PilotBuildingsTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static T Building<T>(string name) where T : Dornak.Features.Buildings.ABuilding, new()
    {
        var go = new GameObject(name);
        // Kept inactive until buildingData.name is set, so the building wakes with its name in
        // place.
        go.SetActive(false);
        var b = go.AddComponent<T>();
        b.buildingData.name = name;
        go.SetActive(true);
        return b;
    }

    [Fact]
    public void A_waiting_or_saved_pilot_is_no_building_the_player_paid_for_so_the_start_island_still_runs()
    {
        var waiting = Building<EndangeredPilot>("EndangeredPilot");
        var saved = Building<SavedPilot>("SavedPilot");
        _w.T.Frame();
        Assert.True(waiting.isBuilded.Value, "he waits to be rescued");
        saved.OnRescued();
        Assert.True(saved.isBuilded.Value);
        // Both pilots are marked as built by now, so the false result means they were passed over.
        Assert.False(StartIsland.EarnedOutsideTheRun(null, runHasBegun: false));
    }
}
