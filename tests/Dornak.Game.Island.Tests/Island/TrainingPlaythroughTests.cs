using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;
using TrainingBalance = Dornak.Features.Utils.Balance.Balance.TrainingBase;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped training base, played headless: built after the smith and the merge house, the hero walks in, its window's
/// attack and health rows are clicked with the debug wood, the hero's stats follow at once (the stats window shows them),
/// and a restart finds the levels and the stats kept.
/// </summary>
public sealed class TrainingPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("training");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot()
    {
        var game = new BootedGame("training", new BootOptions
        {
            DataDir = _dir,
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    private static float Stat(StatType type) => Service<Player>.Get()!.PlayerStats[type]!.Value;

    private static string ShownValue(StatsWindow stats, StatType type) =>
        stats.statViews.Single(r => r.statView!.stat!.statType == type).statView!.value!.text;

    [Fact]
    public void Clicked_training_rows_raise_the_stats_at_once_and_a_restart_keeps_levels_and_stats()
    {
        float attack, health;
        using (var game = Boot())
        {
            var button = TrainingBaseButton.Find()!;
            Assert.False(button.GameObject.ActiveSelf); // the base waits for the merge house
            game.Press(Key.F6, 30);
            Assert.True(ABuilding.Find("Smith")!.TryUpgrade());
            Assert.True(ABuilding.Find("Merge")!.TryUpgrade());
            var trainingBase = (TrainingBase)ABuilding.Find("TrainingBase")!;
            Assert.True(trainingBase.isAvailable());
            Assert.True(trainingBase.TryUpgrade());
            game.RunFrames(5);
            // The merge house also unlocks the cinema, whose reward pop-up is taken first.
            var popup = Service<Features.Equipment.Scripts.NewItem>.Get()!;
            if (popup.IsVisible) game.Click(popup.button!, 30);
            Assert.True(button.GameObject.ActiveSelf);
            Assert.True(button.notify!.ActiveSelf); // the debug wood buys a first level

            // The hero walks in: a little south, then west past the windmill to the base's door.
            var hero = Service<Player>.Get()!;
            Assert.True(game.Walk([Key.S], () => hero.Transform.Position.Z <= -4.6f), $"the hero got to {hero.Transform.Position}");
            Assert.True(game.Walk([Key.A], () => trainingBase.HeroInside), $"the hero got to {hero.Transform.Position}");
            game.RunFrames(30);
            var window = Service<BaseWindow>.Get()!;
            Assert.True(window.isVisible);
            Assert.Equal(10, window.views.Count);
            attack = Stat(StatType.Attack);
            health = Stat(StatType.Health);
            game.Click(window.views[0].upgradeButton!);
            game.Click(window.views[1].upgradeButton!);
            Assert.Equal(1, trainingBase.statModifiers[StatType.Attack].level.Value);
            Assert.Equal(1, trainingBase.statModifiers[StatType.Health].level.Value);
            Assert.Equal(attack + TrainingBalance.GetValue(StatType.Attack, 1) - TrainingBalance.GetValue(StatType.Attack, 0), Stat(StatType.Attack), 3);
            Assert.Equal(health + TrainingBalance.GetValue(StatType.Health, 1) - TrainingBalance.GetValue(StatType.Health, 0), Stat(StatType.Health), 3);
            attack = Stat(StatType.Attack);
            health = Stat(StatType.Health);
            // Walking out closes it.
            Assert.True(game.Walk([Key.D], () => !trainingBase.HeroInside), $"the hero got to {hero.Transform.Position}");
            game.RunFrames(30);
            Assert.False(window.isVisible);

            // The stats window (the HUD's Stats button) shows the trained values.
            game.Click("Stats Button", 30);
            var stats = Service<StatsWindow>.Get()!;
            Assert.True(stats.IsVisible);
            Assert.Equal(attack.Format(), ShownValue(stats, StatType.Attack));
            Assert.Equal(health.Format(), ShownValue(stats, StatType.Health));
            game.Click("Stats Button", 30);
            Assert.False(stats.IsVisible);
        }
        using (var game = Boot())
        {
            var trainingBase = (TrainingBase)ABuilding.Find("TrainingBase")!;
            Assert.True(trainingBase.isBuilded.Value);
            Assert.Equal(1, trainingBase.statModifiers[StatType.Attack].level.Value);
            Assert.Equal(1, trainingBase.statModifiers[StatType.Health].level.Value);
            Assert.Equal(attack, Stat(StatType.Attack), 3);
            Assert.Equal(health, Stat(StatType.Health), 3);
            Assert.True(TrainingBaseButton.Find()!.GameObject.ActiveSelf);
            var reports = game.AnalyticsEvents("PlayerBehaviour")
                .Where(e => e["data"]?["UpgradeStat"] is not null).Select(e => (JObject)e["data"]!["UpgradeStat"]!).ToList();
            Assert.Equal(2, reports.Count);
            Assert.Equal(1, (int)reports[0]["Attack"]!);
            Assert.Equal(1, (int)reports[1]["Health"]!);
        }
    }
}
