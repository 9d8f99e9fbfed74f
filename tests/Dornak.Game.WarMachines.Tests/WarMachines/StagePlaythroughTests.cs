using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped home island played headless through a stage: the console plays a stage map, the player driving on
/// it picks a bonus while the stage stands still and the bonus acts on the machine, rolls the level modifier, and
/// sees a won and a lost result come in row by row; confirming (or Escape) puts the hero back on foot where he got in.
/// </summary>
public sealed class StagePlaythroughTests : IDisposable
{
    private readonly ConsoleBoots _boots = new("stage");

    public void Dispose() => _boots.Dispose();

    private BootedGame Boot() => _boots.Boot();

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>What a bonus can change on the machine.</summary>
    private static string Signature(TankController m) =>
        $"{m.shootSources.Count} guns, {m.reboundCount} rebounds, {m.stats.Value(Dornak.Features.Attack.Scripts.StatType.Speed):0.##} speed, " +
        $"{m.stats.Value(Dornak.Features.Attack.Scripts.StatType.Attack):0.##} attack, {m.stats.Value(Dornak.Features.Attack.Scripts.StatType.Defense):0.##} defence, " +
        $"{ResourcesData.Current![ResourceType.Gold]} gold";

    /// <summary>Plays Meadow as a stage; the hero gets in where he stands and gets out 2 m south of it.</summary>
    private static (LevelController Stage, TankController Machine, Vector3 GetOut) Play(BootedGame game)
    {
        var hero = Service<Player>.Get()!;
        var getOut = Flat(hero.Transform.Position) with { Z = hero.Transform.Position.Z - PlayerReplacer.StepOut };
        game.Console("Play stage map", 30);
        var stage = Service<LevelController>.Get()!;
        var machine = Service<PlayerReplacer>.Get()!.Machine!;
        Assert.True(stage.IsPlaying);
        Assert.Equal("Meadow", stage.levelEntity!.mapKey);
        Assert.True(stage.levelEntity.GameObject.ActiveInHierarchy);
        Assert.True(machine.IsActive);
        Assert.True(Vector3.Distance(Flat(machine.vehicleView!.Transform.Position), Flat(stage.levelEntity.StartPosition)) < 2f);
        return (stage, machine, getOut);
    }

    private static void AssertOnFoot(BootedGame game, LevelController stage, TankController machine, Vector3 getOut)
    {
        game.RunFrames(10);
        var hero = Service<Player>.Get()!;
        Assert.False(machine.IsActive);
        Assert.False(stage.isPrepared.Value || stage.isStarted.Value);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(Vector3.Distance(Flat(hero.Transform.Position), getOut) < 0.3f, $"the hero stands at {hero.Transform.Position}, not {getOut}");
        Assert.False(stage.levelEntity!.GameObject.ActiveInHierarchy);
    }

    /// <summary>The result's panels in the order they appeared while the rows came in.</summary>
    private static List<string> RowsComingIn(BootedGame game, FinishLevelWindow window)
    {
        var panels = new[] { window.basesDestroyingPanel!, window.bonusesCollectingPanel!, window.levelRewardPanel!, window.totalPanel! };
        var seen = new List<string>();
        for (var f = 0; f < 150; f++)
        {
            game.RunFrames(1);
            foreach (var p in panels)
                if (p.ActiveInHierarchy && !seen.Contains(p.Name)) seen.Add(p.Name);
        }
        return seen;
    }

    [Fact]
    public void Driving_on_a_stage_map_the_player_picks_a_bonus_while_the_stage_stands_still_and_each_result_takes_him_out_where_he_got_in()
    {
        using var game = Boot();
        var console = DebugConsole.Of(game.Engine);
        ((DebugEnumeration)console.Find(StageMapDebugActions.MapVariable)!).Set(0);
        var input = InputState.Of(game.Engine);

        var (stage, machine, getOut) = Play(game);
        input.SetKeyRaw(Key.W, true);
        game.RunFrames(40);
        input.SetKeyRaw(Key.W, false);
        game.RunFrames(5);

        // A bonus: the stage stands still until one is taken.
        game.Console("Choose a bonus", 20);
        var choose = Service<ChooseBonusWindow>.Get()!;
        Assert.True(choose.IsVisible);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        var at = machine.vehicleView!.Transform.Position;
        var clock = StageClock.Of(game.Engine).timer;
        input.SetKeyRaw(Key.W, true);
        game.RunFrames(60);
        input.SetKeyRaw(Key.W, false);
        Assert.True(Vector3.Distance(at, machine.vehicleView.Transform.Position) < 0.01f, "the machine drove on while the choice was open");
        Assert.Equal(clock, StageClock.Of(game.Engine).timer);
        Assert.All(choose.bonusViews, v => Assert.NotNull(v!.bonus));
        var option = choose.bonusViews[1]!;
        game.Click(option.button!, 20);
        Assert.Same(option.bonus, choose.currentBonus);
        Assert.Equal(option.bonus!.color, option.background!.color);
        var before = Signature(machine);
        game.Click(choose.okButton!, 20);
        Assert.False(choose.IsVisible);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal([option.bonus], choose.activeBonuses);
        Assert.NotEqual(before, Signature(machine));
        Assert.True(stage.IsPlaying);

        // The level modifier, while the stage is prepared: it rolls and its bonus acts too.
        game.Console("Level modifier", 150);
        var modifier = Service<LevelModifierWindow>.Get()!;
        Assert.True(modifier.IsVisible);
        Assert.False(modifier.IsRolling);
        Assert.True(modifier.okButton!.interactable);
        before = Signature(machine);
        game.Click(modifier.okButton, 20);
        Assert.False(modifier.IsVisible);
        Assert.NotEqual(before, Signature(machine));
        Assert.True(stage.IsPlaying);

        // Won: the rows come in one by one, Confirm shows the completed panel, and the hero is out where he got in.
        game.Console("Result: won", 1);
        var result = Service<FinishLevelWindow>.Get()!;
        Assert.True(result.IsVisible);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(["Row 1", "Row 2", "Level Reward", "Total"], RowsComingIn(game, result));
        Assert.Equal("<sprite=\"Gold\" index=0> 120x2\n", result.styleContext!.GetVariable(FinishLevelWindow.Row1Variable));
        Assert.True(machine.IsActive);
        game.Click(result.confirmButton!, 5);
        Assert.True(result.levelCompletedPanel!.ActiveInHierarchy);
        Assert.True(result.IsVisible);
        game.RunFrames(90);
        Assert.False(result.IsVisible);
        AssertOnFoot(game, stage, machine, getOut);

        // Lost: no stage reward; one Confirm closes at once.
        (stage, machine, getOut) = Play(game);
        Assert.Empty(choose.activeBonuses);
        game.Console("Result: lost", 1);
        Assert.Equal(["Row 1", "Row 2", "Total"], RowsComingIn(game, result));
        game.Click(result.confirmButton!, 2);
        Assert.False(result.IsVisible);
        Assert.False(result.levelCompletedPanel.ActiveInHierarchy);
        AssertOnFoot(game, stage, machine, getOut);

        // Escape closes the result through its own close: the hero gets out all the same.
        (stage, machine, getOut) = Play(game);
        game.Console("Result: lost", 30);
        game.Press(Key.Escape, 10);
        Assert.False(result.IsVisible);
        AssertOnFoot(game, stage, machine, getOut);

        // And he walks on.
        var hero = Service<Player>.Get()!;
        var from = hero.Transform.Position;
        input.SetKeyRaw(Key.D, true);
        game.RunFrames(60);
        input.SetKeyRaw(Key.D, false);
        Assert.True(hero.Transform.Position.X > from.X + 1f, "the hero does not walk after getting out");
    }

    [Fact]
    public void A_game_closed_during_a_stage_starts_again_with_the_hero_on_foot_and_the_stage_over()
    {
        Vector3 getOut;
        string name;
        using (var game = Boot())
        {
            ((DebugEnumeration)DebugConsole.Of(game.Engine).Find(StageMapDebugActions.MapVariable)!).Set(0);
            var (stage, _, o) = Play(game);
            getOut = o;
            name = stage.Name;
            game.RunFrames(30);
        }
        using var again = Boot();
        again.RunFrames(10);
        var controller = GameObject.FindObjectsOfType<LevelController>(includeInactive: true).Single(c => c.Name == name);
        Assert.False(controller.isPrepared.Value || controller.isStarted.Value);
        Assert.False(Service<PlayerReplacer>.Get()!.Machine!.IsActive);
        var hero = Service<Player>.Get()!;
        Assert.True(Vector3.Distance(Flat(hero.Transform.Position), getOut) < 0.3f, $"the hero stands at {hero.Transform.Position}, not {getOut}");
        Assert.False(Service<FinishLevelWindow>.Get()!.IsVisible);
    }
}
