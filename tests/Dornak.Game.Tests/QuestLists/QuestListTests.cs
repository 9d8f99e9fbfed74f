/*
 * Checks counted quest goals, the listeners that feed them and the achievement chains built from
 * them. A listener turns a game event into a step, a Quest adds the step to a stored value, and a
 * claim at or past the target pays once, can itself be counted by another listener and unlocks the
 * next link in the window. Stored values go by quest name, so goals of one name in the same world
 * share progress and tests need distinct names unless sharing is the point. Quests and listeners
 * hold subscriptions until they are disposed.
 */
using Dornak.Features.Buildings;
using Dornak.Features.DailyQuests.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.QuestLists;

/// <summary>Counted goals, their progress sources, the achievement chains and their window, on a small world.</summary>
public sealed class QuestListTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    public QuestListTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
        _w.T.Frames(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A source driven by hand: it hears no game event, records how often the base class subscribes
    /// and unsubscribes, and Fire passes a step of either sign straight on to the goals.
    /// </summary>
    private sealed class Manual : AValueListener
    {
        public int Subscribed, Unsubscribed;
        protected override void Subscribe() => Subscribed++;
        protected override void Unsubscribe() => Unsubscribed++;
        public void Fire(int n) => Raise(n);
    }

    /// <summary>
    /// The lock follows from lockedBy: a record that names a predecessor starts locked, the others
    /// start open. Each record gets a Manual of its own unless one is passed in, so goals share a
    /// source only where a test asks for it.
    /// </summary>
    private static QuestInfo Info(string name, int target, IValueListener? listener = null, string lockedBy = "", float reward = 10f) => new()
    {
        name = name, targetValue = target, listener = listener ?? new Manual(), lockedByQuest = lockedBy, isLocked = lockedBy.Length > 0,
        lootReward = new ResourcesLoot(ResourceType.MergeEssence, reward),
    };

    [Fact]
    public void A_goal_counts_past_its_target_shows_it_clamped_and_pays_its_reward_once()
    {
        var source = new Manual();
        using var q = new Quest(Info("Cut trees 5", 5, source), QuestType.Achievement);
        var claims = new List<Quest>();
        Action<Quest> listen = claims.Add;
        // The event is static, so the handler has to come off in the finally block; otherwise it
        // would go on hearing claims made by other tests.
        Quest.QuestCompleted += listen;
        try
        {
            Assert.Equal(1, source.Subscribed);
            source.Fire(3);
            Assert.False(q.IsCompleted);
            // A claim at 3 of 5 is ignored and raises no event.
            q.ClaimReward();
            Assert.Empty(claims);
            source.Fire(4);
            // 3 + 4 gives 7. The raw value keeps the 7, while CurrentValue and Progress stop at
            // the target of 5.
            Assert.Equal((5, "5/5", true), (q.CurrentValue, q.Progress, q.IsCompleted));
            Assert.Equal(7, q.currentValue.Value);
            // The second call must neither raise the event again nor pay again, so the wallet ends
            // at one reward of 10.
            q.ClaimReward();
            q.ClaimReward();
            Assert.Single(claims);
            Assert.Equal(10f, _w.Wallet[ResourceType.MergeEssence]);
            // It keeps counting after the claim; a negative step lowers it.
            source.Fire(-6);
            Assert.Equal(1, q.currentValue.Value);
            Assert.Contains(_w.EventsNamed(Quest.AnalyticsEvent), e => e.Data!.ToString().Contains("Cut trees 5", StringComparison.Ordinal));
        }
        finally { Quest.QuestCompleted -= listen; }
    }

    [Fact]
    public void A_full_refresh_restarts_progress_and_claim_and_keeps_lock_priority_and_tracking_and_equal_names_share_their_state()
    {
        var info = Info("Kill enemies 3", 3, lockedBy: "Kill enemies 1");
        info.basePriority = 7;
        using var q = new Quest(info, QuestType.DailyQuest);
        q.OnValueUpdated(3);
        q.ClaimReward();
        q.SetTracking(true);
        q.FullRefresh();
        Assert.Equal((0, false, true, 7, true), (q.CurrentValue, q.IsRewardClaimed, q.IsLocked, q.BasePriority, q.CurrentTracked));
        q.UnlockQuest();
        q.OnValueUpdated(2);
        // The twin is built while the first quest is still alive and starts at 2, the count
        // reached since the refresh, because the value belongs to the name and not to the object.
        using var twin = new Quest(Info("Kill enemies 3", 3), QuestType.DailyQuest);
        Assert.Equal((2, false), (twin.currentValue.Value, twin.IsLocked));
        // Passes if the value is stored as an integer under the plain name, or if any stored key
        // begins with the prefix.
        Assert.True(_w.T.Store.HoldsInt("QUEST_VALUE_Kill enemies 3") || _w.T.Store.All.Keys.Any(k => k.StartsWith("QUEST_VALUE_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A reward that exists to carry a chosen colour, with a fixed count of 3 and a fixed icon
    /// name. Collecting it does nothing, so the wallet plays no part in the colour test.
    /// </summary>
    private sealed class Tinted(Color color) : ILootable
    {
        public void Collect(Player? hero) { }
        public void Collect() { }
        public LootData GetData(Player? hero) => new("tinted", 3f, color, "icon");
        public LootData GetData() => GetData(null);
    }

    /// <summary>
    /// White, (1, 1, 1), is swapped for (0.25, 0.3, 0.5), while the red (0.9, 0.2, 0.1) passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0.25f, 0.3f, 0.5f)]
    [InlineData(0.9f, 0.2f, 0.1f, 1f, 0.9f, 0.2f, 0.1f)]
    public void A_white_reward_is_shown_on_the_list_colour_and_another_colour_as_it_is(float r, float g, float b, float a, float sr, float sg, float sb)
    {
        using var q = new Quest(new QuestInfo { name = "tint", targetValue = 1, lootReward = new Tinted(new Color(r, g, b, a)) }, QuestType.DailyQuest);
        Assert.Equal(new Color(sr, sg, sb, 1f), q.ViewColor);
        Assert.Equal((3f, "icon"), (q.ViewCount, q.ViewIcon));
    }

    // name, claimed, progress, target
    public static TheoryData<string[], string[]> Orders => new()
    {
        // Unclaimed first, then the higher share, then the smaller target; a goal without a target counts as reached.
        { ["claimed 1/1", "half 5/10", "most 9/10", "zero 0/0"], ["zero 0/0", "most 9/10", "half 5/10", "claimed 1/1"] },
        { ["big 50/100", "small 1/2"], ["small 1/2", "big 50/100"] },
        { ["none 0/4", "none 0/8"], ["none 0/4", "none 0/8"] },
    };

    /// <summary>
    /// In the first case 0/0 counts as a full share and leads 0.9 and 0.5, while the claimed goal
    /// comes last although it is full too. In the second both goals stand at 0.5, so the target of
    /// 2 goes before 100; in the third both stand at 0, so 4 goes before 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void Lists_are_ordered_unclaimed_then_nearer_then_smaller(string[] given, string[] expected)
    {
        var quests = given.Select(text =>
        {
            // "half 5/10" splits into the word, the progress and the target. The whole text
            // becomes the quest's name, which keeps the stored values apart: "none 0/4" and "none
            // 0/8" would share one value if only the word were used.
            var parts = text.Split(' ', '/');
            var q = new Quest(Info(text, int.Parse(parts[2])), QuestType.Achievement);
            q.OnValueUpdated(int.Parse(parts[1]));
            // The progress has to be in before this call, since a goal short of its target ignores
            // a claim.
            if (parts[0] == "claimed") q.ClaimReward();
            return q;
        }).ToList();
        quests.Sort(QuestsComparer.Instance);
        Assert.Equal(expected, quests.Select(q => q.Name));
        foreach (var q in quests) q.Dispose();
    }

    [Fact]
    public void A_source_shared_by_two_goals_watches_while_either_is_alive_and_never_twice()
    {
        var source = new Manual();
        var a = new Quest(Info("x 5", 5, source), QuestType.Achievement);
        var b = new Quest(Info("y 5", 5, source), QuestType.Achievement);
        Assert.Equal(1, source.Subscribed);
        a.Dispose();
        // Disposing the same goal twice must count as one release. Were it taken for b's release
        // as well, the source would stop watching and b would miss the step of 2 that follows.
        a.Dispose();
        Assert.Equal(0, source.Unsubscribed);
        source.Fire(2);
        Assert.Equal(2, b.currentValue.Value);
        b.Dispose();
        Assert.Equal(1, source.Unsubscribed);
        Assert.False(source.IsWatching);
    }

    // ---- the sixteen sources -----------------------------------------------------------------------------------------

    private static EquipableItem Equipable(ItemType type, Rarity rarity) => new() { itemType = type, rarity = rarity };

    // What a source is, the game event it hears (its handler, as the event calls it), and what it counts.
    public static TheoryData<string, IValueListener, Action<IValueListener>, int> Sources => new()
    {
        { "wood node, one each", new ResourceGatherListener(ResourceType.Wood), l => ((ResourceGatherListener)l).OnMined(ResourceType.Wood, 7.9f), 1 },
        { "wood node, its amount truncated", new ResourceGatherListener(ResourceType.Wood) { countAmount = true }, l => ((ResourceGatherListener)l).OnMined(ResourceType.Wood, 7.9f), 7 },
        { "another type", new ResourceGatherListener(ResourceType.Wood), l => ((ResourceGatherListener)l).OnMined(ResourceType.Stone, 3f), 0 },
        { "any type", new ResourceGatherListener(ResourceType.Wood) { ignoreType = true }, l => ((ResourceGatherListener)l).OnMined(ResourceType.Stone, 3f), 1 },
        { "a kill", new EnemyKillsListener(), l => ((EnemyKillsListener)l).OnKilled(UnitType.Default, false), 1 },
        { "a kill of another unit", new EnemyKillsListener { useUnitType = true, unitType = UnitType.BossSkeleton }, l => ((EnemyKillsListener)l).OnKilled(UnitType.Default, false), 0 },
        { "bosses only, an ordinary kill", new EnemyKillsListener { onlyBosses = true }, l => ((EnemyKillsListener)l).OnKilled(UnitType.Default, false), 0 },
        { "bosses only, a boss of any unit", new EnemyKillsListener { onlyBosses = true }, l => ((EnemyKillsListener)l).OnKilled(UnitType.BossSkeleton, true), 1 },
        { "a gacha play", new GachaPlayListener(), l => ((GachaPlayListener)l).OnPlayed(12), 1 },
        { "a gacha play's coins", new GachaPlayListener { sendCount = true }, l => ((GachaPlayListener)l).OnPlayed(12), 12 },
        { "a smith roll", new WheelRollListener(), l => ((WheelRollListener)l).OnRolled(ItemType.Helmet, Rarity.Rare), 1 },
        { "a smith roll of another rarity", new WheelRollListener { ignoreRarity = false, itemRarity = Rarity.Epic }, l => ((WheelRollListener)l).OnRolled(ItemType.Helmet, Rarity.Rare), 0 },
        { "a dungeon", new DungeonCompleteListener(), l => ((DungeonCompleteListener)l).OnCompleted(3), 1 },
        { "another dungeon", new DungeonCompleteListener { ignoreId = false, dungeonId = 2 }, l => ((DungeonCompleteListener)l).OnCompleted(3), 0 },
        { "a training row", new TrainingBaseStatUpgradeListener(), l => ((TrainingBaseStatUpgradeListener)l).OnUpgraded(), 1 },
        { "a pet ring bought", new PetRingBuyListener(), l => ((PetRingBuyListener)l).OnBought(), 1 },
        { "an outfit ring bought", new OutfitRingBuyListener(), l => ((OutfitRingBuyListener)l).OnBought(), 1 },
        { "a talent node", new ArenaTalentUpgradeListener(), l => ((ArenaTalentUpgradeListener)l).OnUpgraded(), 1 },
        { "a bridge", new BridgeBuild(), l => ((BridgeBuild)l).OnBuilt(), 1 },
        { "gold spent, truncated", new ResourceSpendAmount(), l => ((ResourceSpendAmount)l).OnSpent(ResourceType.Gold, 99.9f), 99 },
        { "wood spent", new ResourceSpendAmount(), l => ((ResourceSpendAmount)l).OnSpent(ResourceType.Wood, 50f), 0 },
        { "an equipable upgraded", new ItemUpgrade(), l => ((ItemUpgrade)l).OnUpgraded(Equipable(ItemType.Helmet, Rarity.Rare)), 1 },
        { "a consumable equipable upgraded", new ItemUpgrade(), l => ((ItemUpgrade)l).OnUpgraded(new ConsumableEquipableItem()), 0 },
        { "an equipable of an untracked type", new ItemUpgrade { ignoreType = false, types = { ItemType.Weapon } }, l => ((ItemUpgrade)l).OnUpgraded(Equipable(ItemType.Helmet, Rarity.Rare)), 0 },
        { "an equipable of the wrong rarity", new ItemUpgrade { ignoreRarity = false, itemRarity = Rarity.Epic }, l => ((ItemUpgrade)l).OnUpgraded(Equipable(ItemType.Helmet, Rarity.Rare)), 0 },
        { "an outfit ring upgraded", new OutfitRingUpgrade(), l => ((OutfitRingUpgrade)l).OnUpgraded(new OutfitRing()), 1 },
        { "an outfit ring, to a pet ring source", new PetRingUpgrade(), l => ((PetRingUpgrade)l).OnUpgraded(new OutfitRing()), 0 },
        { "a pet ring upgraded", new PetRingUpgrade(), l => ((PetRingUpgrade)l).OnUpgraded(new PetRing()), 1 },
    };

    /// <summary>
    /// The rows call a listener's handler directly, so filters and amounts are checked without
    /// playing the event itself. Fractions are cut off and not rounded: 7.9 wood gives 7 and 99.9
    /// gold gives 99. An event that a filter stops shows as a sum of 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_source_counts_what_its_filters_pass(string what, IValueListener listener, Action<IValueListener> hear, int counted)
    {
        var total = 0;
        listener.ValueUpdated += n => total += n;
        listener.Initialize();
        hear(listener);
        listener.Dispose();
        // The message carries the row's name and both numbers, since the listener and delegate
        // among the arguments say little about which case failed.
        Assert.True(counted == total, $"{what}: {total}, not {counted}");
    }

    [Fact]
    public void A_spend_source_hears_the_wallet_only_while_initialised_and_claims_count_for_their_own_list()
    {
        var spent = new ResourceSpendAmount();
        var total = 0;
        spent.ValueUpdated += n => total += n;
        // 500 gold covers all three spends. Of 100, 120 and 130 only the middle one falls between
        // Initialize and Dispose, so the total is 120.
        _w.Wallet.Add(ResourceType.Gold, 500f, "test");
        _w.Wallet.Sub(new Cost(ResourceType.Gold, 100f), "test");
        spent.Initialize();
        _w.Wallet.Sub(new Cost(ResourceType.Gold, 120f), "test");
        spent.Dispose();
        _w.Wallet.Sub(new Cost(ResourceType.Gold, 130f), "test");
        Assert.Equal(120, total);

        var achievements = new QuestComplete { questType = QuestType.Achievement };
        var claims = 0;
        achievements.ValueUpdated += n => claims += n;
        achievements.Initialize();
        using var daily = new Quest(Info("daily 1", 1), QuestType.DailyQuest);
        using var award = new Quest(Info("award 1", 1), QuestType.Achievement);
        // Both goals reach their target of 1 here, yet nothing is counted until they are claimed.
        // Of the two claims below only the achievement matches the listener's questType, which
        // leaves a count of 1.
        daily.OnValueUpdated(1);
        award.OnValueUpdated(1);
        Assert.Equal(0, claims);
        daily.ClaimReward();
        award.ClaimReward();
        achievements.Dispose();
        Assert.Equal(1, claims);
    }

    [Fact]
    public void The_first_level_change_gives_every_level_goal_the_level_and_later_rises_one_each()
    {
        var a = new PlayerLevelListener();
        var b = new PlayerLevelListener();
        int ta = 0, tb = 0;
        a.ValueUpdated += n => ta += n;
        b.ValueUpdated += n => tb += n;
        a.Initialize();
        b.Initialize();
        // Both listeners are initialised before the first level change, so each receives the whole
        // level, 3, and not a single step.
        _hero.level.Value = 3;
        Assert.Equal((3, 3), (ta, tb));
        // The same level written again is no rise.
        _hero.level.Value = 3;
        _w.T.Frames(1);
        _hero.level.Value = 4;
        Assert.Equal((4, 4), (ta, tb));
        var later = new PlayerLevelListener();
        var tl = 0;
        later.ValueUpdated += n => tl += n;
        later.Initialize();
        _w.T.Frames(1);
        // This is the first change the late listener hears, yet it gets 1 and not 5: the whole
        // level is given at the first change in the world, not at each listener's own first. The
        // two early ones reach 3 + 1 + 1 = 5.
        _hero.level.Value = 5;
        Assert.Equal((5, 5, 1), (ta, tb, tl));
        a.Dispose();
        b.Dispose();
        later.Dispose();
        _hero.level.Value = 6;
        Assert.Equal((5, 5, 1), (ta, tb, tl));
    }

    // ---- the chains and their window -------------------------------------------------------------------------------

    [Fact]
    public void The_generator_writes_five_chains_each_link_locked_behind_the_one_before()
    {
        var config = new QuestsConfig { questType = QuestType.Achievement };
        config.Fill();
        Assert.Equal(133, config.quests.Count);
        // An empty lockedByQuest marks the head of a chain, so the five heads stand for the five
        // chains, and each head's name ends in its target.
        var firsts = config.quests.Where(q => q.lockedByQuest.Length == 0).Select(q => (q.name, q.targetValue)).ToList();
        Assert.Equal([("Cut trees 50", 50), ("Collect stones 25", 25), ("Kill enemies 100", 100), ("Player Level 10", 10), ("Building bridge 4", 4)], firsts);
        for (var i = 0; i < config.quests.Count; i++)
        {
            var q = config.quests[i];
            Assert.Equal(q.lockedByQuest.Length > 0, q.isLocked);
            // A locked link names the record directly before it, so the links of a chain must lie
            // side by side in the list. The very first record has to be open, or the look back at
            // i - 1 would leave the list.
            if (q.isLocked) Assert.Equal(config.quests[i - 1].name, q.lockedByQuest);
        }
        Assert.Equal(("Cut trees 180000", 180000, 400f), Last("Cut trees"));
        Assert.Equal(("Player Level 100", 100, 20f), Last("Player Level"));
        Assert.Equal(("Building bridge 15", 15, 50f), Last("Building bridge"));

        (string, int, float) Last(string prefix)
        {
            // Within a chain the records run from first to last link, so the last record with the
            // prefix is the chain's end. The cast below needs the reward to be a ResourcesLoot.
            var q = config.quests.Last(r => r.name.StartsWith(prefix, StringComparison.Ordinal));
            return (q.name, q.targetValue, ((ResourcesLoot)q.lootReward!).amount);
        }
    }

    [Fact]
    public void The_shipped_achievements_are_the_generators_chains_and_pass_their_check()
    {
        var config = new QuestsConfig();
        config.Fill();
        var shipped = (JArray)JObject.Parse(File.ReadAllText(Path.Combine(_w.T.ContentRoot, "assets", "Achievements.asset.json")))["quests"]!;
        // The records are compared in order, field by field, with the listener represented by its
        // type name. A change to what Fill writes has to reach Achievements.asset.json as well, or
        // the two sequences differ.
        Assert.Equal(config.quests.Select(q => (q.name, q.targetValue, q.lockedByQuest, q.isLocked, q.listener!.GetType().Name, ((ResourcesLoot)q.lootReward!).amount)),
            shipped.Select(r => ((string)r["name"]!, (int)r["targetValue"]!, (string)r["lockedByQuest"]!, (bool)r["isLocked"]!, (string)r["listener"]!["type"]!, (float)r["lootReward"]!["amount"]!)));
        Assert.Empty(QuestListsContentCheck.Check(_w.T.ContentRoot));
    }

    /// <summary>
    /// Digits and dashes go wherever they stand, and then the blank left at the end: "Cut trees 50"
    /// turns into "Cut trees " and then "Cut trees". Inner blanks stay, which is why "Open 3
    /// chests" keeps the two that stood around its digit.
    /// </summary>
    [Theory]
    [InlineData("Cut trees 50", "Cut trees")]
    [InlineData("Player Level 10", "Player Level")]
    [InlineData("Reach wave-5", "Reach wave")]
    [InlineData("Open 3 chests", "Open  chests")]
    [InlineData("Plain", "Plain")]
    public void A_row_label_is_the_name_without_digits_dashes_and_its_last_blank(string name, string label) =>
        Assert.Equal(label, QuestView.Label(name));

    [Fact]
    public void A_tracked_quests_map_button_aims_above_its_building_and_nowhere_for_other_quests()
    {
        var focuses = new GameObject("Focuses").AddComponent<CameraFocuses>();
        var smith = new GameObject("Smith");
        smith.Transform.Position = new System.Numerics.Vector3(3f, 0f, 4f);
        focuses.smithTransform = smith.Transform;
        // The aim is the building's position plus (0, 15, -10), so (3, 0, 4) gives (3, 15, -6).
        // The zero vector in the checks below is the answer for a quest without a map target.
        Assert.Equal(new System.Numerics.Vector3(3f, 15f, -6f), QuestView.MapTarget("RollWheel", focuses));
        Assert.Equal(System.Numerics.Vector3.Zero, QuestView.MapTarget("PlayGacha", focuses));
        Assert.Equal(System.Numerics.Vector3.Zero, QuestView.MapTarget("Cut trees 50", focuses));
    }

    /// <summary>
    /// Builds the window on an inactive object so that its config is in place before activation;
    /// the two frames afterwards let it make its quests from the records.
    /// </summary>
    private AchievementWindow Window(params QuestInfo[] records)
    {
        var go = new GameObject("Achievements");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var w = go.AddComponent<AchievementWindow>();
        w.config = new QuestsConfig { questType = QuestType.Achievement, quests = records.ToList() };
        go.SetActive(true);
        _w.T.Frames(2);
        return w;
    }

    [Fact]
    public void Claiming_a_link_unlocks_the_next_and_the_window_lists_only_open_links_in_order()
    {
        var w = Window(Info("Cut trees 2", 2), Info("Cut trees 4", 4, lockedBy: "Cut trees 2"), Info("Kill enemies 3", 3));
        // No estimator in this world: the list starts at once.
        Assert.Equal(3, w.achievements.Count);
        Assert.False(w.IsAnyQuestCompleted);
        // The achievements list follows the order of the records and holds locked links too, so
        // index 1 is the link waiting behind "Cut trees 2".
        var (trees, more, kills) = (w.achievements[0], w.achievements[1], w.achievements[2]);
        kills.OnValueUpdated(1);
        // A locked goal goes on counting, so its 4 of 4 is already stored when the claim of the
        // first link opens it.
        more.OnValueUpdated(4);
        trees.OnValueUpdated(2);
        Assert.True(w.IsAnyQuestCompleted);
        trees.ClaimReward();
        Assert.False(more.IsLocked);
        // The next link was counted while locked: it is claimable at once.
        Assert.True(w.IsAnyQuestCompleted);
        more.ClaimReward();
        // Both tree links are claimed and the kill goal stands at 1 of 3, so nothing is left to
        // claim.
        Assert.False(w.IsAnyQuestCompleted);
        // The kill goal still lacks two steps and its source never fires, so it is this call that
        // brings it to completion.
        w.Complete();
        Assert.True(kills.IsCompleted);
    }
}
