/*
 * Runs the auto-play bot against a small built island and checks its simulated clock, its item
 * handling and what it credits to the wallet. The constructor prepares a hero with known stats and
 * a registered inventory; the tests add items, an enemy group or a tree, and then call single bot
 * steps directly. One test goes through a whole engine frame instead, to see whether the bot runs
 * by itself. Wallet, inventory and services are shared through the world object, which is disposed
 * after each test.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.DailyEstimate;

/// <summary>The auto-play bot on a small island: its clock, records, merges, equipment choice and what a frame earns.</summary>
public sealed class AutoPlayBotTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    private readonly Inventory _inventory;

    public AutoPlayBotTests()
    {
        _hero = _w.AddHero();
        var stats = new PlayerStats();
        foreach (var (type, value) in new[] { (StatType.Attack, 10f), (StatType.AttackSpeed, 120f), (StatType.Health, 100f), (StatType.Speed, 100f), (StatType.GoldDrop, 100f) })
            stats.stats[type] = new Stat(type.ToString(), type, value, true);
        _hero.playerStats = stats;
        // The inventory is created by hand, so its config is assigned and OnAwake called here,
        // before it is registered as the service.
        _inventory = new Inventory { itemConfig = ContentDatabase.For(_w.T.Engine).GetAsset<ItemConfig>("ItemConfig") };
        _inventory.OnAwake();
        Service<Inventory>.Set(_inventory);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Initialize runs before the hero is assigned, and whatever the bot should find on the island
    /// has to exist before this call.
    /// </summary>
    private BotGPM Bot(bool equip = false)
    {
        var bot = new GameObject("Estimate").AddComponent<BotGPM>();
        bot.Initialize();
        bot.player = _hero;
        bot.equipBestLoot = equip;
        return bot;
    }

    private EquipableItem Item(ItemType type, ItemClassType cls, Rarity rarity, int level = 1)
    {
        // The cast takes the config type from the number of the item type, so the two enums must
        // agree for the kinds used here.
        var item = new EquipableItem { itemType = type, configType = (ItemConfigType)(int)type, itemClassType = cls, rarity = rarity, level = level };
        item.Init(_inventory.Config, 0);
        _inventory.eItems.Add(item);
        return item;
    }

    /// <summary>
    /// A step of 13000 s begins one day, just as 6000 s does, because a frame begins one day at
    /// most. 1900 s holds three record periods and needs three frames to write them; two further
    /// frames add nothing.
    /// </summary>
    [Theory]
    // simulated seconds a frame, frames -> days begun, records written
    [InlineData(13000f, 1, 1, 1)]
    [InlineData(6000f, 1, 1, 1)]
    [InlineData(1900f, 3, 0, 3)]
    [InlineData(1900f, 5, 0, 3)]
    [InlineData(700f, 4, 0, 1)]
    [InlineData(100f, 10, 0, 0)]
    public void A_day_begins_at_most_once_a_frame_and_records_catch_up_one_a_frame(float step, int frames, int days, int records)
    {
        var bot = Bot();
        // The whole step falls in the first frame. The later ones add a negligible 0.001 s, so
        // what they write is backlog.
        for (var i = 0; i < frames; i++) bot.AdvanceTime(i == 0 ? step : 0.001f);
        Assert.Equal(days, bot.cntDay);
        Assert.Equal(records, bot.blob.botData.Count);
        Assert.Equal(records, bot.currentSnaps.Count);
        // lastWrite moves on by whole periods and not to the current time, otherwise the backlog
        // would be lost after the first record.
        Assert.Equal(records * BotGPM.RecordPeriod, bot.lastWrite);
    }

    /// <summary>
    /// Six items become four: three helmets turn into one. The gloves share class and rarity with
    /// the two boots, so the pair would become a triple if the merge ignored the item type. The
    /// class of the new helmet is drawn, hence the range check.
    /// </summary>
    [Fact]
    public void Three_alike_merge_into_one_of_the_next_rarity_and_a_pair_stays()
    {
        var bot = Bot();
        for (var i = 0; i < 3; i++) Item(ItemType.Helmet, ItemClassType.Fire, Rarity.Uncommon);
        Item(ItemType.Boots, ItemClassType.Poison, Rarity.Rare);
        Item(ItemType.Boots, ItemClassType.Poison, Rarity.Rare);
        Item(ItemType.Gloves, ItemClassType.Poison, Rarity.Rare);
        bot.Merge();
        Assert.Equal(4, _inventory.eItems.Count);
        var helmets = _inventory.eItems.Where(i => i.itemType == ItemType.Helmet).ToList();
        Assert.Equal(Rarity.Rare, Assert.Single(helmets).rarity);
        Assert.InRange((int)helmets[0].itemClassType, 1, 3);
        Assert.Equal(2, _inventory.eItems.Count(i => i.itemType == ItemType.Boots && i.rarity == Rarity.Rare));
    }

    [Fact]
    public void Three_common_items_without_class_merge_into_an_uncommon_one_with_a_class()
    {
        var bot = Bot();
        for (var i = 0; i < 3; i++) Item(ItemType.Armor, ItemClassType.None, Rarity.Common);
        bot.Merge();
        var merged = Assert.Single(_inventory.eItems);
        Assert.Equal(Rarity.Uncommon, merged.rarity);
        Assert.NotEqual(ItemClassType.None, merged.itemClassType);
        Assert.NotEmpty(merged.stats);
    }

    /// <summary>
    /// The Epic weapon loses to a Rare one because its class is not the preferred one, so class is
    /// filtered before strength is compared. The two armors share a rarity, and level 5 beats level
    /// 3.
    /// </summary>
    [Fact]
    public void The_bot_wears_the_strongest_item_of_the_preferred_class_or_none_and_takes_any_class_for_the_wear()
    {
        var bot = Bot(equip: true);
        var poisonWeapon = Item(ItemType.Weapon, ItemClassType.Poison, Rarity.Epic);
        var fireWeapon = Item(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare);
        var wear = Item(ItemType.Wear, ItemClassType.Poison, Rarity.Uncommon);
        var armorLow = Item(ItemType.Armor, ItemClassType.None, Rarity.Uncommon, 3);
        var armorHigh = Item(ItemType.Armor, ItemClassType.Electro, Rarity.Uncommon, 5);
        bot.TryEquip();
        Assert.False(poisonWeapon.isEquiped);
        Assert.True(fireWeapon.isEquiped);
        Assert.True(wear.isEquiped);
        Assert.True(armorHigh.isEquiped);
        Assert.False(armorLow.isEquiped);
        Assert.Same(fireWeapon, bot.EquippedItems[ItemType.Weapon]);
        Assert.Same(wear, bot.EquippedItems[ItemType.Wear]);
    }

    [Fact]
    public void Without_the_equip_switch_the_bot_only_reads_what_is_worn()
    {
        var bot = Bot();
        var weapon = Item(ItemType.Weapon, ItemClassType.Fire, Rarity.Rare);
        bot.TryEquip();
        Assert.False(weapon.isEquiped);
        Assert.Empty(bot.EquippedItems);
    }

    /// <summary>
    /// Null for the wear means no class filter, which is why the Poison wear is put on in the equip
    /// test above.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Weapon, ItemClassType.Fire)]
    [InlineData(ItemType.Helmet, ItemClassType.Fire)]
    [InlineData(ItemType.Armor, ItemClassType.Electro)]
    [InlineData(ItemType.Gloves, ItemClassType.Electro)]
    [InlineData(ItemType.Boots, ItemClassType.Fire)]
    [InlineData(ItemType.Wear, null)]
    public void Each_kind_has_its_preferred_class(ItemType type, ItemClassType? preferred)
    {
        Assert.Equal(preferred, BotGPM.PreferredClass(type));
    }

    [Fact]
    public void The_gathering_line_shows_the_minute_rates_with_one_decimal()
    {
        Assert.Equal("Wood [30.0 - 27.5] / [15.0]", BotGPM.GatherLine(ResourceType.Wood, 1f, 0.5f, 55f, 0.5f, 0.25f));
    }

    [Fact]
    public void A_bot_frame_credits_gathering_and_kills_and_keeps_the_fraction_of_a_kill()
    {
        // One group: 100 health, 22 s to clear, 44 gold every 60 s; a tree of 24 wood every 100 s.
        var group = new GameObject("Group").AddComponent<EnemySpawner>();
        group.enemyStats.maxHealth = 100f;
        group.enemyStats.damage = 1f;
        group.respawnTime = 60;
        group.lootResources[ResourceType.Gold] = 44f;
        var go = new GameObject("Tree");
        // The tree stays inactive until its figures are set, so its component wakes with the final
        // amount and respawn time.
        go.SetActive(false);
        var tree = go.AddComponent<Node>();
        tree.baseAmount = 24f;
        tree.respawnTime = 100f;
        go.SetActive(true);
        // The bot comes last, when the group and the tree are already in place. The balances are
        // read after that as the base for the differences below.
        var bot = Bot();
        var gold = _w.Wallet[ResourceType.Gold];
        var wood = _w.Wallet[ResourceType.Wood];
        // 0.1 s at 100 times: 10 simulated seconds; a kill every 60 s, so 10 / 60 of one carried.
        bot.BotUpdate(0.1f);
        Assert.Equal(10f, bot.fakePlayTime, 3);
        Assert.Equal(10f / 60f, group.botCountFarmed, 3);
        Assert.Equal(0f, bot.mobKilled);
        Assert.True(_w.Wallet[ResourceType.Wood] > wood);
        Assert.Equal(_w.Wallet[ResourceType.Wood] - wood, bot.botTotalMining[ResourceType.Wood], 3);
        // Seven frames: 70 s, one whole kill.
        for (var i = 0; i < 6; i++) bot.BotUpdate(0.1f);
        Assert.Equal(1f, bot.mobKilled);
        Assert.Equal(gold + 44f, _w.Wallet[ResourceType.Gold], 3);
        Assert.NotEmpty(bot.GPSList);
        // The tally lines are written before the frame's farming: the next frame shows the kill.
        bot.BotUpdate(0.1f);
        Assert.Contains(bot.miningString, l => l.StartsWith("Gold = 44.0", StringComparison.Ordinal));
    }

    /// <summary>
    /// The enabled switch alone is not enough: the bot also needs a debug build, the console
    /// preference or the simulation setting. In a debug build all three cases therefore expect it
    /// to run.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_bot_plays_only_with_a_debug_console_or_in_a_folder_marked_for_simulation(bool console, bool marked)
    {
        // Both marks are stored before the bot is created, so it meets them from its first moment
        // on.
        if (console) _w.T.Store.SetInt(DebugConsole.PreferenceKey, 1);
        if (marked) _w.Services.Settings.Set(BotSimulation.SettingKey, true);
        var bot = Bot();
        bot.botEnabled = true;
        var expected = DebugConsole.IsDebugBuild || console || marked;
        Assert.Equal(expected, bot.BotRunning);
        // A real frame checks that the flag is obeyed: simulated time advances just when
        // BotRunning is true.
        _w.T.Frame();
        Assert.Equal(expected, bot.fakePlayTime > 0f);
    }
}
