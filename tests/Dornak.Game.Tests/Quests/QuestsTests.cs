/*
 * Follows island quests from registration to payout. A registry is initialised, a quest is
 * started, progress comes in through mined resources, held items and built houses, and CanFinish
 * or Finish is then checked. Mining reaches quests through the static ResourceNode event, so a
 * quest has to be initialised and started before raised amounts count. QuestWorld supplies the
 * wallet, inventory, store and analytics log in which the effects are read back.
 */
using Dornak.Features.Buildings;
using Dornak.Features.UI;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Features.Utils;
using Dornak.Platform;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.Quests;

/// <summary>The island quests: start, resource progress, the finish rule, the finish and the registry.</summary>
public sealed class QuestsTests : IDisposable
{
    private readonly QuestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static Quest Woodcutter() => new() { questKey = ItemConfigType.Quest_1, resourceGoal = new Cost(ResourceType.Wood, 50) };

    /// <summary>
    /// Returns the registry without initialising it, so a test decides when and how often Init
    /// runs.
    /// </summary>
    private static QuestsData Registry(params Quest[] quests)
    {
        var data = new QuestsData();
        data.quests.AddRange(quests);
        return data;
    }

    [Fact]
    public void Only_goal_types_mined_after_the_start_count_summed_in_one_stored_entry()
    {
        var q = Woodcutter();
        Registry(q).Init();
        // The quest is initialised but not started, so even the right resource must leave its
        // progress empty.
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 7f);
        Assert.Empty(q.ResourceProgress.Value);

        q.Start();
        ResourceNode.RaiseMinedResources(ResourceType.Stone, 9f);
        Assert.Empty(q.ResourceProgress.Value);
        // 3.5 and 1.5 are added up in one Wood entry of 5, not stored as two entries.
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 3.5f);
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 1.5f);

        var entry = Assert.Single(q.ResourceProgress.Value);
        Assert.Equal((ResourceType.Wood, 5f), (entry.resourceType, entry.amount));
        Assert.Contains("\"amount\":5", _w.W.T.Store.GetString("Quest_Resource_Collected_Quest_1", ""));
        Assert.False(q.CanFinish());
        // 5 + 45 reaches the goal of 50 exactly, and reaching it is enough.
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 45f);
        Assert.True(q.CanFinish());
    }

    [Fact]
    public void A_started_quest_initialised_at_two_world_starts_counts_one_node_once()
    {
        var q = Woodcutter();
        var data = Registry(q);
        data.Init();
        q.Start();
        // Init on a started quest must not add a second listener; with one per call, the 4 mined
        // below would be counted several times.
        data.Init();
        data.Init();

        ResourceNode.RaiseMinedResources(ResourceType.Wood, 4f);

        Assert.Equal(4f, Assert.Single(q.ResourceProgress.Value).amount);
    }

    /// <summary>
    /// Two reasons for empty progress are covered: the first quest has a goal but is finished, the
    /// second is running but has no resource goal.
    /// </summary>
    [Fact]
    public void A_finished_quest_stops_counting_and_a_quest_without_a_resource_goal_never_listens()
    {
        var q = Woodcutter();
        var plain = new Quest { questKey = ItemConfigType.Quest_2 };
        Registry(q, plain).Init();
        q.Start();
        plain.Start();
        q.Finish();
        ResourceNode.RaiseMinedResources(ResourceType.Wood, 4f);
        Assert.Empty(q.ResourceProgress.Value);
        Assert.Empty(plain.ResourceProgress.Value);
    }

    /// <summary>
    /// The first row meets every condition, and each later row breaks one, so a wrong result points
    /// to the rule at fault. 49.9 of 50 shows that the amount is not rounded up.
    /// </summary>
    public static TheoryData<string, bool, bool, float, int, bool> FinishCases() => new()
    {
        // case, finished, building built, wood mined, goal items held, can finish
        { "everything met", false, true, 50f, 2, true },
        { "finished already", true, true, 50f, 2, false },
        { "building not built", false, false, 50f, 2, false },
        { "too little mined", false, true, 49.9f, 2, false },
        { "too few items", false, true, 50f, 1, false },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void The_finish_rule_needs_every_goal_and_an_unfinished_quest(string @case, bool finished, bool built, float mined, int held, bool expected)
    {
        // The quest names its building goal as text, so the hall needs the same name before
        // OnCreate; its built state is then set per row.
        var hall = new GameObject("Hall").AddComponent<OpenWindowHouse>();
        hall.buildingData = new BuildingData { name = "QuestHall" };
        hall.OnCreate();
        hall.isBuilded.Value = built;
        var q = new Quest
        {
            questKey = ItemConfigType.Quest_1, buildGoal = "QuestHall", resourceGoal = new Cost(ResourceType.Wood, 50),
            itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_1, 2) },
        };
        Registry(q).Init();
        q.Start();
        // Mining comes after the start, since amounts raised earlier would not count.
        ResourceNode.RaiseMinedResources(ResourceType.Wood, mined);
        _w.Give(ItemConfigType.Quest_1, held);
        // Set directly and last: Finish would take the goal items away, and this row must be
        // refused for the finished flag while its goals are still met.
        q.QuestFinished.Value = finished;

        Assert.True(expected == q.CanFinish(), @case);
    }

    [Fact]
    public void A_quest_without_goals_can_be_finished_at_once()
    {
        var q = new Quest { questKey = ItemConfigType.Quest_3 };
        Registry(q).Init();
        // With no goal set there is nothing left to meet, and the rule does not ask for a start
        // either.
        Assert.True(q.CanFinish());
    }

    [Fact]
    public void Finishing_takes_every_goal_item_pays_the_rewards_once_each_and_reports()
    {
        // The goal asks for 2 but 5 will be held, which shows that finishing removes all items of
        // the type and not just the number needed.
        var q = new Quest
        {
            questKey = ItemConfigType.Quest_1,
            itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_1, 2) },
            resourceRewards = new Cost(ResourceType.Gold, 120),
            itemRewards =
            {
                new Features.Quests.QuestItem { itemType = ItemConfigType.Quest_Reward_1, itemClass = ItemClassType.Fire, count = 3 },
                new Features.Quests.QuestItem { itemType = ItemConfigType.Ring, itemClass = ItemClassType.Fire, isRing = true },
            },
        };
        Registry(q).Init();
        var started = 0;
        var finished = 0;
        q.OnStarted += _ => started++;
        // The handler also checks order: the finished flag must already be set when listeners are
        // told.
        q.OnFinished += x => { finished++; Assert.True(x.QuestFinished.Value); };
        q.Start();
        _w.Give(ItemConfigType.Quest_1, 5);
        _w.Give(ItemConfigType.Quest_2, 1);
        // Read just before the finish, so the check measures the 120 gained whatever the wallet
        // held.
        var gold = _w.W.Wallet[ResourceType.Gold];

        q.Finish();

        Assert.Equal((1, 1), (started, finished));
        Assert.Equal(0, _w.Held(ItemConfigType.Quest_1));
        // An item of another quest's type must survive the removal.
        Assert.Equal(1, _w.Held(ItemConfigType.Quest_2));
        Assert.Equal(gold + 120f, _w.W.Wallet[ResourceType.Gold]);
        // The reward has a count of 3, yet one entry is expected in the inventory, with the name
        // from its config data and the icon of the Fire class.
        var reward = Assert.Single(_w.Inventory.questItems, i => i.configType == ItemConfigType.Quest_Reward_1);
        Assert.Equal(("item_Quest_Reward_1", "quest_fire_Quest_Reward_1"), (reward.name, reward.icon));
        // Without a pickup template the ring is credited at once, never lost.
        var ring = Assert.Single(_w.Inventory.outfitRings);
        Assert.Equal((ItemConfigType.Ring, ItemClassType.Fire, 1, "ring_fire"), (ring.configType, ring.itemClassType, ring.level, ring.icon));
        Assert.Equal("True", _w.W.T.Store.GetString("Quest_Finished_Quest_1", ""));
        // Filtered by name so that other analytics do not matter; start and finish must each be
        // reported once and in that order.
        var events = _w.W.Services.Analytics.Events.Where(e => e.Name == Quest.AnalyticsEvent).Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None)).ToList();
        Assert.Equal(new[] { "{\"QuestStarted\":\"Quest_1\"}", "{\"QuestFinished\":\"Quest_1\"}" }, events);
    }


    [Fact]
    public void The_goal_items_taken_at_a_finish_are_stored_gone_at_once()
    {
        var q = new Quest { questKey = ItemConfigType.Quest_2, itemGoals = { QuestWorld.Goal(ItemConfigType.Quest_2, 2) } };
        Registry(q).Init();
        q.Start();
        _w.Give(ItemConfigType.Quest_2, 2);

        // The store is read straight after this call with no frame in between, so Finish itself
        // must have written the changed inventory.
        q.Finish();

        // What the store holds is what a game killed now would load.
        Assert.DoesNotContain("Quest_2", _w.W.T.Store.GetString(Inventory.QuestItemsKey, ""));
        Assert.Equal("True", _w.W.T.Store.GetString("Quest_Finished_Quest_2", ""));
    }

    [Fact]
    public void Only_a_running_side_quest_is_an_active_quest()
    {
        var main = new Quest { questKey = ItemConfigType.Quest_Main, isMainQuest = true };
        var side = new Quest { questKey = ItemConfigType.Quest_1 };
        var data = Registry(main, side);
        data.Init();
        // A running main quest does not count as active; the answer turns true with the side quest
        // and false again once that is finished.
        main.Start();
        Assert.False(data.HasAnyActiveQuest());
        side.Start();
        Assert.True(data.HasAnyActiveQuest());
        side.Finish();
        Assert.False(data.HasAnyActiveQuest());
        Assert.Same(main, data.MainQuest);
    }

    [Fact]
    public void Two_quests_of_one_key_start_no_quest_and_raise_nothing()
    {
        var raised = 0;
        QuestsData.OnInit += () => raised++;
        var data = Registry(new Quest { questKey = ItemConfigType.Quest_1 }, new Quest { questKey = ItemConfigType.Quest_2 }, new Quest { questKey = ItemConfigType.Quest_1 });

        // The duplicate sits last in the list, after a valid Quest_2. Init must throw without
        // raising OnInit, and even Quest_2 must stay unknown to lookups.
        Assert.Throws<InvalidOperationException>(data.Init);

        Assert.Equal(0, raised);
        Assert.Null(data.GetQuestsDataByKey(ItemConfigType.Quest_2));
        // A registry with unique keys then raises the event once, which shows that the counter was
        // listening while it stayed at 0.
        var good = Registry(new Quest { questKey = ItemConfigType.Quest_1 });
        good.Init();
        Assert.Equal(1, raised);
        Assert.NotNull(good.GetQuestsDataByKey(ItemConfigType.Quest_1));
    }
}
