using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Savables;
using TrainingBalance = Dornak.Features.Utils.Balance.Balance.TrainingBase;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>
/// The shipped game, booted headless as the program does it, played the way a player plays the hero:
/// dragging the floating joystick and pressing the walking keys, the HUD's stats button, and the debug
/// console's "Hero" group to hurt, heal, raise and kill the hero.
/// </summary>
public sealed class HeroPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("hero-play", seed: 11);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);

    public HeroPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private void Click(RectTransform rt)
    {
        Input.SetMouseRaw(rt.ScreenRect.center);
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        Engine.RunFrames(1);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Engine.RunFrames(1);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void The_hero_walks_by_mouse_and_keys_the_camera_follows_the_ring_shows_and_the_stats_window_opens_from_the_hud()
    {
        var hero = Service<Player>.Get()!;
        var camera = GameObject.Find("Game Camera")!.Transform;
        var start = hero.Transform.Position;
        Assert.Equal(new Vector3(0, 0, -3), Flat(start));

        // Press on the open world and drag to the left: the floating joystick walks the hero west (east of the
        // start lies the pond, whose water stops the hero).
        Input.SetMouseRaw(new Vector2(640, 300));
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        Engine.RunFrames(2);
        for (var x = 640; x >= 520; x -= 20)
        {
            Input.SetMouseRaw(new Vector2(x, 300));
            Engine.RunFrames(1);
        }
        Engine.RunFrames(60);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Engine.RunFrames(30);
        var afterDrag = hero.Transform.Position;
        Assert.True(start.X - afterDrag.X > 3f, $"the drag walked the hero to {afterDrag}");
        Assert.InRange(afterDrag.Z - start.Z, -0.5f, 0.5f);

        // The keys walk it north.
        Input.SetKeyRaw(Key.W, true);
        Engine.RunFrames(60);
        // Facing the way it walks (once it stands it turns to the village stone it walked up to, to mine it).
        Assert.True(Vector3.Dot(hero.Transform.Forward, Vector3.UnitZ) > 0.95f);
        Input.SetKeyRaw(Key.W, false);
        Engine.RunFrames(120);
        var afterKeys = hero.Transform.Position;
        Assert.True(afterKeys.Z - afterDrag.Z > 3f, $"the keys walked the hero to {afterKeys}");
        var ground = camera.Position - new Vector3(0, 16, -14.4f);
        Assert.InRange(Vector3.Distance(Flat(ground), Flat(afterKeys)), 0f, 3f);

        // The ring under the hero shows the aggro radius 2: 4 units across, dashes drawn.
        var drawer = hero.GetComponentInChildren<RadiusDrawer>()!;
        Assert.True(HeroWorld.Settle(drawer, Engine));
        Assert.Equal(new Vector3(4, 4, 4), drawer.Transform.LocalScale);
        Assert.True(drawer.texture!.Pixels.Count(p => p != 0) > 1000);
        Assert.Same(drawer.texture, drawer.GetComponent<MeshRenderer>()!.mainTexture);

        // The HUD's stats button opens the stats window with a row per shown stat; a row opens its details.
        var stats = Service<StatsWindow>.Get()!;
        Assert.False(stats.IsVisible);
        Click(GameObject.Find("Stats Button")!.GetComponent<RectTransform>()!);
        Engine.RunFrames(30);
        Assert.True(stats.IsVisible);
        Assert.Equal(30, stats.statViews.Count);
        var attack = stats.statViews[0].statView!;
        Assert.Equal("Attack", attack.statName!.text);
        Assert.Equal("10", attack.value!.text);
        var speed = stats.statViews.Single(r => r.statView!.stat!.statType == Dornak.Features.Attack.Scripts.StatType.Speed).statView!;
        Assert.Equal("400", speed.value!.text);

        Click(stats.statViews[0].GetComponent<RectTransform>()!);
        Engine.RunFrames(30);
        var info = Service<StatInfoWindow>.Get()!;
        Assert.True(info.IsVisible);
        Assert.Equal("Attack", info.statName!.text);
        Assert.Contains("10", info.info!.text);
        Assert.Contains("Starting value", info.textLeft!.text);

        // Escape closes what opened last, then the stats window.
        Input.SetKeyRaw(Key.Escape, true);
        Engine.RunFrames(1);
        Input.SetKeyRaw(Key.Escape, false);
        Engine.RunFrames(20);
        Assert.False(info.IsVisible);
        Assert.True(stats.IsVisible);
        Click(GameObject.Find("Stats Button")!.GetComponent<RectTransform>()!);
        Engine.RunFrames(20);
        Assert.False(stats.IsVisible);
    }

    [Fact]
    public void The_console_hurts_heals_raises_and_kills_the_hero_who_respawns_in_the_village_and_all_of_it_is_saved_at_once()
    {
        var console = DebugConsole.Of(Engine);
        var hero = Service<Player>.Get()!;
        var respawn = GameObject.Find("RespawnWindow")!.GetComponent<RespawnWindow>()!;
        // A fresh hero starts at half health, and the training base's level-0 regeneration (a quarter a second,
        // the base built or not) has been at work since the hero's first frame.
        var regen = hero.GetStatValue(StatType.Regen);
        Assert.Equal(TrainingBalance.GetValue(StatType.Regen, 0), regen);
        Assert.InRange(hero.currentHealth.Value, 50f, 50f + regen * Engine.Time.GameTime);

        // A quarter of the full health goes; one frame of regeneration comes back.
        var before = hero.currentHealth.Value;
        console.RunWhenRegistered("Damage hero");
        Engine.RunFrames(1);
        Assert.Equal(before - 25f + regen / 60f, hero.currentHealth.Value, 3);
        Assert.StartsWith("25", hero.healthText!.text);
        Assert.Equal(0.25f, hero.healthImage!.fillAmount, 2);
        // A hair above a quarter (that frame's regeneration) the bar keeps its colour; below, it turns red.
        Assert.Equal(hero.fullHpColor, hero.healthImage.color);
        hero.currentHealth.Value = 20f;
        Engine.RunFrames(1);
        Assert.Equal(Player.LowHealthColor, hero.healthImage.color);

        Assert.True(console.Run("Heal hero"));
        Engine.RunFrames(1);
        Assert.Equal(100f, hero.currentHealth.Value);
        Assert.Equal("100", hero.healthText.text);

        Assert.True(console.Run("Add experience"));
        Engine.RunFrames(1);
        Assert.Equal((2, 50f), (hero.level.Value, hero.exp.Value));
        // The HUD's level bar shows it: level 2, 50 of the 80 the next level needs.
        var bar = GameObject.FindObjectsOfType<Dornak.Features.Hud.LevelView>().Single();
        Assert.Equal("2", bar.levelText!.text);
        Assert.Equal(50f / 80f, bar.expImage!.fillAmount, 3);

        // Walk off (west: east of the start lies the pond), then die: the respawn window opens and, three seconds
        // on, the village takes the hero back.
        Input.SetKeyRaw(Key.A, true);
        Engine.RunFrames(90);
        Input.SetKeyRaw(Key.A, false);
        Engine.RunFrames(30);
        Assert.True(hero.Transform.Position.X < -4f);
        Assert.True(console.Run("Kill hero"));
        Engine.RunFrames(15);
        Assert.Equal(PlayerState.Death, hero.state);
        Assert.True(respawn.IsVisible);
        Assert.Equal("Death", hero.animator!.GetCurrentAnimatorStateInfo().Name);
        Engine.RunFrames(60 * 3 - 10);
        Assert.Equal(PlayerState.Idle, hero.state);
        Assert.False(respawn.IsVisible);
        Assert.Equal(100f, hero.currentHealth.Value);
        Assert.Equal(new Vector3(0, 0, -3), Flat(hero.Transform.Position));

        Assert.True(console.Run("Damage hero"));
        Engine.RunFrames(1);

        // What the frames committed is in the save file already, with the game still running (as after a kill).
        using var reader = new Engine(new EngineOptions { ManualRealtime = true, Clock = new ManualClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc)) });
        var store = SqlitePreferenceStore.Install(reader, _game.DataDir);
        Assert.Equal(2, store.GetInt(Player.LevelKey, 0));
        Assert.Equal("50", store.GetString(Player.ExpKey, ""));
        Assert.Equal(hero.currentHealth.Value, NumberText.ParseFloat(store.GetString(Player.HealthKey, "")));
        Assert.Equal(75f + regen / 60f, hero.currentHealth.Value, 3);
        Assert.Contains("\"z\":-3", store.GetString(PlayerComponent.LastPositionKey, ""));
    }
}
