/*
 * Follows a stage from preparation to its end in a StageWorld, which supplies the map, registry,
 * machine, hero, wallet and a test controller whose win and lose flags are set by hand. Prepare
 * goes through the registry and starts the stage; each Frame then either processes play or, while
 * a condition is true, adds to the controller's hold timer. When the hold is complete the stage
 * stops, reports, moves its counter and shows the result window, and confirming that window ends
 * the level. Further tests cover the minute clock, the plain controller and the check that
 * configured maps have controllers.
 */
using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A stage's life: prepared and started through the registry, decided by its conditions held 0.25 s, paid, reported and ended.</summary>
public sealed class StageControllerTests : IDisposable
{
    private readonly StageWorld _w = new();
    public void Dispose() => _w.Dispose();

    // Frames of an eighth of a second: two of them make the 0.25 s hold exactly.
    private const float Eighth = 0.125f;

    /// <summary>
    /// After two frames the timer stands at exactly 0.25 s and the stage still plays; the third
    /// frame ends it. Both flags together give a loss.
    /// </summary>
    [Theory]
    // win, lose: how the stage ends (null: it runs on) on the third frame of the conditions
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]   // the loss is tested first
    [InlineData(false, false, null)]
    public void A_condition_held_for_a_quarter_second_ends_the_stage_and_a_frame_with_both_counts_as_a_loss(bool win, bool lose, bool? won)
    {
        // The window has to exist before the stage ends, since the end shows it through its
        // service.
        _w.ResultWindow();
        Assert.True(_w.Prepare());
        var mode = _w.Mode;
        mode.win = win;
        mode.lose = lose;
        _w.Frame(Eighth);
        _w.Frame(Eighth);
        Assert.True(mode.IsPlaying);
        _w.Frame(Eighth);
        if (won is null)
        {
            Assert.True(mode.IsPlaying);
            // Play is processed only in frames without a condition: three times here, and not once
            // in the cases that end.
            Assert.Equal(3, mode.processed);
            Assert.Empty(_w.Reports());
            return;
        }
        Assert.False(mode.IsPlaying);
        Assert.True(mode.isStopped);
        Assert.Equal(1, mode.destroys);
        Assert.Equal(0, mode.processed);
        Assert.Equal([won.Value ? "LevelPassed=0" : "LevelFailed=0"], _w.Reports());
        Assert.True(Service<FinishLevelWindow>.Get()!.IsVisible);
        Assert.Equal(won.Value ? 1 : 0, _w.Campaign.Value);
    }

    /// <summary>
    /// One frame of win leaves 0.125 s on the timer, and two frames without a condition neither
    /// clear nor add to it. The first frame of loss brings it to 0.25 s and the second ends the
    /// stage, one frame sooner than from zero. Win and loss share the timer, so the result depends
    /// on the flag true at the end.
    /// </summary>
    [Fact]
    public void Time_under_a_condition_that_lapses_stays_on_the_timer_so_a_later_loss_ends_sooner()
    {
        _w.ResultWindow();
        _w.Prepare();
        var mode = _w.Mode;
        mode.win = true;
        _w.Frame(Eighth);
        mode.win = false;
        _w.Frame(Eighth);
        _w.Frame(Eighth);
        Assert.Equal(Eighth, mode.delayTimer);
        Assert.Equal(2, mode.processed);
        mode.lose = true;
        _w.Frame(Eighth);
        Assert.True(mode.IsPlaying);
        _w.Frame(Eighth);
        Assert.False(mode.IsPlaying);
        Assert.Equal(["LevelFailed=0"], _w.Reports());
    }

    /// <summary>
    /// 59.9 + 0.3 passes a minute: "0" is reported, 1 is stored, and the extra 0.2 s is dropped.
    /// Exactly 60 s also counts as a minute. The report carries the count before it is raised, so
    /// the second minute reports "1".
    /// </summary>
    [Theory]
    // frame times: the minutes reported, the count stored, the timer after
    [InlineData(new[] { 59.9f, 0.3f }, new[] { "0" }, 1f, 0f)]
    [InlineData(new[] { 30f, 29.5f }, new string[0], 0f, 59.5f)]
    [InlineData(new[] { 60f, 60f, 59f }, new[] { "0", "1" }, 2f, 59f)]
    public void Every_played_minute_reports_the_minutes_before_it_and_restarts_the_timer_dropping_the_excess(float[] frames, string[] reported, float stored, float timer)
    {
        _w.Prepare();
        foreach (var dt in frames) _w.Mode.Step(dt);
        var clock = StageClock.Of(_w.Engine);
        Assert.Equal(reported.Select(m => "PlayTimeMinutes=" + m), _w.Reports());
        Assert.Equal(stored, clock.playTime.Value);
        Assert.Equal(timer, clock.timer, 3);
        // A new savable on the same key reads the value back, which shows that it was saved and
        // not only held by the clock.
        Assert.Equal(stored, new SavableFloat(StageClock.PlayTimeKey).Value);
    }

    /// <summary>
    /// Thirty frames of an eighth would be 3.75 s, enough to end the stage many times over if the
    /// hold ignored the time scale. One frame of loss is held first, so the timers being compared
    /// are not zero.
    /// </summary>
    [Fact]
    public void A_paused_game_holds_the_minute_timer_and_the_hold_still()
    {
        _w.Prepare();
        _w.Mode.lose = true;
        _w.Frame(Eighth);
        var clock = StageClock.Of(_w.Engine);
        var (delay, timer) = (_w.Mode.delayTimer, clock.timer);
        _w.Engine.Time.TimeScale = 0f;
        for (var i = 0; i < 30; i++) _w.Frame(Eighth);
        Assert.Equal(delay, _w.Mode.delayTimer);
        Assert.Equal(timer, clock.timer);
        Assert.True(_w.Mode.IsPlaying);
        _w.Engine.Time.TimeScale = 1f;
    }

    /// <summary>
    /// The bonus stage is prepared as stage 0 with its own counter, while the campaign counter
    /// stays at 3; that is why its report ends in 0. Only the campaign win adds the chest reward of
    /// stage 3, the stage just played, although the counter has already moved to 4.
    /// </summary>
    [Theory]
    // bonus stage, won: the counters after stage 3, the credit, the level-reward row shown
    [InlineData(false, true, 4, 0, true)]
    [InlineData(true, true, 3, 1, false)]
    [InlineData(false, false, 3, 0, false)]
    [InlineData(true, false, 3, 0, false)]
    public void A_result_moves_only_its_own_counter_and_a_won_campaign_stage_alone_credits_its_reward(bool bonus, bool won, int campaignAfter, int bonusAfter, bool credited)
    {
        var window = _w.ResultWindow();
        var bonusCounter = new SavableInt(StageDebugActions.BonusCounterKey, 0);
        _w.Campaign.Value = 3;
        _w.Prepare(bonus ? 0 : 3, bonus, bonus ? bonusCounter : null);
        var before = (_w.Wallet[ResourceType.Bolt], _w.Wallet[ResourceType.Star]);
        if (won) _w.Mode.win = true; else _w.Mode.lose = true;
        for (var i = 0; i < 3; i++) _w.Frame(Eighth);

        Assert.Equal(campaignAfter, _w.Campaign.Value);
        Assert.Equal(bonusAfter, bonusCounter.Value);
        var reward = WMBalance.GetChestRewards(3);
        Assert.Equal(credited ? before.Item1 + reward[ResourceType.Bolt] : before.Item1, _w.Wallet[ResourceType.Bolt]);
        Assert.Equal(credited ? before.Item2 + reward[ResourceType.Star] : before.Item2, _w.Wallet[ResourceType.Star]);
        // Gives the result window time to bring up its rows before the reward row is tested.
        _w.Seconds(3f);
        Assert.Equal(credited, window.levelRewardPanel!.ActiveSelf);
        Assert.Equal(["Level" + (won ? "Passed" : "Failed") + "=" + (bonus ? 0 : 3)], _w.Reports());
    }

    /// <summary>
    /// The result stops time, and only Confirm sets the scale back to 1, gets the hero out of the
    /// machine, hides the map and clears the saved flags. The flags must both go, or the next load
    /// would treat the stage as left running.
    /// </summary>
    [Fact]
    public void Closing_the_result_takes_the_hero_out_where_he_got_in_and_clears_both_flags()
    {
        var window = _w.ResultWindow();
        _w.Prepare();
        Assert.True(_w.Machine.IsActive);
        Assert.True(_w.Mode.isPrepared.Value && _w.Mode.isStarted.Value);
        Assert.True(_w.Map.GameObject.ActiveSelf);
        _w.Mode.lose = true;
        for (var i = 0; i < 3; i++) _w.Frame(Eighth);
        Assert.Equal(0f, _w.Engine.Time.TimeScale);
        window.Confirm();
        Assert.False(window.IsVisible);
        Assert.Equal(1f, _w.Engine.Time.TimeScale);
        Assert.False(_w.Machine.IsActive);
        Assert.False(_w.Mode.isPrepared.Value || _w.Mode.isStarted.Value);
        Assert.False(_w.Map.GameObject.ActiveSelf);
        // The hero's place is read a frame after he gets out; he stands StepOut behind the point
        // where he got in, along z.
        _w.Frame(Eighth);
        var at = _w.Hero.Transform.Position;
        Assert.Equal(StageWorld.HeroAt.X, at.X, 2);
        Assert.Equal(StageWorld.HeroAt.Z - PlayerReplacer.StepOut, at.Z, 2);
    }

    /// <summary>
    /// The flags are saved under the controller's name, so a new controller with that name starts
    /// with both set though nothing is running. Its first frame must clean up quietly: the hero
    /// leaves the machine, but the campaign stays at 2 and the wallet is unchanged.
    /// </summary>
    [Fact]
    public void A_stage_left_running_when_the_game_closed_ends_on_the_next_load_without_a_result_reward_or_report()
    {
        _w.ResultWindow();
        _w.Campaign.Value = 2;
        _w.Prepare(2);
        var name = _w.Mode.Name;
        var bolts = _w.Wallet[ResourceType.Bolt];
        // The next load: a controller of the same name finds its flags set.
        EngineObject.Destroy(_w.Mode.GameObject);
        // Lets the old controller's destruction complete before another takes its name.
        _w.Frame(Eighth);
        var again = _w.AddMode(name);
        Assert.True(again.isPrepared.Value && again.isStarted.Value);
        _w.Frame(Eighth);
        Assert.False(again.isPrepared.Value || again.isStarted.Value);
        Assert.False(_w.Machine.IsActive);
        Assert.False(Service<FinishLevelWindow>.Get()!.IsVisible);
        Assert.Empty(_w.Reports());
        Assert.Equal(2, _w.Campaign.Value);
        Assert.Equal(bolts, _w.Wallet[ResourceType.Bolt]);
    }

    /// <summary>
    /// The registry remembers the last prepared number, and the map keeps its shuffled layout while
    /// that number is unchanged. The same list instance is expected, so even an equal reshuffle
    /// would fail. Each stage is stopped and then ended before the next is prepared.
    /// </summary>
    [Fact]
    public void Preparing_the_same_stage_number_again_keeps_the_layout_and_another_number_rolls_a_new_one()
    {
        _w.Prepare(4);
        var layout = _w.Map.ShuffledPositions;
        _w.Mode.Stop();
        _w.Mode.EndLevel();
        _w.Prepare(4);
        Assert.Same(layout, _w.Map.ShuffledPositions);
        Assert.Equal(4, _w.Registry.lastPreparedLevel);
        _w.Mode.Stop();
        _w.Mode.EndLevel();
        _w.Prepare(5);
        Assert.NotSame(layout, _w.Map.ShuffledPositions);
        Assert.Equal(5, _w.Registry.lastPreparedLevel);
    }

    /// <summary>
    /// The map records the multipliers applied to it. One entry after stage 5, and again only stage
    /// 6's entry after the next preparation, shows that the old scaling was undone first; otherwise
    /// the two would stack and enemies would be scaled twice.
    /// </summary>
    [Fact]
    public void Starting_scales_places_and_sets_up_the_stage_and_preparing_the_next_undoes_the_scaling()
    {
        _w.Prepare(5);
        Assert.Same(_w.Mode, Service<LevelController>.Get());
        Assert.Same(_w.Map, Service<LevelEntity>.Get());
        Assert.Equal(LevelEntity.DefaultSpawnerMaxEnemies, _w.Map.enemiesLimit);
        Assert.Equal([WMBalance.GetStageDifficultyMultiplier(5)], _w.Map.appliedDifficultyMultipliers);
        Assert.Equal([WMBalance.GetStageMultiplier(5, false, 5)], _w.Map.appliedMultipliers);
        Assert.Equal(1, _w.Mode.setups);
        Assert.NotEmpty(_w.Map.Spawners);
        Assert.True(_w.Map.controller is null || _w.Map.controller.IsActive);
        _w.Mode.Stop();
        // Stop alone removes the spawners, before EndLevel is called.
        Assert.Empty(_w.Map.Spawners);
        _w.Mode.EndLevel();
        _w.Prepare(6);
        Assert.Equal([WMBalance.GetStageDifficultyMultiplier(6)], _w.Map.appliedDifficultyMultipliers);
    }

    /// <summary>
    /// The missing controller is found before anything is changed: no service is registered, the
    /// map stays hidden and the hero is not put in the machine.
    /// </summary>
    [Fact]
    public void Preparing_a_map_no_controller_plays_fails_and_leaves_the_hero_on_foot()
    {
        Assert.False(_w.Prepare(0, key: "Nowhere"));
        Assert.False(_w.Machine.IsActive);
        Assert.Null(Service<LevelController>.Get());
        Assert.Null(_w.Registry.levelController);
        Assert.False(_w.Map.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The teardown belongs to prepared stages only, so the destroy count stays 0.
    /// </summary>
    [Fact]
    public void Stopping_a_controller_never_prepared_only_marks_it_stopped()
    {
        var other = _w.AddMode("Stage Controller Other");
        _w.Frame(Eighth);
        other.Stop();
        Assert.True(other.isStopped);
        Assert.Equal(0, other.destroys);
    }

    /// <summary>
    /// Faults are expected in configuration order, campaign maps first and then bonus maps.
    /// </summary>
    [Theory]
    // campaign keys, bonus keys, keys with a controller: the keys named
    [InlineData("Meadow,Quarry", "Treasury", "Meadow,Quarry,Treasury", "")]
    [InlineData("Meadow,Quarry", "Treasury", "Meadow", "Quarry,Treasury")]
    [InlineData("Meadow", "", "", "Meadow")]
    [InlineData("", "Vault,Treasury", "Treasury", "Vault")]
    public void The_content_check_names_every_campaign_and_bonus_map_without_a_controller(string campaign, string bonus, string registered, string named)
    {
        // Dropping empty entries makes "" mean no keys; otherwise it would give one empty key, and
        // that would be named as a fault.
        static IEnumerable<string> Split(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var levels = new WMLevelsConfig();
        foreach (var k in Split(campaign)) levels.mapsData[k] = new WMMapData();
        foreach (var k in Split(bonus)) levels.bonusMapsData[k] = new WMMapData();
        var registry = new LevelsMapCheck.AuthoredRegistry("templates/StageMaps.template.json", "levelsMap", Split(registered).ToHashSet());
        var faults = LevelsMapCheck.Check([registry], levels);
        // The key is the last quoted part of a message: text ending in 'Quarry' and a closing
        // phrase splits so that the second piece from the end is Quarry.
        Assert.Equal(Split(named), faults.Select(f => f.Message.Split('\'')[^2]));
    }

    /// <summary>
    /// Runs the same check on the real content, so adding a map to the configuration without a
    /// controller in the registry fails here.
    /// </summary>
    [Fact]
    public void The_shipped_registry_gives_every_configured_map_a_controller()
    {
        var root = ContentDatabase.For(_w.Engine).Root;
        var levels = ContentDatabase.For(_w.Engine).GetAsset<WMLevelsConfig>("WMLevelsConfig");
        var registries = LevelsMapCheck.Read(root);
        Assert.Single(registries);
        Assert.Empty(LevelsMapCheck.Check(registries, levels));
    }

    /// <summary>
    /// The loss flag is true on one frame in eight, so the measured frames take both paths. The 540
    /// frames of 1/64 s last about 8.4 s, too short for a minute report, which would build a
    /// string.
    /// </summary>
    [Fact]
    public void A_running_stage_allocates_nothing_a_frame_while_it_plays_and_while_a_condition_holds()
    {
        _w.Prepare(2);
        var frame = 0;
        void Step()
        {
            // A condition that comes and goes, never for a quarter second in a row.
            _w.Mode.lose = frame++ % 8 == 0;
            // Cleared by hand because lapsed time stays on the timer; without this the scattered
            // frames would add up to a quarter second and end the stage.
            _w.Mode.delayTimer = 0f;
            _w.Frame(1f / 64f);
        }
        Assert.Equal(0, SteadyAllocation.Bytes(Step, 240, warmUp: 300));
        Assert.True(_w.Mode.IsPlaying);
    }

    /// <summary>
    /// The object is inactive while the controller is added, so its map is set before it wakes. It
    /// then replaces the test controller under the same map key. Four frames make half a second,
    /// more than the hold needs, so "nothing" proves that the stage runs on.
    /// </summary>
    [Theory]
    // what happens to the machine: whether the plain stage is lost a quarter second later
    [InlineData("destroyed", true)]
    [InlineData("left", true)]
    [InlineData("nothing", false)]
    public void A_plain_stage_is_lost_when_its_machine_is_destroyed_or_left_and_runs_on_otherwise(string what, bool lost)
    {
        _w.ResultWindow();
        var go = new GameObject("Stage Controller Plain");
        go.SetActive(false);
        var plain = go.AddComponent<PlainLevelController>();
        plain.levelEntity = _w.Map;
        go.SetActive(true);
        _w.Registry.map[StageWorld.MapKey] = plain;
        _w.Frame(Eighth);
        Assert.True(_w.Prepare(2));
        Assert.Equal(PlainLevelController.DetailsKey, plain.Details);
        _w.Frame(Eighth);
        if (what == "destroyed") _w.Machine.ApplyDamage(1e9f, Dornak.Features.Equipment.Scripts.DamageType.Poison, null);
        if (what == "left") _w.Replacer.ToGarage();
        for (var i = 0; i < 4; i++) _w.Frame(Eighth);
        Assert.Equal(!lost, plain.IsPlaying);
        Assert.Equal(lost ? ["LevelFailed=2"] : [], _w.Reports());
    }

    /// <summary>
    /// The first stage must be fully ended before the second is set up: done the other way round,
    /// ending it would hide the map and empty the machine under the new stage.
    /// </summary>
    [Fact]
    public void Preparing_another_stage_while_one_runs_ends_the_first_without_a_result_and_keeps_the_place_to_get_out_at()
    {
        _w.ResultWindow();
        var other = _w.AddMode("Stage Controller Other");
        _w.Registry.map["Other"] = other;
        _w.Frame(Eighth);
        _w.Prepare(1);
        var first = _w.Mode;
        _w.Frame(Eighth);
        Assert.True(_w.Prepare(1, key: "Other"));
        Assert.False(first.IsPlaying);
        Assert.False(first.isPrepared.Value || first.isStarted.Value);
        Assert.True(other.IsPlaying);
        Assert.True(_w.Machine.IsActive);
        Assert.True(_w.Map.GameObject.ActiveSelf);
        var clock = StageClock.Of(_w.Engine);
        var before = clock.timer;
        _w.Frame(Eighth);
        // The clock gains one eighth for the frame, not two, so only the second controller is
        // still stepping.
        Assert.Equal(before + Eighth, clock.timer);
        Assert.False(Service<FinishLevelWindow>.Get()!.IsVisible);
        Assert.Empty(_w.Reports());
        // The hero was already in the machine, so the place where he first got in has to be kept
        // rather than taken again.
        var getOut = _w.Replacer.replacePosition.Value;
        Assert.Equal(StageWorld.HeroAt.Z - PlayerReplacer.StepOut, getOut.Z, 2);
    }
}
