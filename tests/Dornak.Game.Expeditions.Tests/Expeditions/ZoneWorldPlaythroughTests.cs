/*
 * Covers getting into, around and out of the zones: walking and gates, a cut scene's hold on the
 * camera, and a zone requested before the start-up is done. Loaded, Avatar, Zone and Confirm come
 * from ZonePlay, while the Boot and EnterZone declared here take precedence over any of the same
 * name there. EnterZone merely waits for a zone, so something must have asked for it first: a
 * console command or a confirmed gate. Input is written as raw key and mouse state, which stays
 * down until it is released and takes effect as frames run.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using static Dornak.Game.Tests.Expeditions.ZonePlay;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless: zone 1 loads from the console, the avatar walks by keys and by the joystick with the camera
/// following, walking into a gate offers it, confirming arrives at the paired gate of zone 2, the way back too, the HUD
/// quits home; a cut scene started from the console plays once and frees the camera when it ends.
/// </summary>
public sealed class ZoneWorldPlaythroughTests
{
    private static BootedGame Boot(string name) => new BootedGame(name, new BootOptions { Seed = 86, Language = "English" }).Boot(240);

    private static void EnterZone(BootedGame game, int n)
    {
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone" + n) && Loaded("ExpeditionsZoneHud") && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(5);
    }

    /// <summary>
    /// The key is held for the given number of frames. The two frames after the release let the
    /// game see the key go up before the caller reads positions or presses something else.
    /// </summary>
    private static void Hold(BootedGame game, Key key, int frames)
    {
        game.Engine.GetModule<InputState>();
        InputState.Of(game.Engine).SetKeyRaw(key, true);
        game.RunFrames(frames);
        InputState.Of(game.Engine).SetKeyRaw(key, false);
        game.RunFrames(2);
    }

    /// <summary>Walks east by the keys until the gate's confirm window opens, then presses its button.</summary>
    private static void WalkThroughGate(BootedGame game, WarpGate gate, Key toward)
    {
        // Starts at the gate's own arrival point, so the toward key must lead from there into the
        // gate: D for the gate in zone 1, A for its pair in zone 2.
        Avatar.NavMeshAgent!.Warp(gate.WarpPoint);
        game.RunFrames(2);
        InputState.Of(game.Engine).SetKeyRaw(toward, true);
        Assert.True(game.RunUntil(() => Confirm.IsVisible, 240), "walking into the gate offers it");
        InputState.Of(game.Engine).SetKeyRaw(toward, false);
        game.RunFrames(2);
        // The zone number is the distance from zone 1's enum value plus one: a gate to zone 2
        // gives 1 + 1 = 2, the way back 0 + 1 = 1. This relies on the zones having consecutive
        // values.
        Assert.Equal("Zone " + ((int)gate.Target - (int)Location.ExpeditionsZone1 + 1), Confirm.nameText!.text);
        Assert.Equal("Go", Confirm.confirmationText!.text);
        game.Click(Confirm.button!);
    }

    [Fact]
    public void Zone_one_walks_by_keys_and_joystick_a_gate_leads_to_zone_two_and_back_and_quit_goes_home()
    {
        using var game = Boot("zone-world");
        game.Console("Load location ExpeditionsZone1", 5);
        EnterZone(game, 1);
        // The last argument rounds to one decimal place, so small settling differences pass.
        // Height is left out of the comparison.
        Assert.Equal(Zone.PlayerStartPoint!.Position.X, Avatar.Transform.Position.X, 1);
        Assert.Equal(Zone.PlayerStartPoint.Position.Z, Avatar.Transform.Position.Z, 1);

        var start = Avatar.Transform.Position;
        Hold(game, Key.W, 60);
        Assert.True(Avatar.Transform.Position.Z > start.Z + 2f, "W walks away from the camera");
        // Gives the camera time to catch up after the avatar stops; the ranges below describe it
        // at rest, nearly level in X and 12 to 20 units behind in Z.
        game.RunFrames(60);
        var cam = Camera.Main!.Transform.Position;
        Assert.InRange(cam.X - Avatar.Transform.Position.X, -1f, 1f);
        Assert.InRange(Avatar.Transform.Position.Z - cam.Z, 12f, 20f);

        var before = Avatar.Transform.Position;
        var input = InputState.Of(game.Engine);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // The pointer must be at the centre before the button goes down, and frames must run
        // before it moves, so that the press and the 100 pixel shift are seen as a drag to the
        // right.
        input.SetMouseRaw(centre);
        input.SetMouseButtonRaw(MouseButton.Left, true);
        game.RunFrames(2);
        input.SetMouseRaw(centre + new Vector2(100, 0));
        game.RunFrames(40);
        input.SetMouseButtonRaw(MouseButton.Left, false);
        game.RunFrames(2);
        Assert.True(Avatar.Transform.Position.X > before.X + 2f, "a drag to the right walks east");

        var toTwo = Zone.Gates.Single(g => g.Target == Location.ExpeditionsZone2);
        WalkThroughGate(game, toTwo, Key.D);
        EnterZone(game, 2);
        // The two ends of a passage share an Id, which is how the arrival gate is found. The
        // avatar must appear at that gate's warp point, not at the zone's start point.
        var pair = Zone.Gates.Single(g => g.Id == toTwo.Id);
        Assert.Equal(pair.WarpPoint.X, Avatar.Transform.Position.X, 1);
        Assert.Equal(pair.WarpPoint.Z, Avatar.Transform.Position.Z, 1);
        // Arriving also saves the zone's scene name in the store, read here directly by its key.
        Assert.Equal("ExpeditionsZone2", game.Store.GetString("Expeditions_last_zone"));
        Assert.Equal(12, Zone.LatestLocationId);

        WalkThroughGate(game, pair, Key.A);
        EnterZone(game, 1);
        var back = Zone.Gates.Single(g => g.Id == toTwo.Id);
        Assert.Equal(back.WarpPoint.X, Avatar.Transform.Position.X, 1);

        var quit = GameObject.FindObjectsOfType<ZoneHud>().Single().quitButton!;
        Assert.Equal("Home", quit.GetComponentInChildren<Text>()!.text);
        game.Click(quit);
        Assert.True(game.RunUntil(game.HomeLoaded, 600));
        // Going home must also take the zone's observer out of the services, so nothing there can
        // still reach the zone that was left.
        Assert.Null(Service<LevelObserver>.Get());
    }

    [Fact]
    public void A_cut_scene_from_the_console_plays_once_and_frees_the_camera_when_it_ends()
    {
        using var game = Boot("zone-cutscene");
        game.Console("Load location ExpeditionsZone1", 5);
        EnterZone(game, 1);
        var camera = Service<CameraTargetHandler>.Get()!;
        var cutScenes = Service<CutScenesHandler>.Get()!;
        var hud = GameObject.Find("Zone HUD")!.GetComponent<Canvas>()!;

        game.Console("Play the zone cut scene", 5);
        // A running cut scene sits in this list and leaves it on ending, so the list's count
        // serves as the end signal further down.
        Assert.Single(cutScenes.playersList);
        Assert.True(camera.HeldByCutScene);
        Assert.False(hud.Enabled);
        // Movement keys are tried during the scene because walking could otherwise draw the camera
        // back to the avatar.
        Hold(game, Key.W, 20);
        Assert.True(camera.HeldByCutScene, "walking does not take the camera from a cut scene");

        Assert.True(game.RunUntil(() => cutScenes.playersList.Count == 0, 400));
        Assert.False(camera.HeldByCutScene);
        Assert.False(camera.IsFocusing);
        Assert.True(hud.Enabled);

        // The second request is accepted by the console but starts nothing: the list is still
        // empty after the frames have run.
        game.Console("Play the zone cut scene", 5);
        Assert.Empty(cutScenes.playersList);
    }

    [Fact]
    public void A_zone_asked_for_during_the_start_up_loads_once_the_start_up_has_loaded_the_home_island()
    {
        using var game = new BootedGame("zone-early", new BootOptions
        {
            Seed = 87,
            Language = "English",
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        // Calls Start instead of Boot, so the test gets control while the start-up is still going
        // on.
        Assert.Null(game.Start());
        var console = DebugConsole.Of(game.Engine);
        // The command can be run once it is registered, so the test waits for its name to appear.
        // The check that home is not loaded then proves that the request really comes early.
        Assert.True(game.RunUntil(() => console.Actions.Any(a => a.Name == "Load location ExpeditionsZone1"), 60));
        Assert.False(game.HomeLoaded());
        Assert.True(console.Run("Load location ExpeditionsZone1"));
        EnterZone(game, 1);
        Assert.Equal(Location.ExpeditionsZone1, Service<BootLoader>.Get()!.CurrentLocation);
        // Home was not loaded at the request and is not loaded now, so the start-up has ended in
        // the requested zone.
        Assert.False(game.HomeLoaded());
    }
}
