using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped game played from the start-stage window: a collecting, a gold-fever and a survival stage in turn, the
/// counter and the fuel moving with them, and a game closed during a stage coming back with the hero on foot.
/// </summary>
public sealed class StageModesPlaythroughTests : IDisposable
{
    private readonly ConsoleBoots _boots = new("stagemodes");

    public void Dispose() => _boots.Dispose();

    private static StartLevelWindow OpenStartWindow(BootedGame game)
    {
        // The "More" menu leads to the garage, whose Start opens the start-stage window.
        game.OpenFromMore("War machines");
        var garage = Service<GarageWindow>.Get()!;
        Assert.True(garage.isVisible);
        game.Click(garage.startButton!, 30);
        var window = Service<StartLevelWindow>.Get()!;
        Assert.True(window.isVisible);
        return window;
    }

    private static T StartStage<T>(BootedGame game, StartLevelWindow window, string stage, string fuelBefore) where T : LevelController
    {
        Assert.Equal(stage, window.levelText!.text);
        Assert.Equal(fuelBefore, window.fuelText!.text);
        game.Click(window.startButton!, 10);
        Assert.False(window.isVisible);
        var played = Assert.IsAssignableFrom<T>(Service<LevelController>.Get());
        Assert.True(played.IsPlaying);
        Assert.True(Service<PlayerReplacer>.Get()!.Machine!.IsActive);
        return played;
    }

    /// <summary>The result comes, is confirmed, and the hero is on foot again.</summary>
    private static void ConfirmResult(BootedGame game, LevelController stage)
    {
        ConsoleBoots.ConfirmResult(game);
        Assert.False(stage.isPrepared.Value || stage.isStarted.Value);
    }

    private static string BarText() => Service<LevelHudHandler>.Get()!.progressBar!.ValueText;

    [Fact]
    public void A_collecting_a_gold_fever_and_a_survival_stage_are_played_from_the_start_window_and_a_closed_game_comes_back_on_foot()
    {
        using (var game = _boots.Boot())
        {
            // Collecting: every pickup taken.
            var window = OpenStartWindow(game);
            var collecting = StartStage<CollectingLevelController>(game, window, "1", "25/3");
            Assert.Equal("Meadow", collecting.levelEntity!.mapKey);
            var pickups = collecting.levelEntity.BonusesOnMap.ToList();
            Assert.NotEmpty(pickups);
            Assert.Equal("0/" + pickups.Count, BarText());
            game.RunFrames(2);
            Assert.Equal(CollectingLevelController.DetailsKey, Service<LevelHudHandler>.Get()!.styleContext!.GetVariable(LevelHudHandler.DetailsVariable));
            foreach (var p in pickups)
            {
                p.Take();
                game.RunFrames(2);
            }
            Assert.Equal(pickups.Count + "/" + pickups.Count, BarText());
            ConfirmResult(game, collecting);
            Assert.Equal(1, window.currentLevel.Value);

            // Gold fever: the clock runs out.
            window = OpenStartWindow(game);
            var fever = StartStage<GoldFeverLevelController>(game, window, "2", "24/3");
            Assert.Equal("00:20", BarText());
            game.RunFrames(90);
            Assert.Equal("00:19", BarText());
            Assert.True(game.RunUntil(() => !fever.IsPlaying, 60 * 25), "the gold-fever clock never ran out");
            ConfirmResult(game, fever);
            Assert.Equal(2, window.currentLevel.Value);

            // Survival: a bonus chosen at the start and after each fall but the last.
            window = OpenStartWindow(game);
            var survival = StartStage<SurvivalLevelController>(game, window, "3", "23/3");
            var choose = Service<ChooseBonusWindow>.Get()!;
            var chosen = 0;
            var bases = survival.LivingBases;
            Assert.True(bases >= 1);
            while (survival.LivingBases > 0)
            {
                Assert.True(choose.isVisible, "no bonus offered");
                game.Click(choose.okButton!, 20);
                chosen++;
                var b = survival.baseSpawner!.spawnedEnemies
                    .Select(e => e.Get<Dornak.Features.Attack.Scripts.EnemyComponent>().enemy!).First(x => !x.deathBooked);
                b.ApplyDamage(1e9f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
                game.RunFrames(10);
            }
            Assert.False(choose.isVisible);
            Assert.Equal(bases, chosen);
            Assert.Equal(chosen, choose.activeBonuses.Count);
            // The HUD shows an icon per chosen bonus, and the objective moved on to the enemies left.
            var hud = Service<LevelHudHandler>.Get()!;
            Assert.Equal(chosen, hud.views.Count);
            Assert.Equal(SurvivalLevelController.EnemiesLeftKey, hud.styleContext!.GetVariable(LevelHudHandler.DetailsVariable));
            ConfirmResult(game, survival);
            Assert.Equal(3, window.currentLevel.Value);

            // A stage left running when the game closes.
            window = OpenStartWindow(game);
            StartStage<LevelController>(game, window, "4", "22/3");
        }
        using (var again = _boots.Boot())
        {
            again.RunFrames(10);
            var window = Service<StartLevelWindow>.Get()!;
            Assert.False(Service<PlayerReplacer>.Get()!.Machine!.IsActive);
            Assert.False(Service<FinishLevelWindow>.Get()!.isVisible);
            Assert.Equal(3, window.currentLevel.Value);
            Assert.Equal(21, window.campaign.currentFuel.Value);
        }
    }
}
