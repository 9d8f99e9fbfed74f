using System.Numerics;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>What a zone playthrough does as a player would: enter a zone, step up to an obstacle and strike it, walk into a thing and confirm.</summary>
public static class ZonePlay
{
    public static bool Loaded(string scene) => Engine.Current.Scenes.GetSceneByName(scene)?.IsLoaded == true;
    public static PlayerCharacter Avatar => Service<PlayerCharacter>.Get()!;
    public static LevelObserver Zone => Service<LevelObserver>.Get()!;
    public static InteractionConfirmWindow Confirm => Service<InteractionConfirmWindow>.Get()!;

    /// <summary>The shipped game booted to the home island in English, with the debug console on in every build.</summary>
    public static BootedGame Boot(string name, int seed) => new BootedGame(name, new BootOptions
    {
        Seed = seed,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    }).Boot(240);

    /// <summary>Loads zone <paramref name="n"/> from the console and waits for its avatar.</summary>
    public static void EnterZone(BootedGame game, int n = 1)
    {
        game.Console($"Load location ExpeditionsZone{n}", 5);
        Assert.True(game.RunUntil(() => Loaded($"ExpeditionsZone{n}") && Loaded("ExpeditionsZoneHud") && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(10);
    }

    public static Obstacle Obstacle(string name) => Zone.Obstacles.Single(o => o.GameObject.Name == name);

    /// <summary>Steps toward the obstacle from 2.2 m south until it is selected, then stands still until the strikes break it.</summary>
    public static void BreakByStriking(BootedGame game, Obstacle obstacle)
    {
        Avatar.NavMeshAgent!.Warp(obstacle.Transform.Position - new Vector3(0, 0, 2.2f));
        game.RunFrames(2);
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(Key.W, true);
        Assert.True(game.RunUntil(() => Avatar.CurrentTarget == obstacle, 120), "stepping toward " + obstacle.GameObject.Name + " selects it");
        input.SetKeyRaw(Key.W, false);
        Assert.True(game.RunUntil(() => obstacle.IsDestroyed, 900), "standing still strikes until " + obstacle.GameObject.Name + " breaks");
    }

    /// <summary>Walks north into the thing from 3.5 m south until its confirm window opens, and confirms.</summary>
    public static void UseByWalkingIn(BootedGame game, AInteractiveThing thing)
    {
        Avatar.NavMeshAgent!.Warp(thing.Transform.Position - new Vector3(0, 0, 3.5f));
        game.RunFrames(2);
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(Key.W, true);
        Assert.True(game.RunUntil(() => Confirm.IsVisible, 240), "walking in offers " + thing.GameObject.Name);
        input.SetKeyRaw(Key.W, false);
        game.RunFrames(2);
        game.Click(Confirm.button!);
    }

    /// <summary>Holds a key for a few frames (a step), then lets go.</summary>
    public static void Step(BootedGame game, Key key, int frames = 6)
    {
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(key, true);
        game.RunFrames(frames);
        input.SetKeyRaw(key, false);
        game.RunFrames(2);
    }
}
