/*
 * Follows the start buff from the conditions for the free period, through its announcement, to the
 * end of a free or bought period. The constructor puts a hero, the two windows and the process
 * system in place; a test then sets tools and bridges if it needs them, creates the button and
 * moves the clock. Advancing the clock does nothing visible by itself: a frame must follow for the
 * button to notice that a period ran out. Saved values outlive a button, which is how Restart
 * imitates closing and reopening the game.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.StartBuff;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.StarterPacks;

/// <summary>The start buff on a small world and a manual clock: when the free period starts, how periods run out, what a bought week does.</summary>
public sealed class StartBuffTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    /// <summary>
    /// The hero's attack before a button exists, used by Boosted as the baseline.
    /// </summary>
    private readonly float _attack;
    private readonly NewStartBuffWindow _announcement;
    private readonly StartBuffInfoWindow _info;

    /// <summary>
    /// The hero is registered as a service before the windows and buttons are created, and attack
    /// is read last, after a frame, so the baseline includes everything but the buff.
    /// </summary>
    public StartBuffTests()
    {
        _hero = _w.AddHero();
        _hero.inventory = new Inventory();
        Service<Player>.Set(_hero);
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();
        _announcement = Window<NewStartBuffWindow>("Announcement");
        _info = Window<StartBuffInfoWindow>("Info");
        _w.T.Frame();
        _attack = _hero.GetStatValue(StatType.Attack);
    }

    public void Dispose()
    {
        // The service is static, so it is cleared here to keep this hero from reaching the next
        // test.
        Service<Player>.Set(null);
        _w.Dispose();
    }

    /// <summary>
    /// The object stays inactive until canvasGroup and rectTransform are assigned, so the window
    /// has both when it becomes active.
    /// </summary>
    private static T Window<T>(string name) where T : Dornak.Features.Windows.AWindow, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        var group = go.AddComponent<CanvasGroup>();
        var w = go.AddComponent<T>();
        w.canvasGroup = group;
        w.rectTransform = rt;
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// The button is fully wired while inactive, then gets one frame to start. Its multiplier of
    /// 100 makes the change in attack easy to see.
    /// </summary>
    private StartBuffBtn Button(int bridges = 1)
    {
        var go = new GameObject("StartBuff");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        var style = go.AddComponent<StyleContext>();
        style.variables.Add(new StyleVariable { name = StartBuffBtn.TimeVariable, value = "" });
        var b = go.AddComponent<StartBuffBtn>();
        b.style = style;
        b.mention = new GameObject("Mention");
        b.statType = StatType.Attack;
        b.valueMultiplier = 100f;
        b.bridgeNumberForOpen = bridges;
        go.SetActive(true);
        _w.T.Frame();
        return b;
    }

    /// <summary>The game closed and started again: a new button reads the same saved values.</summary>
    private StartBuffBtn Restart(StartBuffBtn old)
    {
        GameObject.DestroyImmediate(old.GameObject);
        return Button();
    }

    /// <summary>
    /// Replaces the hero's tools instead of adding to them.
    /// </summary>
    private void Tools(params ItemConfigType[] kinds)
    {
        _hero.inventory!.tools.Clear();
        foreach (var k in kinds) _hero.inventory.tools.Add(new Tool { configType = k });
    }

    /// <summary>
    /// Puts up the given number of standing bridges and marks the first ones as built: Bridges(1)
    /// gives one built and two unbuilt. The saved flag is written before the bridge becomes active,
    /// and its key must match the name in buildingData.
    /// </summary>
    private void Bridges(int built, int standing = 3)
    {
        for (var i = 1; i <= standing; i++)
        {
            if (i <= built) new SavableBool("Bridge" + i + "isBuilded").Value = true;
            var go = new GameObject("Bridge" + i);
            go.SetActive(false);
            go.AddComponent<Bridge>().buildingData = new BuildingData { name = "Bridge" + i };
            go.SetActive(true);
        }
    }

    private bool Boosted => _hero.GetStatValue(StatType.Attack) > _attack;

    /// <summary>
    /// Both conditions must hold together. Exactly the needed number of bridges is enough, other
    /// tools beside the shovel do no harm, and 2 built of 3 needed is refused.
    /// </summary>
    [Theory]
    // the hero's tools, the bridges built, the bridges needed, then whether the free buff may start
    [InlineData(new ItemConfigType[0], 3, 1, false)]
    [InlineData(new[] { ItemConfigType.Crowbar }, 3, 1, false)]
    [InlineData(new[] { ItemConfigType.Shovel }, 0, 1, false)]
    [InlineData(new[] { ItemConfigType.Shovel }, 1, 1, true)]
    [InlineData(new[] { ItemConfigType.Crowbar, ItemConfigType.Shovel }, 2, 2, true)]
    [InlineData(new[] { ItemConfigType.Shovel }, 2, 3, false)]
    public void The_free_buff_waits_for_a_shovel_and_enough_built_bridges(ItemConfigType[] tools, int built, int needed, bool expected)
    {
        Tools(tools);
        Bridges(built);
        var b = Button(needed);
        Assert.Equal(expected, b.CheckConditions());
    }

    [Fact]
    public void The_announcement_starts_the_free_period_and_however_it_closes_the_button_slides_in()
    {
        Tools(ItemConfigType.Shovel);
        Bridges(1);
        var b = Button();
        Assert.Equal("Default", b.style!.CurrentStyle);
        Assert.True(b.mention!.ActiveSelf);
        // The button checks its conditions at intervals of CheckFrames, so one frame more is sure
        // to include a check.
        _w.T.Frames(StartBuffBtn.CheckFrames + 1);
        Assert.True(_announcement.IsVisible);
        Assert.True(b.subscriptionFreeIsActive.Value);
        Assert.True(Boosted);
        // The period and the boost begin when the announcement opens, but the button counts as
        // shown once the window closes.
        Assert.False(b.isShowed.Value);
        // While it is shown the check does not announce again.
        _w.T.Frames(2 * StartBuffBtn.CheckFrames);
        Assert.True(_announcement.IsVisible);

        // Closes the window from outside instead of through its own button, which must have the
        // same effect on the button.
        Assert.True(Dornak.Features.Windows.WindowOrder.CloseTopmost());
        Assert.True(b.isShowed.Value);
        Assert.False(_announcement.IsVisible);
        _w.T.Clock.AdvanceSeconds(60);
        _w.T.Frame();
        // The free period is 2700 s, or 45 minutes; 60 s later 2640 s remain, shown as 44 minutes.
        Assert.Equal("00:44:00", b.Label);
        Assert.Equal("Time", b.style.CurrentStyle);
        Assert.False(b.mention.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each end: 2700 s for the free period and 604800 s, seven days,
    /// for a bought one. A period still runs one second before its length and is over when exactly
    /// that much time has passed.
    /// </summary>
    [Theory]
    // bought or free, seconds after the start, then whether it still runs: a period ends in its last second
    [InlineData(false, 2698, true)]
    [InlineData(false, 2699, true)]
    [InlineData(false, 2700, false)]
    [InlineData(true, 2700, true)]
    [InlineData(true, 604799, true)]
    [InlineData(true, 604800, false)]
    public void A_period_runs_its_length_and_then_takes_the_boost_away(bool bought, long after, bool runs)
    {
        var b = Button();
        b.isShowed.Value = true;
        b.ActivateSubscription(bought);
        Assert.True(Boosted);
        _w.T.Clock.AdvanceSeconds(after);
        _w.T.Frame();
        Assert.Equal(runs, b.PeriodRuns);
        Assert.Equal(runs, Boosted);
        // Once it ended the info window opens by itself, and the label says what the buff gives.
        Assert.Equal(!runs, _info.IsVisible);
        Assert.Equal(!runs, b.mention!.ActiveSelf);
        // Marks the free period as used up; the end of a bought week must not set it.
        Assert.Equal(!runs && !bought, b.freeSubFinished.Value);
    }

    [Fact]
    public void The_free_period_is_given_once_even_when_the_announcement_was_never_closed_by_its_button()
    {
        Tools(ItemConfigType.Shovel);
        Bridges(1);
        var b = Button();
        _w.T.Frames(StartBuffBtn.CheckFrames + 1);
        Assert.True(b.subscriptionFreeIsActive.Value);

        // The game was closed with the announcement on screen, and came back after the free period.
        _announcement.isVisible = false;
        _w.T.Clock.AdvanceSeconds(StartBuffBtn.FreeDuration + 5);
        b = Restart(b);
        _w.T.Frames(2);
        Assert.False(b.PeriodRuns);
        Assert.True(b.freeSubFinished.Value);
        Assert.False(Boosted);

        _w.T.Frames(StartBuffBtn.CheckFrames + 1);
        Assert.False(b.PeriodRuns);
        Assert.False(Boosted);
        Assert.False(_announcement.IsVisible);
        Assert.True(b.isShowed.Value);

        // Even a direct call must not start a second free period once freeSubFinished is set.
        b.ActivateSubscription(false);
        Assert.False(b.PeriodRuns);
    }

    [Fact]
    public void A_week_bought_during_the_free_period_replaces_it_and_one_bought_during_a_week_adds_a_week()
    {
        var b = Button();
        b.isShowed.Value = true;
        b.ActivateSubscription(false);
        _w.T.Clock.AdvanceSeconds(600);
        var bought = FloatExtension.UtcNowSeconds();
        b.ActivateSubscription(true);
        Assert.True(b.subscriptionIsBuyed.Value);
        Assert.False(b.subscriptionFreeIsActive.Value);
        Assert.True(b.freeSubFinished.Value);
        // The week counts from the purchase, and the 2100 s left of the free period are not added.
        // The second purchase does extend the first, giving two full weeks from the same moment.
        Assert.Equal(StartBuffBtn.WeekDuration, b.TimeLeft(bought));

        b.ActivateSubscription(true);
        Assert.Equal(2 * StartBuffBtn.WeekDuration, b.TimeLeft(bought));
        _w.T.Clock.AdvanceSeconds(StartBuffBtn.WeekDuration + 10);
        _w.T.Frame();
        Assert.True(b.PeriodRuns);
        Assert.True(Boosted);
        // The first week is over but 604790 s remain, so the end of a period must not have been
        // handled yet.
        Assert.False(b.subWindowShowed.Value);
    }

    [Fact]
    public void A_period_running_at_start_boosts_the_hero_again_and_the_first_step_ends_one_that_ran_out_while_closed()
    {
        var b = Button();
        b.isShowed.Value = true;
        b.ActivateSubscription(true);
        b = Restart(b);
        Assert.True(Boosted);
        Assert.True(b.PeriodRuns);

        // No frame runs between moving the clock and restarting, so it is the new button, not the
        // old one, that finds the week over and ends it on its first step.
        _w.T.Clock.AdvanceSeconds(StartBuffBtn.WeekDuration);
        b = Restart(b);
        _w.T.Frame();
        Assert.False(b.PeriodRuns);
        Assert.False(Boosted);
        Assert.True(_info.IsVisible);
    }
}
