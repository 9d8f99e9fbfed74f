/*
 * Runs two full trips into the mode, one starting from the console's unlock and one from
 * preferences that already hold an unlock. Both go through the same Boot helper, which writes the
 * stored state before the game starts, and then act only through console commands, clicks and
 * frames. The static helpers read the running game anew at each call, so a value needed for a
 * later comparison has to be kept in a local first. The steps within a test build on each other:
 * the unlock must come before the kill, and the zone must be loaded before the clock is moved.
 */
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using KorvelGames.Expeditions.VardelosStuff;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless, for a player the mode is open to: the console's unlock shows the entry button with its
/// timer, a wolf killed on the island yields "+N" energy and swells the button, the button enters the last visited
/// zone, and with the clock moved past the period's end the zone sends the player home, where the button is gone.
/// </summary>
public sealed class ExpeditionsEntryPlaythroughTests
{
    /// <summary>
    /// A registered button that is no longer alive counts as none, while a hidden but living one is
    /// still returned. Visibility therefore needs its own check.
    /// </summary>
    private static LoadExpeditionsButton? Button => Service<LoadExpeditionsButton>.Get() is { IsAlive: true } b ? b : null;
    /// <summary>
    /// A scene that is not found gives null, which compares as false rather than throwing.
    /// </summary>
    private static bool Loaded(string scene) => Engine.Current.Scenes.GetSceneByName(scene)?.IsLoaded == true;
    private static float Energy => ResourcesData.Current![ResourceType.ExpeditionsEnergy];

    /// <summary>
    /// The caller's save callback runs after the defaults are written, so it can add keys or
    /// overwrite the last zone.
    /// </summary>
    private static BootedGame Boot(string name, int cohort = 1, Action<IPreferenceStore>? save = null) => new BootedGame(name, new BootOptions
    {
        Seed = 90,
        Language = "English",
        Cohorts = new Dictionary<string, int> { ["Expeditions"] = cohort },
        Preferences = store =>
        {
            store.SetInt(DebugConsole.PreferenceKey, 1);
            // An earlier visit ended in zone 3.
            store.SetString(ExpeditionsPeriod.LastZoneKey, "ExpeditionsZone3");
            save?.Invoke(store);
        },
    }).Boot(240);

    /// <summary>
    /// Inactive numbers are left out, so a text only counts while its object is on screen.
    /// </summary>
    private static string[] ShownTexts() =>
        GameObject.FindObjectsOfType<FloatingNumber>()
            .Where(n => n.GameObject.ActiveInHierarchy && n.textLabel is not null)
            .Select(n => n.textLabel!.text).ToArray();

    [Fact]
    public void Unlocked_from_the_console_kills_feed_it_the_button_enters_the_last_zone_and_the_periods_end_sends_the_player_home_for_good()
    {
        using var game = Boot("expeditions-entry");
        var button = Button!;
        Assert.False(button.GameObject.ActiveInHierarchy, "a player the mode is open to waits for the unlock");

        game.Console("Unlock Expeditions");
        var preview = Service<ExpeditionsPreviewWindow>.Get()!;
        Assert.True(preview.IsVisible);
        Assert.Equal("Expeditions unlocked!", preview.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Window Title").text);
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.True(button.timerText!.GameObject.ActiveInHierarchy);
        Assert.Equal("6D 23H", button.timerText.text);
        Assert.Equal("Expeditions", button.GetComponentsInChildren<Text>().First(t => t.GameObject.Name == "Title").text);
        game.Click(preview.okButton!, 40);
        Assert.False(preview.IsVisible);

        // A wolf killed on the island: the first kill after the unlock always yields energy.
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        var energyBefore = Energy;
        var wolf = GameObject.FindObjectsOfType<EnemyDebugActions>().Single().Place(EnemyDebugActions.Kinds[0], 1)!;
        // The event is static and outlives this game, so the handler is removed in the finally
        // block even when the wait fails. Otherwise it would go on being called for later games in
        // the same process.
        var yielded = false;
        Action heard = () => yielded = true;
        Enemy.OnEnergyCollected += heard;
        try
        {
            Assert.True(game.RunUntil(() => yielded, 60 * 20), "the wolf died and yielded energy");
        }
        finally
        {
            Enemy.OnEnergyCollected -= heard;
        }
        // The wolf counts as dead if it is destroyed, inactive or out of health, whichever the
        // game has reached by this frame.
        Assert.False(wolf.IsAlive && wolf.GameObject.ActiveInHierarchy && wolf.Health > 0);
        var gained = Energy - energyBefore;
        Assert.Contains(gained, new[] { 15f, 30f, 50f, 100f });
        // Eight frames catch the number and the swelling midway; the 40 that follow let the scale
        // settle back to 1, compared to three decimals.
        game.RunFrames(8);
        Assert.Contains("<sprite=\"ExpeditionsEnergy\" index=0> +" + gained, ShownTexts());
        Assert.True(button.Transform.LocalScale.X > 1.1f, "the button swells");
        game.RunFrames(40);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        Assert.Equal((int)Energy + "/150", button.energyCounterText!.text);

        // The button enters the zone visited last.
        game.Click(button);
        // Both scenes and a living character are awaited, since the countdown looked up next needs
        // the zone to be up.
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone3") && Loaded("ExpeditionsZoneHud") && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(5);
        var countdown = GameObject.FindObjectsOfType<ExpeditionsAvailabilityTimerWidget>().Single();
        Assert.Equal("6D 23H", countdown.timerText!.text);

        // Past the period's end the zone's countdown presses the quit button, and at home the button is gone.
        game.Console("Move the clock past the period's end", 2);
        Assert.True(game.RunUntil(game.HomeLoaded, 600), "the zone sent the player home");
        game.RunFrames(10);
        Assert.Null(Button);
        // The search includes inactive objects, which proves the button is gone and not merely
        // hidden.
        Assert.Empty(GameObject.FindObjectsOfType<LoadExpeditionsButton>(includeInactive: true));
        Assert.False(Loaded("ExpeditionsZone3"));
    }

    [Fact]
    public void A_player_outside_the_cohort_who_unlocked_it_is_admitted_and_the_enter_window_sets_out_for_the_last_zone()
    {
        using var game = Boot("expeditions-enter", cohort: 0, save: store =>
        {
            store.SetString(ExpeditionsPeriod.UnlockedKey, "True");
            // The start is stored as whole Unix seconds in invariant text, 30 hours (108000 s)
            // before the boot clock. Seven days less 30 hours is 5 days 18 hours, and the little
            // time played since then makes the timer read 5D 17H.
            store.SetString(ExpeditionsPeriod.StartTimeKey, (FloatExtensionSeconds(BootOptions.DefaultStart) - 30 * 3600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        var button = Button!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal("5D 17H", button.timerText!.text);

        game.Console("Expeditions enter window");
        var enter = Service<EnterExpeditionsWindow>.Get()!;
        Assert.True(enter.IsVisible);
        Assert.Equal("Go", enter.agreeButton!.GetComponentInChildren<Text>()!.text);
        game.Click(enter.agreeButton);
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone3") && Loaded("ExpeditionsZoneHud"), 600));
    }

    private static long FloatExtensionSeconds(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;
}
