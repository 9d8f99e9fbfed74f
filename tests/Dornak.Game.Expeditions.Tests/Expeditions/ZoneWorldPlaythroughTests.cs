using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The shipped game, headless: zone 1 loads from the console, the avatar walks, a gate leads to zone 2 and back, and the HUD quits home.</summary>
public sealed class ZoneWorldPlaythroughTests
{
    private static bool Loaded(string scene) => Engine.Current.Scenes.GetSceneByName(scene)?.IsLoaded == true;

    [Fact]
    public void Zone_one_loads_the_avatar_walks_a_gate_leads_to_zone_two_and_back_and_quit_goes_home()
    {
        using var game = new BootedGame("zone-world", new BootOptions { Seed = 86, Language = "English" }).Boot(240);
        game.Console("Load location ExpeditionsZone1", 5);
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone1") && Loaded("ExpeditionsZoneHud"), 600));
        game.RunFrames(5);
        var avatar = Service<PlayerCharacter>.Get()!;
        var observer = Service<LevelObserver>.Get()!;
        Assert.Equal(observer.PlayerStartPoint!.Position.X, avatar.Transform.Position.X, 1);
        Assert.Equal(observer.PlayerStartPoint.Position.Z, avatar.Transform.Position.Z, 1);

        var start = avatar.Transform.Position;
        InputState.Of(game.Engine).SetVirtualAxis("Vertical", 1f);
        game.RunFrames(60);
        InputState.Of(game.Engine).SetVirtualAxis("Vertical", 0f);
        game.RunFrames(2);
        Assert.True(avatar.Transform.Position.Z > start.Z + 2f);

        var toTwo = observer.Gates.Single(g => g.Target == Location.ExpeditionsZone2);
        toTwo.OnConfirmClicked();
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone2"), 600));
        game.RunFrames(5);
        var arrivedAt = Service<PlayerCharacter>.Get()!.Transform.Position;
        var pair = Service<LevelObserver>.Get()!.Gates.Single(g => g.Id == toTwo.Id);
        Assert.Equal(pair.WarpPoint.X, arrivedAt.X, 1);

        pair.OnConfirmClicked();
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone1"), 600));
        game.RunFrames(5);
        Assert.Equal(toTwo.WarpPoint.X, Service<PlayerCharacter>.Get()!.Transform.Position.X, 1);

        GameObject.FindObjectsOfType<ZoneHud>().Single().Quit();
        Assert.True(game.RunUntil(game.HomeLoaded, 600));
    }
}
