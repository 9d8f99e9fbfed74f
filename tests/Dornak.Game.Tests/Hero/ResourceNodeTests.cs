/*
 * Follows a resource node from the first hit to its payout, its respawn and its daily limit, and
 * checks the numbers that balance it by zone and size. The constructor sets up a hero, the game
 * systems and a refill system, and starts the clock at 10:00:00; MakeNode then adds an active node
 * to that world. Tests hit the node with ApplyDamage, move the clock with At and call Step to run
 * the refill pass by hand. Mined amounts arrive through a static event into _mined, so the handler
 * must be removed again in Dispose. Two further tests cover a breakable object and the enemies
 * that a hit on a node provokes.
 */
using System.Numerics;
using Dornak.Features.Attack.Providers;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Resources.Source;
using Dornak.Features.Resources.Systems;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.Hero;

/// <summary>Resource nodes: mining, the one payout, the drop bonus, the state objects, respawn and the daily count, and the balance.</summary>
public sealed class ResourceNodeTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly Player _hero;
    /// <summary>
    /// The same instance runs in the engine's frames, where the constructor registers it, and in
    /// Step, where a test chooses the moment and the frame number.
    /// </summary>
    private readonly ResourceRefillSystem _refill = new();
    private readonly List<(ResourceType type, float amount)> _mined = new();
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed.
    /// </summary>
    private readonly Action<ResourceType, float> _onMined;
    /// <summary>
    /// Counts the calls to Step, apart from the engine's own frames. The daily check depends on
    /// this number, being made on multiples of DailyCheckFrames.
    /// </summary>
    private int _frame;

    public ResourceNodeTests()
    {
        _hero = _w.AddHero(new Vector3(0, 0, -10));
        _w.StartSystems(windows: false);
        EcsModule.For(_w.Engine).CreateSystems("", "nodes").Add(_refill).Start();
        _onMined = (t, a) => _mined.Add((t, a));
        Node.OnMinedResources += _onMined;
        At(10, 0, 0);
        _w.Frame();
    }

    public void Dispose()
    {
        // The event is static and outlives the test. A handler left on it would keep this instance
        // alive and go on recording the nodes of later tests.
        Node.OnMinedResources -= _onMined;
        _w.Dispose();
    }

    private ManualClock Clock => _w.W.T.Clock;
    private long Now => FloatExtension.UtcNowSeconds();
    private float Wallet(ResourceType t) => _w.W.Wallet.GetResource(t).GetAmount();

    /// <summary>
    /// Moves the clock within one fixed day, in UTC. Tests that need another day set Clock.UtcNow
    /// themselves.
    /// </summary>
    private void At(int h, int m, int s) => Clock.UtcNow = new DateTime(2026, 3, 10, h, m, s, DateTimeKind.Utc);

    /// <summary>
    /// The object stays inactive until its fields, states and collider are in place, so the node
    /// starts up with them, and one frame then lets it initialise. A full node takes baseAmount /
    /// coef damage to spend. The stored state goes by position, so a second live node in the same
    /// test needs its own "at", as two at one place are a content error.
    /// </summary>
    private Node MakeNode(ResourceType type = ResourceType.Wood, float baseAmount = 10f, float coef = 0.5f, float respawn = 200f, int maxCount = 0,
        Vector3? at = null, string name = "Node")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = at ?? new Vector3(5, 0, 5);
        var node = go.AddComponent<Node>();
        node.type = type;
        node.baseAmount = baseAmount;
        node.miningCoef = coef;
        node.respawnTime = respawn;
        node.maxCount = maxCount;
        foreach (var s in new[] { "Whole", "Damaged", "Spent" })
        {
            var state = new GameObject(s);
            state.Transform.SetParent(go.Transform);
            state.SetActive(s == "Whole");
            node.states.Add(state);
        }
        node.collider = go.AddComponent<SphereCollider>();
        go.AddComponent<ResourceProvider>();
        go.AddComponent<AttackTargetProvider>();
        go.SetActive(true);
        _w.Frame();
        return node;
    }

    /// <summary>
    /// Runs just the refill pass at the clock's current second. Each call counts as the next frame,
    /// whether or not the clock has moved.
    /// </summary>
    private void Step() => _refill.Step(Now, ++_frame);

    /// <summary>
    /// Gives 0 for whole, 1 for damaged and 2 for spent, the order in which MakeNode adds the
    /// states, or -1 if none is active.
    /// </summary>
    private static int Shown(Node n) => n.states.FindIndex(s => s.ActiveSelf);

    private void AddStat(StatType type, float value) => _hero.playerStats!.AddModifier(new StatModifier(type, value, StatModType.Flat, this));

    [Fact]
    public void A_tree_is_spent_by_its_full_amount_over_the_mining_coefficient_with_the_wood_damage_on_every_hit()
    {
        var tree = MakeNode(baseAmount: 10f, coef: 0.5f);
        // Each hit of 6 takes 6 x 0.5 = 3, so three leave 1 of 10 and nothing is paid yet. The
        // last hit of 2 takes exactly that 1, and the whole 10 is paid at once.
        for (var i = 0; i < 3; i++) tree.ApplyDamage(6f, DamageType.Normal, null);
        Assert.Equal(1f, tree.amount.Value, 4);
        Assert.Empty(_mined);
        tree.ApplyDamage(2f, DamageType.Normal, null);
        Assert.True(tree.IsSpent);
        Assert.Equal([(ResourceType.Wood, 10f)], _mined);

        // With 2 wood damage a hit of 3 counts as 5: four hits.
        AddStat(StatType.WoodDamage, 2f);
        var other = MakeNode(baseAmount: 10f, coef: 0.5f, at: new Vector3(7, 0, 5));
        for (var i = 0; i < 3; i++) other.ApplyDamage(3f, DamageType.Normal, null);
        // A hit takes (3 + 2) x 0.5 = 2.5, so three leave 2.5 and the fourth ends at exactly 0,
        // which counts as spent.
        Assert.Equal(2.5f, other.amount.Value, 4);
        other.ApplyDamage(3f, DamageType.Normal, null);
        Assert.True(other.IsSpent);
    }

    /// <summary>
    /// The amount paid is 10 x (100 + bonus) / 100 x multiplier: a bonus of 50 at multiplier 2
    /// gives 10 x 1.5 x 2 = 30.
    /// </summary>
    public static TheoryData<ResourceType, StatType, float, float, float> Bonuses => new()
    {
        // kind, drop stat, bonus added to its 100 %, income multiplier -> paid
        { ResourceType.Wood, StatType.WoodDrop, 50f, 1f, 15f },
        { ResourceType.Wood, StatType.WoodDrop, 0f, 1f, 10f },
        { ResourceType.Wood, StatType.WoodDrop, 50f, 2f, 30f },
        { ResourceType.Stone, StatType.StoneDrop, 150f, 1f, 25f },
        // The other kind's bonus does not count.
        { ResourceType.Stone, StatType.WoodDrop, 150f, 1f, 10f },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void The_drop_bonus_is_a_percentage_taken_once_and_the_bar_and_the_mined_event_show_the_same_loot(ResourceType kind, StatType stat, float bonus, float scale, float paid)
    {
        var node = MakeNode(kind, baseAmount: 10f, coef: 1f);
        AddStat(stat, bonus);
        IncomeHelper.gameScale = scale;
        var before = Wallet(kind);
        node.ApplyDamage(10f, DamageType.Normal, null);
        // The income multiplier applies on the way into the wallet only. In the row that pays 30,
        // the node's final amount and the mined event both say 15.
        Assert.Equal(paid / scale, node.finalAmount, 3);
        Assert.Equal(before + paid, Wallet(kind), 3);
        Assert.Equal([(kind, paid / scale)], _mined);
    }

    [Fact]
    public void A_node_pays_once_on_the_hit_that_spends_it_and_later_hits_of_the_same_frame_do_nothing()
    {
        AddStat(StatType.HealthPerMine, 5f);
        _hero.currentHealth.Value = 50f;
        var node = MakeNode(ResourceType.Stone, baseAmount: 10f, coef: 1f);
        node.expReward = 7f;
        var extracted = 0;
        node.Extracted += () => extracted++;
        var exp = _hero.exp.Value;
        node.ApplyDamage(9f, DamageType.Normal, null);
        // The first hit leaves 1 and this one takes the amount to -8. The remainder is not
        // clamped, and the two hits that follow must leave it at -8, which shows that they are
        // ignored.
        node.ApplyDamage(9f, DamageType.Normal, null);
        // A splash and a late bullet reach it before the refill system ever sees it.
        node.ApplyDamage(9f, DamageType.Normal, null);
        node.ApplyDamage(9f, DamageType.Normal, null);
        Assert.Equal(10f, Wallet(ResourceType.Stone), 3);
        Assert.Single(_mined);
        Assert.Equal(1, extracted);
        // The rewards for the hero are granted once as well: 7 experience, and 5 health on top of
        // 50.
        Assert.Equal(exp + 7f, _hero.exp.Value);
        Assert.Equal(55f, _hero.currentHealth.Value);
        Assert.Equal(-8f, node.amount.Value, 3);
        // The node marks its own entity as disabled in the hit that spends it, without waiting for
        // a system to run.
        Assert.True(node.entity.Has<DisabledTargetMarker>());
        Assert.Equal(Now, node.destroyedTime.Value);
    }

    [Fact]
    public void A_cage_pays_nothing_into_the_wallet_and_frees_its_units_with_its_amount_instead()
    {
        var cage = MakeNode(ResourceType.Cage, baseAmount: 3f, coef: 1f);
        // The filter is built before the hit; the destroyed cage shows up as an entity carrying
        // the amount and the cage's transform.
        var freed = _w.World.Filter<CageDestroyedComponent>().End();
        cage.ApplyDamage(5f, DamageType.Normal, null);
        Assert.Equal(0f, Wallet(ResourceType.Cage));
        Assert.True(freed.TryGetFirst(out var e));
        Assert.Equal(3f, e.Get<CageDestroyedComponent>().amount);
        Assert.Same(cage.Transform, e.Get<CageDestroyedComponent>().transform);
    }

    public static TheoryData<float, int, bool> Fractions => new()
    {
        // amount left of 10 -> state shown (0 whole, 1 damaged, 2 spent), collider on
        { 8f, 0, true },
        { 3f, 1, true },
        { 0f, 2, false },
        { -2f, 2, false },
    };

    /// <summary>
    /// Above half the node looks whole, below half damaged, and at 0 or less spent with its
    /// collider off. Exactly half changes neither, so setting 5 after a spent state leaves the
    /// spent object showing and the collider off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fractions))]
    public void The_state_follows_what_is_left_and_exactly_half_keeps_the_one_shown(float left, int shown, bool colliderOn)
    {
        var node = MakeNode(baseAmount: 10f);
        // The amount is set directly, which avoids a payout and a respawn time, so the view has to
        // be updated by hand.
        node.amount.Value = left;
        node.UpdateState();
        Assert.Equal(shown, Shown(node));
        Assert.Equal(1, node.states.Count(s => s.ActiveSelf));
        Assert.Equal(colliderOn, node.collider!.Enabled);
        node.amount.Value = 5f;
        node.UpdateState();
        Assert.Equal(shown, Shown(node));
        Assert.Equal(colliderOn, node.collider.Enabled);
    }

    [Fact]
    public void A_spent_node_respawns_on_the_first_frame_at_or_after_its_respawn_time()
    {
        var node = MakeNode(respawn: 200f, coef: 1f);
        node.ApplyDamage(10f, DamageType.Normal, null);
        // The node was spent at 10:00:00 and needs 200 seconds. At 10:03:19 only 199 have passed;
        // at 10:03:20 the time is reached, and reaching it is enough.
        At(10, 3, 19);
        Step();
        Assert.True(node.IsSpent);
        At(10, 3, 20);
        Step();
        Assert.False(node.IsSpent);
        Assert.Equal(10f, node.amount.Value);
        Assert.False(node.entity.Has<DisabledTargetMarker>());
        Assert.Equal(0, Shown(node));
        Assert.True(node.collider!.Enabled);
    }

    [Fact]
    public void A_dungeon_node_never_comes_back()
    {
        var node = MakeNode(coef: 1f);
        node.SetupForDungeon();
        node.ApplyDamage(10f, DamageType.Normal, null);
        // Decades ahead, far beyond the respawn time of 200 seconds, so only the dungeon setup can
        // be holding the node back.
        Clock.UtcNow = new DateTime(2090, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Step();
        Assert.True(node.IsSpent);
        // An explicit request overrides the dungeon rule. The refill pass clears the flag when it
        // acts on it, so one request gives one refill.
        node.refillNow = true;
        Step();
        Assert.False(node.IsSpent);
        Assert.False(node.refillNow);
        Assert.False(node.entity.Has<DisabledTargetMarker>());
    }

    [Fact]
    public void A_node_limited_to_two_a_day_respawns_twice_then_waits_for_midnight_with_its_countdown_shown()
    {
        var node = MakeNode(respawn: 60f, coef: 1f, maxCount: 2);
        var label = new GameObject("Refresh");
        node.refreshObject = label;
        node.refreshText = label.AddComponent<Dornak.Platform.UI.Text>();
        // Never refilled: disabled at its first frame and refilled to two there, then respawned by that frame's pass with one of them.
        Assert.Equal(Now, node.lastRefill.Value);
        Assert.False(node.entity.Has<DisabledTargetMarker>());
        Assert.Equal(1, node.currentCount.Value);

        node.ApplyDamage(10f, DamageType.Normal, null);
        At(10, 1, 0);
        // The 60 seconds are over and one respawn is left, so the node returns and the count drops
        // from 1 to 0.
        Step();
        Assert.False(node.IsSpent);
        Assert.Equal(0, node.currentCount.Value);
        node.ApplyDamage(10f, DamageType.Normal, null);
        Assert.True(label.ActiveSelf);
        // The countdown runs to midnight UTC: from 10:01:00 that is 13 hours and 59 minutes.
        Assert.Equal("13:59:00", node.refreshText.text);
        At(23, 59, 59);
        // 240 steps include two daily checks. The respawn time has long passed, but the count is 0
        // and the day has not changed, so the node stays spent.
        for (var i = 0; i < 240; i++) Step();
        Assert.True(node.IsSpent);

        // Past 00:00 UTC: the next 120th frame gives the count back, the frame after respawns.
        Clock.UtcNow = new DateTime(2026, 3, 11, 0, 0, 1, DateTimeKind.Utc);
        while (_frame % ResourceRefillSystem.DailyCheckFrames != ResourceRefillSystem.DailyCheckFrames - 1) Step();
        // Midnight alone is not enough: the loop has stopped one frame short of a multiple of
        // DailyCheckFrames, so the new day has not been noticed yet.
        Assert.True(node.IsSpent);
        Step();
        // The check restores the count to 2 but leaves the node spent in this frame. The next step
        // respawns it, uses one of the two and hides the label.
        Assert.Equal(2, node.currentCount.Value);
        Assert.True(node.IsSpent);
        Step();
        Assert.False(node.IsSpent);
        Assert.Equal(1, node.currentCount.Value);
        Assert.False(label.ActiveSelf);
    }

    [Fact]
    public void What_a_node_holds_survives_a_restart_under_its_position_on_this_device_only()
    {
        var node = MakeNode(coef: 1f, at: new Vector3(1.5f, 0, -2.25f));
        node.ApplyDamage(4f, DamageType.Normal, null);
        // The position is written with two decimals and a point, and it identifies the stored
        // state. Changing this format would cut nodes off from what they have saved.
        Assert.Equal("(1.50, 0.00, -2.25)", node.positionText);
        Assert.False(node.amount.Cloud || node.destroyedTime.Cloud || node.currentCount.Cloud || node.lastRefill.Cloud);
        // Destroyed at once, so that the position is free when the second node registers there.
        // Otherwise the two would count as a content error, which the last check rules out.
        GameObject.DestroyImmediate(node.GameObject);
        var again = MakeNode(coef: 1f, at: new Vector3(1.5f, 0, -2.25f), name: "Again");
        // The hit took 4 of 10. The new node has a different name and still finds 6, so the name
        // plays no part in the lookup.
        Assert.Equal(6f, again.amount.Value);
        Assert.Null(_w.Engine.ContentError);
    }

    [Fact]
    public void Two_nodes_at_one_position_are_a_content_error_naming_both()
    {
        MakeNode(name: "First Tree");
        // A single node at the position is fine; the error appears only when the second one starts
        // up.
        Assert.Null(_w.Engine.ContentError);
        MakeNode(name: "Second Tree");
        var error = _w.Engine.ContentError;
        Assert.NotNull(error);
        Assert.Contains("'First Tree'", error!.Message);
        Assert.Contains("'Second Tree'", error.Message);
        Assert.Contains("(5.00, 0.00, 5.00)", error.Message);
    }

    [Fact]
    public void A_node_respawned_on_start_forgets_when_it_was_spent()
    {
        var node = MakeNode(coef: 1f, respawn: 1000f);
        node.ApplyDamage(10f, DamageType.Normal, null);
        GameObject.DestroyImmediate(node.GameObject);
        // Assembled by hand because respawnOnStart has to be set before activation, and MakeNode
        // returns a node that is already active.
        var go = new GameObject("Again");
        go.SetActive(false);
        go.Transform.Position = new Vector3(5, 0, 5);
        var again = go.AddComponent<Node>();
        again.respawnOnStart = true;
        go.AddComponent<ResourceProvider>();
        go.AddComponent<AttackTargetProvider>();
        go.SetActive(true);
        _w.Frame();
        Assert.Equal(0, again.destroyedTime.Value);
        // The clock has not moved since the node was spent, so it comes back here only because its
        // destroyed time was reset to 0.
        Step();
        Assert.False(again.IsSpent);
    }

    /// <summary>
    /// A respawn time of 0 leaves the choice to the zone, while a positive one is used as given,
    /// like the 30. In zone 2, class 1 has 1.5 times the amount of class 0 (49.005 against 32.67)
    /// and twice the work, with the same respawn time.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> Balances => new()
    {
        // zone, class, k, respawn asked -> amount, work, respawn
        { 2, 1, 1f, 0f, 49.005f, 287.496f, 250f },
        { 2, 0, 1f, 0f, 32.67f, 143.748f, 250f },
        { 1, 2, 0.5f, 30f, 39.6f, 498.96f, 30f },
        { 0, 2, 1f, 0f, 10f, 60f, 150f },
        { -1, 1, 1f, 0f, 5f, 40f, 100f },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void The_balance_gives_amount_work_and_respawn_by_zone_and_class(int zone, int cls, float k, float r, float amount, float work, float respawn)
    {
        var b = NodeBalance.Of(zone, cls, k, r);
        Assert.Equal(amount, b.amount, 2);
        Assert.Equal(work, b.work, 2);
        Assert.Equal(respawn, b.respawnTime);

        var node = MakeNode(ResourceType.Stone, baseAmount: 1f, coef: 1f);
        node.zoneId = zone;
        node.hardLevel = cls;
        node.expReward = 9f;
        // Balance reads the zone and class set on the node. It overwrites the base amount, the
        // coefficient and the respawn time, clears the experience reward from 9 to 0, and brings
        // finalAmount into line with the new base.
        node.Balance(k, r);
        Assert.Equal(amount, node.baseAmount, 2);
        Assert.Equal((respawn, 0f), (node.respawnTime, node.expReward));
        Assert.Equal(node.baseAmount, node.finalAmount);
        // Exactly the work in mining damage spends it.
        Assert.Equal(b.work, node.baseAmount / node.miningCoef, 1);
    }

    [Fact]
    public void Balancing_leaves_hand_balanced_nodes_and_kinds_other_than_wood_and_stone_alone()
    {
        var hand = MakeNode(baseAmount: 3f, coef: 2f);
        // The flag blocks Balance and SetSize alike: the values given to MakeNode stay, and the
        // size class remains 0 although 2 is asked for.
        hand.handBalance = true;
        hand.zoneId = 3;
        hand.Balance(1f, 0f);
        hand.SetSize(2);
        Assert.Equal((3f, 2f, 200f, 0), (hand.baseAmount, hand.miningCoef, hand.respawnTime, hand.hardLevel));
        var cage = MakeNode(ResourceType.Cage, baseAmount: 3f, coef: 2f, at: new Vector3(8, 0, 8));
        // A zone that would change the numbers of a wood or stone node; for a cage they stay at 3
        // and 2.
        cage.zoneId = 3;
        cage.Balance(1f, 0f);
        Assert.Equal((3f, 2f), (cage.baseAmount, cage.miningCoef));
    }

    /// <summary>
    /// With a negative size the roll decides: below 55 gives class 0, from 55 to below 85 class 1,
    /// from 85 class 2. A size of 0 or more is taken as it is and the roll is ignored. Zones of 0
    /// and below override both and give class 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, 3, 0)]
    [InlineData(-1, 54f, 3, 0)]
    [InlineData(-1, 55f, 3, 1)]
    [InlineData(-1, 84f, 3, 1)]
    [InlineData(-1, 85f, 3, 2)]
    [InlineData(-1, 99f, 3, 2)]
    [InlineData(2, 0f, 3, 2)]
    [InlineData(2, 0f, 0, 0)]
    [InlineData(-1, 99f, -1, 0)]
    public void The_size_class_is_drawn_for_a_negative_size_and_zone_zero_and_below_are_always_small(int size, float roll, int zone, int expected)
    {
        var node = MakeNode();
        // Starts at a scale other than 1, so the check below can tell that SetSize puts the scale
        // back to one.
        node.Transform.LocalScale = new Vector3(2, 2, 2);
        node.zoneId = zone;
        node.SetSize(size, roll);
        Assert.Equal(expected, node.hardLevel);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }

    [Fact]
    public void A_damagable_object_of_health_ten_hit_for_four_three_times_disappears_on_the_third_hit()
    {
        var go = new GameObject("Crate");
        go.SetActive(false);
        var root = new GameObject("Model");
        root.Transform.SetParent(go.Transform);
        var crate = go.AddComponent<DamagableObject>();
        crate.objectRoot = root;
        go.AddComponent<AttackTargetProvider>();
        go.SetActive(true);
        _w.Frame();
        // Two hits of 4 leave 2 of the 10 health, and the third goes past 0. Only the model under
        // objectRoot is hidden; the entity stays and is marked as disabled.
        crate.ApplyDamage(4f, DamageType.Normal, null);
        crate.ApplyDamage(4f, DamageType.Normal, null);
        Assert.True(root.ActiveSelf);
        Assert.False(crate.entity.Has<DisabledTargetMarker>());
        crate.ApplyDamage(4f, DamageType.Normal, null);
        Assert.False(root.ActiveSelf);
        Assert.True(crate.entity.Has<DisabledTargetMarker>());
    }

    [Fact]
    public void A_hit_on_a_node_provokes_the_enemies_of_its_active_defender_spawners()
    {
        (EnemySpawner spawner, Enemy enemy) Guard(string name, bool active)
        {
            // Only the spawner's object takes the active flag; the enemy has a body of its own
            // that stays active in both cases. The difference in the result therefore comes from
            // the spawner.
            var go = new GameObject(name);
            var spawner = go.AddComponent<EnemySpawner>();
            var body = new GameObject(name + " Enemy");
            var enemy = body.AddComponent<Enemy>();
            var e = _w.World.NewEntity();
            // The spawner's list holds entities, so the enemy is reached through the
            // EnemyComponent on its entity.
            e.Replace(new EnemyComponent { enemy = enemy });
            spawner.spawnedEnemies.Add(e);
            go.SetActive(active);
            return (spawner, enemy);
        }
        var (awake, guard) = Guard("Guards", true);
        var (asleep, sleeper) = Guard("Sleeping Guards", false);
        // With a coefficient of 0.1 the hit takes only 0.1 of the 10, so it is the hit itself that
        // provokes the guards and not the node being spent.
        var node = MakeNode(coef: 0.1f);
        node.Defenders.Add(awake);
        node.Defenders.Add(asleep);
        node.ApplyDamage(1f, DamageType.Normal, null);
        Assert.Equal(Enemy.ProvokedSeconds, guard.remainingAggressionTime);
        Assert.Equal(0f, sleeper.remainingAggressionTime);
    }
}
