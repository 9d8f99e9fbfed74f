/*
 * Runs an enemy through hits, death, loot, pooling and its smaller rules inside a small game
 * world. Tests that need the world usually put a half-healed hero in it, add a spawner and an
 * enemy, call the enemy directly and read back its fields, the hero's health or the wallet. xUnit
 * builds a new instance of the class for each case and disposes it afterwards, so no case sees
 * another's world. The weighted pick, crowd speed and death report are static functions, checked
 * by value alone.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Game.Tests.Hero;

namespace Dornak.Game.Tests.Enemies;

public class EnemyTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The hero stands at 50 of 100 health, which leaves room for a heal to show. The gold drop is
    /// a percentage: 100 pays the spawner's gold as it is, 150 pays half as much again.
    /// </summary>
    private Player Hero(float healthPerMine = 0f, float goldDrop = 100f)
    {
        var stats = HeroWorld.Stats(health: 100f);
        stats.stats[StatType.HealthPerMine] = new Stat("HealthPerMine", StatType.HealthPerMine, healthPerMine, true);
        stats[StatType.GoldDrop]!.baseValue = goldDrop;
        // The base value is written straight into the field, so the stat has to be marked dirty by
        // hand for its value to be worked out again.
        stats[StatType.GoldDrop]!.isDirty = true;
        var hero = _w.H.AddHero(new Vector3(0, 0, -8), stats);
        hero.currentHealth.Value = 50f;
        return hero;
    }

    [Theory]
    [InlineData(50f, 0, 50f)]   // exactly the remaining health: no heal
    [InlineData(60f, 1, 50f)]   // past it: one heal
    [InlineData(10f, 0, 10f)]
    public void Only_the_killing_blow_that_goes_below_zero_heals_the_hero_and_a_dead_enemy_heals_nothing(float hit, int heals, float lost)
    {
        // With 5 health per kill, the hit of 60 takes the hero from 50 to 55, while the hit of
        // exactly 50 kills and leaves him at 50. The loss reported to listeners is capped at the
        // health that was left, so 60 is reported as 50.
        var hero = Hero(healthPerMine: 5f);
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero), new Vector3(2, 0, 2));
        var lostSeen = 0f;
        enemy.onEnemyDamaged += (_, l) => lostSeen = l;

        enemy.ApplyDamage(hit, DamageType.Normal, hero);
        Assert.Equal(50f + 5f * heals, hero.currentHealth.Value);
        Assert.Equal(lost, lostSeen);

        // Splash, poison and bullets hitting the body again heal no more.
        enemy.ApplyDamage(30f, DamageType.Poison, hero);
        enemy.ApplyDamage(30f, DamageType.Normal, hero);
        // After a first hit of 10 the enemy has 40 left: the poison takes it to 10 and the last 30
        // goes past zero, so the one heal comes here. In the other two cases the body is already
        // dead and the hero's health must stay where the first hit left it.
        var afterKill = hit >= 50f ? 50f + 5f * heals : 50f + 5f;
        Assert.Equal(afterKill, hero.currentHealth.Value);
        Assert.Equal(0f, enemy.Health);
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false: a guard written as
    /// "damage &lt;= 0" would let it through and turn the health into NaN. The aggression time must
    /// stay at zero too, so an empty hit does not provoke the enemy.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Hits_of_no_damage_change_nothing(float damage)
    {
        Hero();
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero), new Vector3(2, 0, 2));
        enemy.ApplyDamage(damage, DamageType.Normal, null);
        Assert.Equal(50f, enemy.Health);
        Assert.Equal(0f, enemy.remainingAggressionTime);
    }

    [Fact]
    public void A_child_with_a_living_parent_passes_every_hit_to_the_parent_and_dies_with_it()
    {
        Hero();
        var spawner = _w.AddSpawner(Vector3.Zero);
        var parent = _w.AddEnemy(spawner, new Vector3(2, 0, 2));
        var child = _w.AddEnemy(spawner, new Vector3(4, 0, 2));
        child.SetParentEnemy(parent);
        // Both kinds of hit go the same way: 20 and 5 come off the parent's 50 and leave 25, while
        // the child keeps its full 50.
        child.ApplyDamage(20f, DamageType.Normal, null);
        child.ApplyPetDamage(5f, DamageType.PetMelee);
        Assert.Equal(50f, child.Health);
        Assert.Equal(25f, parent.Health);
        // The parent is killed by a direct call although it has 25 health left. The child, still
        // at 50, can only have reached its death state through the parent.
        parent.OnDeath();
        Assert.Equal(StateType.Death, child.enemyStateController!.CurrentState);
    }

    [Theory]
    [InlineData(DamageType.Poison, 2.2f, 1.0f)]
    [InlineData(DamageType.Fire, 1.7f, 0.5f)]
    [InlineData(DamageType.Shock, 4.2f, 1.6f)]
    [InlineData(DamageType.Normal, 2.8f, 1.2f)]
    [InlineData(DamageType.Range, 2.8f, 1.2f)]
    public void A_hit_floats_its_number_sized_and_timed_by_its_kind(DamageType type, float size, float life)
    {
        Hero();
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero), new Vector3(2, 0, 2));
        // The health bar hangs 2 above the enemy, and the number is expected at that spot rather
        // than at the enemy's feet.
        var bar = new GameObject("Bar").AddComponent<HPBarAPI>();
        bar.Transform.SetParent(enemy.Transform, false);
        bar.Transform.LocalPosition = new Vector3(0, 2, 0);
        enemy.hpBar = bar;
        var requests = EcsWorld.Default.Filter<SpawnFloatingNumberComponent>().End();
        // Numbers are requested as entities in the default world, not handed back by the hit, so
        // the test compares the count before and after.
        var before = requests.Count;

        enemy.ApplyDamage(12.5f, type, null);

        Assert.Equal(before + 1, requests.Count);
        SpawnFloatingNumberComponent last = default;
        // The filter gives no direct access to its newest entity; the loop keeps the last one it
        // yields and takes that as the new request.
        foreach (var e in requests) last = e.Get<SpawnFloatingNumberComponent>();
        Assert.Equal(size * Enemy.FontPointsPerUnit, last.size);
        Assert.Equal(life, last.timeAlive);
        Assert.Equal(12.5f.Format(), last.text);
        Assert.Equal(enemy.Transform.Position + new Vector3(0, 2, 0), last.position);
    }

    [Fact]
    public void Only_gold_grows_with_the_heros_gold_drop_and_the_loot_follows_the_stat()
    {
        var hero = Hero(goldDrop: 150f);
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero, gold: 10f), new Vector3(2, 0, 2));
        // Single throws when a resource has no entry or two, so each look-up also checks that the
        // loot holds exactly one entry of that kind.
        float Paid(ResourceType t) => enemy.stats.loot.OfType<ResourcesLoot>().Single(l => l.resourceType == t).amount;
        // 10 gold at 150 percent is 15. The wood stays at 4 whatever the percentage, here and
        // after the change to 200.
        Assert.Equal(15f, Paid(ResourceType.Gold));
        Assert.Equal(4f, Paid(ResourceType.Wood));

        hero.GetStat(StatType.GoldDrop)!.baseValue = 200f;
        hero.GetStat(StatType.GoldDrop)!.isDirty = true;
        // The read is made for its effect and the result is thrown away: the next line expects the
        // loot of an enemy already standing there to have followed the stat, with no call on the
        // enemy itself.
        _ = hero.GetStat(StatType.GoldDrop)!.Value;
        Assert.Equal(20f, Paid(ResourceType.Gold));
        Assert.Equal(4f, Paid(ResourceType.Wood));
    }

    [Fact]
    public void The_loot_credits_the_wallet_and_tells_the_gold_listeners_once()
    {
        Hero(goldDrop: 100f);
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero, gold: 10f), new Vector3(2, 0, 2));
        var wallet = ResourcesData.Current!;
        // The amounts are noted first and only the gain is compared, so the test does not depend
        // on what the wallet starts with.
        var gold0 = wallet.GetResource(ResourceType.Gold).GetAmount();
        var wood0 = wallet.GetResource(ResourceType.Wood).GetAmount();
        var told = new List<float>();
        Action<float> h = told.Add;
        // The event is static and outlives this test's world. The handler is kept in a variable so
        // the same delegate can be removed, and the finally block removes it even when the drop
        // throws.
        Enemy.OnGoldCollected += h;
        try { enemy.DropLoot(); }
        finally { Enemy.OnGoldCollected -= h; }
        // Wood is credited by the same call, yet the listeners hear one amount, the 10 gold.
        Assert.Equal([10f], told);
        Assert.Equal(gold0 + 10f, wallet.GetResource(ResourceType.Gold).GetAmount());
        Assert.Equal(wood0 + 4f, wallet.GetResource(ResourceType.Wood).GetAmount());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kill_tests_every_drop_stream_in_order_and_only_an_enemy_that_drops_items_gives_them(bool dropItems)
    {
        var hero = Hero();
        var config = ItemModel.ItemFixture.Config();
        // A dropped item may be any of the six worn kinds.
        for (var t = 0; t < 6; t++)
            if (!config.itemData.ContainsKey((ItemConfigType)t))
            {
                // The same number is used as config key and as item type, so the two enums must
                // agree on the six worn kinds. Entries the fixture already holds are kept.
                var data = new ItemData { name = ((ItemConfigType)t).ToString(), type = (ItemType)t };
                foreach (var c in Enum.GetValues<ItemClassType>()) data.icons[c] = "icon";
                config.itemData[(ItemConfigType)t] = data;
            }
        var inventory = new Inventory { itemConfig = config };
        hero.inventory = inventory;
        // Streams that always pass (a tiny kill count per drop) and one that never does; none stops the walk.
        inventory.listDrops =
        [
            new DropRandomStream("Always rare", DropRandomStream.Day, _ => 1e-6f, x => x, 1, Rarity.Rare),
            new DropRandomStream("Never", DropRandomStream.Day, _ => 1e12f, x => x, 1, Rarity.Epic),
            new DropRandomStream(DropRandomStream.YellowBullets, DropRandomStream.Day, _ => 1e-6f, x => x, 1, Rarity.Common),
            new DropRandomStream("Always common", DropRandomStream.Day, _ => 1e-6f, x => x, 1, Rarity.Common),
        ];
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero, gold: 10f), new Vector3(2, 0, 2));
        enemy.dropItems = dropItems;
        var wallet = ResourcesData.Current!;
        // Essence is measured as a gain as well, because the yellow bullets stream pays into the
        // wallet and not into the inventory.
        var essence0 = wallet.GetResource(ResourceType.MergeEssence).GetAmount();

        enemy.DropLoot();

        var essence = wallet.GetResource(ResourceType.MergeEssence).GetAmount() - essence0;
        if (!dropItems)
        {
            // Three of the four streams would pass, so an empty inventory and no essence can only
            // come from the switch being off.
            Assert.Empty(inventory.eItems);
            Assert.Equal(0f, essence);
            return;
        }
        // Four streams give two items, in list order: the second never passes, and the third pays
        // essence instead. The common item from the fourth shows that the walk went on past both.
        Assert.Equal([Rarity.Rare, Rarity.Common], inventory.eItems.Select(i => i.rarity));
        Assert.All(inventory.eItems, i => Assert.Equal(1, i.level));
        Assert.Contains(essence, YellowBulletsLootVals.Table.Select(r => (float)r.value));
        Assert.Equal(0, inventory.listDrops[1].countDropped.Value);
    }

    [Fact]
    public void A_body_back_from_its_pool_attacks_at_its_own_speed_with_full_health()
    {
        Hero();
        var spawner = _w.AddSpawner(Vector3.Zero, new EnemyStats { maxHealth = 40f, currentHealth = 40f, attackSpeed = 1.5f });
        var enemy = _w.AddEnemy(spawner, new Vector3(2, 0, 2));
        Assert.Equal(1.5f, enemy.animator!.GetFloat(Enemy.AttackSpeedId));
        // The attack time shrinks as the speed grows: 0.35 / 1.5 is about 0.233, compared to five
        // decimals.
        Assert.Equal(0.35f / 1.5f, enemy.attackTime, 5);
        // Health and aggression are spoiled on purpose, so that values merely left over from
        // before the pool would fail the checks below.
        enemy.stats.currentHealth = 0f;
        enemy.remainingAggressionTime = 5f;
        // This is the round trip of a pooled body: given back, taken out, then initialized. The
        // checks follow the last step, by which the health is full again and the pool marker is
        // gone.
        enemy.OnReclaim();
        enemy.OnGet();
        enemy.Initialize();
        Assert.Equal(1.5f, enemy.animator.GetFloat(Enemy.AttackSpeedId));
        Assert.Equal(40f, enemy.Health);
        Assert.Equal(0f, enemy.remainingAggressionTime);
        Assert.False(enemy.entity.Has<InPoolMarker>());
    }

    /// <summary>
    /// The draw is in the units of the weights, here 0 to 100, and not a fraction. The intervals
    /// end at 50, 80 and 93, and each end belongs to the lower interval: 50 still gives 1, while
    /// 50.1 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(49.9f, 1)]
    [InlineData(50f, 1)]
    [InlineData(50.1f, 3)]
    [InlineData(80f, 3)]
    [InlineData(80.1f, 8)]
    [InlineData(93f, 8)]
    [InlineData(93.1f, 15)]
    [InlineData(100f, 15)]
    public void The_weighted_pick_takes_the_first_interval_holding_the_draw(float draw, int value)
    {
        var row = Enemy.GetRandomElementWithIntervals(YellowBulletsLootVals.Table, r => r.weight, draw);
        Assert.Equal(value, row.value);
    }

    /// <summary>
    /// The draw of 0.5 lies beyond a total weight of 0, so no interval holds it and the first
    /// element is the fallback.
    /// </summary>
    [Fact]
    public void With_no_weight_at_all_the_pick_is_the_first_element() =>
        Assert.Equal("a", Enemy.GetRandomElementWithIntervals(["a", "b"], _ => 0f, 0.5f));

    /// <summary>
    /// The change reaches its full 0.75 at a distance of 10 and stays there, so 20 behind is no
    /// faster than 10. It grows with the square of the distance: at 5 it is 0.75 * (5 / 10)² =
    /// 0.1875, which gives a factor of 1.1875.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]          // at the centre: own speed
    [InlineData(-10f, 1f, 0f, 1.75f)]     // 10 behind, moving toward it
    [InlineData(-20f, 1f, 0f, 1.75f)]
    [InlineData(10f, 1f, 0f, 0.25f)]      // 10 ahead, moving away from it
    [InlineData(-5f, 1f, 0f, 1.1875f)]    // 5 behind: a quarter of the change
    public void A_crowd_member_keeps_up_with_its_group(float ahead, float vx, float vz, float factor)
    {
        // The vector points from the member to the centre, hence the minus sign: a member 10
        // behind has the centre at +10 on x, the way it is moving.
        var toCentre = new Vector3(-ahead, 0f, 0f);
        Assert.Equal(3f * factor, ChasePlayer.CrowdSpeed(3f, toCentre, new Vector3(vx, 0, vz)), 4);
    }

    [Fact]
    public void The_loot_price_on_a_health_bar_draws_each_resource_with_the_wallets_icon()
    {
        Hero();
        var wallet = ResourcesData.Current!;
        ResourcesInitializer.Initialize(wallet);
        var spans = new List<Dornak.Platform.UI.TextSpan>();
        // The cost's text is parsed as the interface would parse it: the first span must carry the
        // icon, and the second is plain text without a sprite.
        Dornak.Platform.UI.RichText.Parse(new Cost(ResourceType.Gold, 7f).ToString(), Color.White, 20, false, true, spans);
        Assert.Equal(wallet.GetIcon(ResourceType.Gold), spans[0].Sprite);
        Assert.Null(spans[1].Sprite);
    }

    /// <summary>
    /// The two reports use different clocks: the island boss appends the seconds (1234.5) and
    /// leaves out the minutes, the fishing one appends the minutes (7) and leaves out the seconds.
    /// Comparing the JSON pins the nesting and the key names as well.
    /// </summary>
    [Theory]
    [InlineData("ExtraBoss Island 2", 1234.5f, 20, "ExtraIslands", "{\"BossNames\":{\"KillExtraBoss\":\"ExtraBoss Island 2_1234.5\"}}")]
    [InlineData("Sushi Master A", 99f, 7, "Fishing", "{\"SushiMasters\":\"Sushi Master A_7\"}")]
    public void Special_kills_report_their_spawner_with_the_play_time(string spawner, float seconds, int minutes, string name, string json)
    {
        var report = Enemy.DeathReport(spawner, seconds, minutes);
        Assert.NotNull(report);
        Assert.Equal(name, report!.Value.eventName);
        Assert.Equal(json, Newtonsoft.Json.JsonConvert.SerializeObject(report.Value.data));
    }

    [Fact]
    public void Ordinary_kills_report_nothing() => Assert.Null(Enemy.DeathReport("Wolves 3", 10f, 1));

    [Fact]
    public void A_hit_flashes_the_figure_which_gets_its_own_colours_back()
    {
        Hero();
        var colour = new Color(0.2f, 0.3f, 0.4f, 1f);
        MeshRenderer? part = null;
        var enemy = _w.AddEnemy(_w.AddSpawner(Vector3.Zero), new Vector3(2, 0, 2), parts: go =>
        {
            // The mesh is hung on the enemy through the callback, so it is in place before the
            // first hit.
            part = new GameObject("Body").AddComponent<MeshRenderer>();
            part.color = colour;
            part.Transform.SetParent(go.Transform, false);
        });
        enemy.ApplyDamage(5f, DamageType.Normal, null);
        Assert.NotEqual(colour, part!.color);
        // Twelve frames of 1/60 make 0.2 seconds, by which time the flash must be over and the
        // colour exactly the one set above, not a blend close to it.
        for (var i = 0; i < 12; i++) enemy.Process(1f / 60f);
        Assert.Equal(colour, part.color);
    }
}
