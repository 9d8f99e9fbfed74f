/*
 * Drives the bonus choice, the result window and the level modifier's roll in a test world and
 * checks their texts, panels, prices and effect on the game. The choice and the result set the
 * time scale to 0 and put it back to 1 on closing, so the result's rows have to come in while the
 * game stands still. A test opens or sets up a window, lets frames pass, presses its buttons and
 * reads its public state. Whether a bonus acts is read from the machine's attack stat through
 * Attack.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The windows of a running stage: the choice of a bonus, the result row by row, and the level modifier's roll.</summary>
public sealed class StageWindowsTests : IDisposable
{
    private readonly StageWorld _w = new();
    public void Dispose()
    {
        // Some tests end with a window open and the game paused, so the time scale is put back
        // before the world goes.
        _w.Engine.Time.TimeScale = 1f;
        _w.Dispose();
    }

    /// <summary>
    /// The flat modifier makes a taken bonus show as an exact difference in Attack. With the
    /// default of 0 only which bonus it is matters.
    /// </summary>
    private static LevelBonus Bonus(string name, float attack = 0f) => new()
    {
        name = name, icon = "icon_" + name, color = new Color(0.5f, 0.2f, 0.1f, 1f),
        applier = new ModifierBonus { modifier = new StatModifier { statType = StatType.Attack, value = attack, type = StatModType.Flat } },
    };

    private float Attack => _w.Machine.stats.Value(StatType.Attack);

    [Theory]
    // amounts and count: the row's text
    [InlineData(new[] { 1500f }, 2, "<sprite=\"Gold\" index=0> 1.5Kx2\n")]
    [InlineData(new[] { 10f, 3f }, 4, "<sprite=\"Gold\" index=0> 10x4\n<sprite=\"Bolt\" index=0> 3x4\n")]
    public void A_counted_row_reads_icon_amount_and_count_a_line_a_resource(float[] amounts, int count, string text)
    {
        var cost = new Cost(ResourceType.Gold, amounts[0]);
        if (amounts.Length > 1) cost[ResourceType.Bolt] = amounts[1];
        Assert.Equal(text, FinishLevelWindow.RowText(new RewardInfo(cost, count)));
        // Without its count the row must equal the plain amount text. Replace hits only the count:
        // index=0 also has an x, but no digit follows it.
        Assert.Equal(text.Replace("x" + count, ""), FinishLevelWindow.AmountText(cost));
    }

    [Fact]
    public void The_total_is_worked_out_on_a_cost_of_its_own()
    {
        var row1 = new RewardInfo(new Cost(ResourceType.Gold, 10f), 2);
        var row2 = new RewardInfo(new Cost(ResourceType.Gold, 3f), 0);
        var level = new RewardInfo(new Cost(ResourceType.Bolt, 5f), 1);
        // A row adds its value times its count: 10 × 2 = 20 gold, and the row with count 0 adds
        // nothing.
        var total = FinishLevelWindow.Total(row1, row2, level);
        Assert.Equal(20f, total[ResourceType.Gold]);
        Assert.Equal(5f, total[ResourceType.Bolt]);
        Assert.Equal(10f, row1.value[ResourceType.Gold]);
        Assert.Equal(1, level.value.Count);
        // Cost.Empty goes in as all three values and must still be empty afterwards: a total
        // summed into it would change what other users of Cost.Empty read.
        FinishLevelWindow.Total(new RewardInfo(Cost.Empty, 3), new RewardInfo(Cost.Empty, 0), new RewardInfo(Cost.Empty, 0));
        Assert.Equal(0, Cost.Empty.Count);
    }

    [Theory]
    // won, counts of rows 1 and 2: the panels shown once the rows have come in
    [InlineData(true, 2, 0, "Row 1,Level Reward,Total")]
    [InlineData(false, 2, 5, "Row 1,Row 2,Total")]
    [InlineData(false, 0, 0, "Total")]
    public void The_rows_come_in_one_by_one_while_the_game_stands_still_only_those_that_counted(bool won, int count1, int count2, string panels)
    {
        var window = _w.ResultWindow();
        // A loss carries a level reward with count 0, which keeps its panel out just as a count of
        // 0 does for the other two rows.
        var level = won ? new RewardInfo(new Cost(ResourceType.Bolt, 7f), 1) : new RewardInfo(Cost.Empty, 0);
        window.Setup(won, new RewardInfo(new Cost(ResourceType.Gold, 10f), count1), new RewardInfo(new Cost(ResourceType.Gold, 3f), count2), level, null);
        Assert.Equal(0f, _w.Engine.Time.TimeScale);
        var shown = new List<string>();
        var all = new[] { window.basesDestroyingPanel!, window.bonusesCollectingPanel!, window.levelRewardPanel!, window.totalPanel! };
        // Four seconds of frames at a time scale of 0, so the rows can only come in by time that
        // ignores the pause. Names are noted at first sight, which keeps their order of
        // appearance.
        for (var i = 0; i < 240; i++)
        {
            _w.Frame(1f / 60f);
            foreach (var p in all)
                if (p.ActiveSelf && !shown.Contains(p.Name)) shown.Add(p.Name);
        }
        Assert.Equal(panels.Split(','), shown);
        var total = window.styleContext!.GetVariable(FinishLevelWindow.TotalVariable);
        // In the first case this is 10 × 2 + 3 × 0 = 20 gold and the 7 bolts of the level reward.
        Assert.Equal(FinishLevelWindow.AmountText(new Cost(ResourceType.Gold, 10f * count1 + 3f * count2) + level.value), total);
        // Even after a win the completed panel waits for a confirm, however long the rows have
        // been in.
        Assert.False(window.levelCompletedPanel!.ActiveSelf);
    }

    [Fact]
    public void On_a_win_the_first_confirm_shows_every_row_and_the_completed_panel_and_a_second_closes_at_once()
    {
        var window = _w.ResultWindow();
        var closed = 0;
        window.Setup(true, new RewardInfo(new Cost(ResourceType.Gold, 10f), 2), new RewardInfo(Cost.Empty, 0), new RewardInfo(new Cost(ResourceType.Bolt, 5f), 1), () => closed++);
        // One frame only, so the confirm comes while the rows are still arriving and has to bring
        // in the rest at once.
        _w.Frame(1f / 60f);
        window.Confirm();
        Assert.True(window.basesDestroyingPanel!.ActiveSelf && window.levelRewardPanel!.ActiveSelf && window.totalPanel!.ActiveSelf);
        Assert.True(window.levelCompletedPanel!.ActiveSelf);
        Assert.True(window.confettiParticles!.GameObject.ActiveSelf);
        Assert.True(window.IsVisible);
        // The second press does not wait for the completed panel to run its time. The callback
        // runs once and the pause ends with the window.
        window.Confirm();
        Assert.False(window.IsVisible);
        Assert.Equal(1, closed);
        Assert.Equal(1f, _w.Engine.Time.TimeScale);
        Assert.False(window.levelCompletedPanel.ActiveSelf);
    }

    [Theory]
    // won: seconds after the first confirm at which the window has closed (a loss closes at once)
    [InlineData(true, 1.6f)]
    [InlineData(false, 0f)]
    public void One_confirm_closes_a_lost_result_at_once_and_a_won_one_after_its_completed_panel(bool won, float seconds)
    {
        var window = _w.ResultWindow();
        var closed = 0;
        window.Setup(won, new RewardInfo(Cost.Empty, 0), new RewardInfo(Cost.Empty, 0), new RewardInfo(Cost.Empty, 0), () => closed++);
        window.Confirm();
        if (won)
        {
            // Half a second after the press a won result is still open. The 1.6 s below come on
            // top of that, so it has to be closed by 2.1 s.
            _w.Seconds(0.5f);
            Assert.Equal(0, closed);
        }
        _w.Seconds(seconds);
        Assert.Equal(1, closed);
        Assert.False(window.IsVisible);
        Assert.Equal(1f, _w.Engine.Time.TimeScale);
    }

    [Fact]
    public void Closing_the_result_by_escape_or_a_click_outside_runs_the_callback_and_lets_the_game_run()
    {
        var window = _w.ResultWindow();
        var closed = 0;
        window.Setup(false, new RewardInfo(Cost.Empty, 0), new RewardInfo(Cost.Empty, 0), new RewardInfo(Cost.Empty, 0), () => closed++);
        // Closes the topmost window without going through Confirm. The result must still run its
        // callback once and lift the pause.
        Assert.True(Dornak.Features.Windows.WindowOrder.CloseTopmost());
        Assert.Equal(1, closed);
        Assert.Equal(1f, _w.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_choice_pauses_offers_the_bonuses_selects_the_first_and_the_bonus_taken_acts_until_the_next_stage()
    {
        var bonuses = new List<LevelBonus> { Bonus("a", 5f), Bonus("b", 7f), Bonus("c", 11f) };
        var window = _w.ChooseWindow(bonuses);
        _w.Prepare(0);
        var attack = Attack;
        var updates = 0;
        window.BonusesUpdated += () => updates++;

        window.Open();
        Assert.Equal(0f, _w.Engine.Time.TimeScale);
        // The bonuses may be offered in any order, so they are compared as sets and the later pick
        // is taken from the views.
        var offered = window.bonusViews.Select(v => v!.bonus!).ToList();
        Assert.Equal(bonuses.ToHashSet(), offered.ToHashSet());
        Assert.Same(offered[0], window.currentBonus);
        Assert.Equal(offered[0].name, window.styleContext!.GetVariable("name"));
        window.bonusViews[2]!.button!.onClick.Invoke();
        Assert.Same(offered[2], window.currentBonus);
        window.okButton!.onClick.Invoke();
        Assert.False(window.IsVisible);
        Assert.Equal(1f, _w.Engine.Time.TimeScale);
        var first = offered[2];

        window.Open();
        // The order may differ on a second opening, so the selected bonus is read, not assumed. If
        // the same one came first again, the sum below would count it twice.
        var second = window.currentBonus!;
        window.ApplyBonus();
        Assert.Equal([first, second], window.activeBonuses);
        Assert.Equal(2, updates);
        var added = ((ModifierBonus)first.applier!).modifier.value + ((ModifierBonus)second.applier!).modifier.value;
        Assert.Equal(attack + added, Attack, 3);

        // The first stage has to be ended before another is prepared. Preparing it clears the
        // bonuses taken, which raises the third update and brings Attack back to its starting
        // value.
        _w.Mode.Stop();
        _w.Mode.EndLevel();
        _w.Prepare(1);
        Assert.Empty(window.activeBonuses);
        Assert.Equal(3, updates);
        Assert.Equal(attack, Attack, 3);
    }

    [Theory]
    // bonuses: the bonuses shown, as indices of the shuffled list, one after another
    [InlineData(4, new[] { 0, 3, 2, 1 })]
    [InlineData(3, new[] { 0 })]
    [InlineData(5, new[] { 0, 3, 1, 4 })]
    public void The_roll_shows_a_new_bonus_every_third_step_and_lands_on_the_ninth(int count, int[] shown)
    {
        var list = Enumerable.Range(0, count).Select(i => Bonus("b" + i)).ToList();
        var window = _w.ModifierWindow(list);
        window.Roll(list, 0);
        // Only changes are noted. With 4 bonuses, steps 0, 3, 6 and 9 wrap to 0, 3, 2 and 1; with
        // 3 they fall on 0 each time, so the list keeps a single entry.
        var seen = new List<LevelBonus> { window.currentBonus! };
        for (var i = 0; i < 200; i++)
        {
            _w.Frame(1f / 60f);
            if (!ReferenceEquals(seen[^1], window.currentBonus)) seen.Add(window.currentBonus!);
        }
        Assert.Equal(shown.Select(i => list[i]), seen);
        Assert.Same(list[9 % count], window.currentBonus);
        Assert.True(window.okButton!.interactable);
        Assert.All(window.previewImages, p => Assert.False(p!.GameObject.ActiveSelf));
        Assert.Equal(list[9 % count].color, window.mainBackImage!.color);
    }

    /// <summary>
    /// Two seconds outlast a roll. The reroll button is off while one runs, so tests settle before
    /// they read or press it.
    /// </summary>
    private void Settle() => _w.Seconds(2f);

    [Fact]
    public void Rerolls_cost_five_times_more_each_within_an_opening_and_start_again_at_five()
    {
        var window = _w.ModifierWindow([Bonus("a"), Bonus("b")]);
        _w.Wallet.Add(ResourceType.Crystal, 1000f, "test");
        window.Open();
        Settle();
        Assert.Equal("<sprite=\"Crystal\" index=0> 5", window.styleContext!.GetVariable(LevelModifierWindow.CostVariable));
        Assert.True(window.rerollButton!.interactable);
        window.rerollButton.onClick.Invoke();
        // The first reroll costs 5 and the second 25: 1000 − 5 = 995, then 995 − 25 = 970.
        Assert.Equal(995f, _w.Wallet[ResourceType.Crystal]);
        Assert.True(window.IsRolling);
        Assert.False(window.rerollButton.interactable);
        Settle();
        window.rerollButton.onClick.Invoke();
        Assert.Equal(970f, _w.Wallet[ResourceType.Crystal]);
        Settle();
        // The roll made by opening the window counts as the first, so two rerolls bring the number
        // to 3.
        Assert.Equal(3, window.currentRoll);
        window.ApplyBonus();
        // A new opening starts the price again: 970 − 5 = 965, where a third reroll in a row would
        // have cost 125.
        window.Open();
        Settle();
        window.rerollButton.onClick.Invoke();
        Assert.Equal(965f, _w.Wallet[ResourceType.Crystal]);
    }

    [Fact]
    public void A_reroll_the_wallet_no_longer_covers_at_the_press_spends_nothing_and_rolls_nothing()
    {
        var window = _w.ModifierWindow([Bonus("a"), Bonus("b")]);
        _w.Wallet.Add(ResourceType.Crystal, 6f, "test");
        window.Open();
        Settle();
        Assert.True(window.rerollButton!.interactable);
        // The 6 crystals covered the price of 5 when the roll settled, so the button is on.
        // Spending 2 leaves 4, and the press has to check the wallet again instead of relying on
        // the button.
        _w.Wallet.Sub(new Cost(ResourceType.Crystal, 2f), "spent elsewhere");
        window.OnRerollClick();
        Assert.Equal(4f, _w.Wallet[ResourceType.Crystal]);
        Assert.False(window.IsRolling);
        Assert.Equal(1, window.currentRoll);
        Assert.False(window.rerollButton.interactable);
    }

    [Fact]
    public void A_reroll_is_not_offered_when_the_wallet_is_short_when_the_roll_settles()
    {
        var window = _w.ModifierWindow([Bonus("a")]);
        // 4 crystals fall short of the first price of 5. The ok button still works, since taking
        // the rolled bonus costs nothing.
        _w.Wallet.Add(ResourceType.Crystal, 4f, "test");
        window.Open();
        Settle();
        Assert.False(window.rerollButton!.interactable);
        Assert.True(window.okButton!.interactable);
    }

    [Fact]
    public void Its_bonus_stays_on_the_machine_until_the_window_opens_again_and_a_running_stage_is_not_started_twice()
    {
        var window = _w.ModifierWindow([Bonus("a", 9f)]);
        _w.Prepare(2);
        var attack = Attack;
        window.Open();
        Settle();
        window.ApplyBonus();
        Assert.False(window.IsVisible);
        Assert.Equal(attack + 9f, Attack, 3);
        // One difficulty multiplier and one setup show that taking the bonus left the running
        // stage as it was; a second start would have raised the setups to 2.
        Assert.Single(_w.Map.appliedDifficultyMultipliers);
        Assert.Equal(1, _w.Mode.setups);
        // Opening takes off the bonus of the last time, so two rolls do not add up on the machine.
        window.Open();
        Assert.Equal(attack, Attack, 3);
        // Closed without taking the roll: nothing is on the machine, and opening again takes nothing off.
        window.Close();
        window.Open();
        Assert.Equal(attack, Attack, 3);
    }

    [Fact]
    public void Its_ok_starts_a_prepared_stage_that_is_not_running()
    {
        var window = _w.ModifierWindow([Bonus("a")]);
        _w.Prepare(2);
        // Prepare has set the stage up once already. With the mode stopped, ok sets it up again
        // and runs it, which makes 2 setups.
        _w.Mode.Stop();
        window.Open();
        Settle();
        window.ApplyBonus();
        Assert.True(_w.Mode.IsPlaying);
        Assert.Equal(2, _w.Mode.setups);
    }
}
