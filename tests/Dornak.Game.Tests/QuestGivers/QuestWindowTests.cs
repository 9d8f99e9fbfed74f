/*
 * Checks the quest window that comes up when a giver is touched, from the quest's start to the
 * payment and the close. Apart from the cell theory, each test adds a window and a giver, goes
 * through OpenFor and then reads the window's public parts. Changes to goals and rewards, and the
 * items held, come before the touch when a test is about the layout, because the layout is chosen
 * from them on opening. Closing takes longer than opening, so the finish tests wait thirty frames
 * before they look at the result.
 */
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Features.Quests.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Cell = Dornak.Features.Quests.Scripts.QuestItem;

namespace Dornak.Game.Tests.QuestGivers;

/// <summary>The island quest window as shipped: the start on opening, its layouts, the finish button and the main quest's close.</summary>
public sealed class QuestWindowTests : IDisposable
{
    private readonly GiverWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A need of -1 stands for no need: the bare count is shown at full alpha, even when it is 0.
    /// With a real need the icon fades to 0.5 while the count is short, and the low counts of 0 and
    /// 1 leave the text blank, so 1 of 5 is only a faded icon while 3 of 5 reads "3/5". A surplus
    /// is not clamped: 7 of 5 reads "7/5".
    /// </summary>
    [Theory]
    [InlineData(3f, 5f, "3/5", 0.5f)]
    [InlineData(5f, 5f, "5/5", 1f)]
    [InlineData(7f, 5f, "7/5", 1f)]
    [InlineData(1f, 5f, "", 0.5f)]
    [InlineData(0f, 1f, "", 0.5f)]
    [InlineData(250f, -1f, "250", 1f)]
    [InlineData(0f, -1f, "0", 1f)]
    public void A_cell_reads_held_of_needed_and_fades_while_short(float count, float need, string text, float alpha)
    {
        var w = _w.AddWindow();
        var cell = Component.Instantiate(w.questItemPrefab!);
        cell.UpdateValue("star", count, need);
        Assert.Equal((text, alpha), (cell.tmp!.text, cell.icon!.color.A));
    }

    private QuestWindow OpenFor(Giver g, QuestWindow w)
    {
        _w.Touch(g);
        _w.Frames(2);
        return w;
    }

    private string Var(QuestWindow w, string name) => w.style!.GetVariable(name)!;

    private static IEnumerable<string> Texts(QuestWindow w) => w.questItems.Select(c => c.tmp!.text);

    [Fact]
    public void Opening_starts_the_quest_once()
    {
        var w = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        var starts = 0;
        _w.Pelts.OnStarted += _ => starts++;
        _w.Frame();
        OpenFor(g, w);
        // The second touch meets a quest that has already started and must not raise OnStarted
        // again.
        OpenFor(g, w);
        Assert.Equal(1, starts);
        Assert.True(_w.Pelts.QuestStarted.Value);
    }

    [Fact]
    public void One_goal_and_one_reward_show_the_goal_an_arrow_and_the_bare_reward_with_the_goals_own_count()
    {
        var w = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Q.Give(ItemConfigType.Quest_1, 3);
        _w.Frame();
        OpenFor(g, w);

        Assert.Equal(QuestWindowLayout.OneGoal, w.Layout);
        Assert.Equal(["3/5", "12"], Texts(w));
        Assert.Equal(0.5f, w.questItems[0].icon!.color.A);
        Assert.Equal(1f, w.questItems[1].icon!.color.A);
        Assert.True(w.separator!.ActiveSelf);
        // The arrow has to be the goal's next sibling, since the grid places its children in
        // sibling order and the arrow belongs between goal and reward.
        Assert.Equal(w.questItems[0].Transform.GetSiblingIndex() + 1, w.separator.Transform.GetSiblingIndex());
        Assert.Equal(0.6f, w.progress!.fillAmount, 3);
        Assert.Equal("3/5", Var(w, "progress"));
        Assert.True(w.progressRoot!.ActiveSelf);
        Assert.Equal(new Vector2(-25, 0), w.grid!.spacing);
        Assert.True(w.cantFinishButtonRoot!.ActiveSelf);
        Assert.False(w.finishButtonRoot!.ActiveSelf);
        Assert.Equal("Default", w.styleValue);
    }

    [Fact]
    public void The_goal_list_counts_goals_met_of_all_item_goals_for_a_side_quest_too()
    {
        var w = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_2);
        // One Quest_2 item leaves its goal short and, as a count of 1, its cell blank, while two
        // Quest_3 items meet theirs. Progress counts goals and not items, so it reads 1/2 and the
        // bar stands at 0.5.
        _w.Q.Give(ItemConfigType.Quest_2, 1);
        _w.Q.Give(ItemConfigType.Quest_3, 2);
        _w.Frame();
        OpenFor(g, w);

        Assert.Equal(QuestWindowLayout.GoalList, w.Layout);
        Assert.Equal(["", "2/2"], Texts(w));
        Assert.False(w.separator!.ActiveSelf);
        Assert.Equal("1/2", Var(w, "progress"));
        Assert.Equal(0.5f, w.progress!.fillAmount, 3);
        Assert.Equal(Vector2.Zero, w.grid!.spacing);
    }

    [Theory]
    [InlineData("star", QuestWindowLayout.Reward)]
    [InlineData("", QuestWindowLayout.OneGoal)]
    public void A_finishable_quest_shows_its_reward_picture_or_its_goals_in_the_reward_style(string icon, QuestWindowLayout layout)
    {
        // Once all five items are held, the reward icon decides the layout: a named icon replaces
        // goals and progress with the picture, while an empty one keeps them on screen in the
        // reward style.
        _w.Pelts.rewardIcon = icon;
        var w = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Q.Give(ItemConfigType.Quest_1, 5);
        _w.Frame();
        OpenFor(g, w);

        Assert.Equal(layout, w.Layout);
        Assert.Equal("Reward", w.styleValue);
        Assert.True(w.finishButtonRoot!.ActiveSelf);
        Assert.False(w.cantFinishButtonRoot!.ActiveSelf);
        var rewardOnly = layout == QuestWindowLayout.Reward;
        Assert.Equal(rewardOnly, w.rewardRoot!.ActiveSelf);
        Assert.Equal(!rewardOnly, w.questItemRoot!.GameObject.ActiveSelf);
        Assert.Equal(!rewardOnly, w.progressRoot!.ActiveSelf);
        if (rewardOnly) Assert.Equal(("star", "12"), (w.rewardIcon!.sprite, w.rewardText!.text));
    }

    [Fact]
    public void A_quest_of_one_resource_reward_and_no_goals_shows_one_large_cell()
    {
        var w = _w.AddWindow();
        // Without goals there is no progress to show, so the progress part is hidden and the
        // reward of 12 gets the window's larger cell size.
        _w.Pelts.itemGoals.Clear();
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Frame();
        OpenFor(g, w);

        Assert.Equal(QuestWindowLayout.RewardOnly, w.Layout);
        Assert.Equal(["12"], Texts(w));
        Assert.Equal(w.onlyRewardCellSize, w.grid!.cellSize);
        Assert.False(w.progressRoot!.ActiveSelf);
    }

    [Fact]
    public void The_finish_button_pays_once_and_only_while_the_quest_can_be_finished()
    {
        var w = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Frame();
        OpenFor(g, w);
        // Nothing is held and the handler is called directly, not through the button, so the
        // refusal has to come from the handler itself.
        w.OnFinishClicked();
        Assert.False(_w.Pelts.QuestFinished.Value);
        Assert.Equal(0f, _w.Gold);

        _w.Q.Give(ItemConfigType.Quest_1, 5);
        w.Refresh();
        w.finishButton!.onClick.Invoke();
        // The window is still on screen until the close request is handled: a second click pays nothing.
        w.finishButton.onClick.Invoke();
        Assert.True(_w.Pelts.QuestFinished.Value);
        Assert.Equal(12f, _w.Gold);
        Assert.False(w.finishButtonRoot!.ActiveSelf);

        _w.Frames(30);
        Assert.False(w.IsVisible);
        Assert.Equal(12f, _w.Gold);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Closing_the_main_quests_window_opens_the_objects_of_the_items_held(bool rewardsTheKey, bool opened)
    {
        // The gate's type is among the held items only if the finish pays this reward, which is
        // the whole difference between the two cases.
        if (rewardsTheKey) _w.Main.itemRewards.Add(new Features.Quests.QuestItem { itemType = ItemConfigType.Quest_Reward_1 });
        var gate = new GameObject("Gate").AddComponent<QuestMainObject>();
        gate.type = ItemConfigType.Quest_Reward_1;
        gate.guid = "gate";
        new GameObject("Quest Main").AddComponent<QuestMain>().keyObjects.Add(gate);
        var w = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_Main);
        _w.Q.Give(ItemConfigType.Quest_Main);
        _w.Frame();
        OpenFor(g, w);
        _w.Frames(30);
        // Thirty frames with the window open leave the gate shut: it opens after the finish and
        // close, not through the touch or the passing of time.
        Assert.False(gate.Opened);

        w.OnFinishClicked();
        _w.Frames(30);

        Assert.False(w.IsVisible);
        Assert.Equal(opened, gate.Opened);
    }
}
