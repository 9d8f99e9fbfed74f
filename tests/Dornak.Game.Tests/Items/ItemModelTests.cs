/*
 * Checks how items are stored as JSON records and how Init turns a bare item into a usable one.
 * The record tests go through Item.RecordSettings, Item.FromRecord and ToString, and pin which
 * members are persisted and how enumerations are written. The set-up tests give each item an
 * ItemConfig and a WalletWorld, call Init first, and then look at stats, icons, modifiers, prices,
 * upgrades and chests. Upgrade tests subscribe to the static event Item.OnUpgradeItem, so they
 * must unsubscribe in a finally block or the handler would live on into other tests.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ItemModel;

public sealed class ItemRecordTests
{
    /// <summary>
    /// The expected text is a list of member=value pairs split on semicolons. The rows cover absent
    /// members, which keep their defaults, members such as name, icon, stats and colour that are
    /// present but ignored, and a null wrappers list, which must read as an empty list.
    /// </summary>
    public static TheoryData<string, Type, string> Loads => new()
    {
        // record, kind, what it must read as: "member=value;..."
        { """{"rarity":3,"isEquiped":true,"level":12,"maxLevel":80,"configType":0,"wrappers":[],"identifier":7,"itemType":0,"itemClassType":1}""",
            typeof(EquipableItem), "rarity=Epic;isEquiped=True;level=12;maxLevel=80;identifier=7;itemClassType=Fire" },
        { """{"identifier":7,"rarity":1}""", typeof(EquipableItem), "rarity=Uncommon;level=0;wrappers=0;isEquiped=False" },
        { """{"identifier":7,"name":"Sword","icon":"x","stats":[1,2],"cost":{"a":1},"colour":"red"}""", typeof(EquipableItem), "identifier=7;name=;icon=;stats=0" },
        { """{"count":25,"itemType":6,"itemClassType":1,"wrappers":[{"statType":0,"statModType":1,"suffix":"%","baseValue":5.5,"idxStat":2,"isMain":true}]}""",
            typeof(ConsumableEquipableItem), "count=25;itemType=Bullets;wrappers=1;w0=Attack/PercentAdd/%/5.5/2/True" },
        { """{"goalsAchieved":1234.5,"tier":3,"configType":7}""", typeof(Tool), "goalsAchieved=1234.5;tier=3;configType=Shovel" },
        { """{"ringCost":1000,"ringPower":42,"itemClassType":4,"wrappers":[{"statType":1}]}""", typeof(OutfitRing), "ringPower=42;itemClassType=Reaper;w0=Health/Flat//0/0/False" },
        { """{"ringCost":3500,"classType":2,"isHero":true}""", typeof(PetRing), "classType=Trener;isHero=True" },
        { """{"isOpening":true,"openedTime":1767268800,"openingTime":60,"id":1000,"stage":4}""", typeof(Chest), "isOpening=True;openedTime=1767268800;openingTime=60;id=1000;stage=4" },
        { """{"wrappers":null,"configType":101}""", typeof(Tool), "wrappers=0;configType=FishingBait" },
    };

    [Theory, MemberData(nameof(Loads))]
    public void Records_are_read_by_member_name(string json, Type kind, string expected)
    {
        // The kind is known only at run time here, so the record is read through the non-generic
        // overload with the settings the game uses.
        var item = (Item)JsonConvert.DeserializeObject(json, kind, Item.RecordSettings)!;
        foreach (var pair in expected.Split(';'))
        {
            // The cut is at the first equals sign, so "name=" gives the member "name" and an empty
            // expected value.
            var (member, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            Assert.Equal(value, Read(item, member));
        }
    }

    /// <summary>
    /// Turns one member into comparable text. Lists are read as their count, "w0" is the first
    /// wrapper joined with slashes, and anything else is looked up as a public field by reflection,
    /// so a misspelt member in a row fails with a null reference. Enumerations come out by name,
    /// numbers in the invariant culture, and null as an empty string.
    /// </summary>
    private static string Read(Item item, string member)
    {
        if (member == "wrappers") return item.wrappers.Count.ToString();
        if (member == "stats") return item.stats.Count.ToString();
        if (member == "w0")
        {
            var w = item.wrappers[0];
            return FormattableString.Invariant($"{w.statType}/{w.statModType}/{w.suffix}/{w.baseValue}/{w.idxStat}/{w.isMain}");
        }
        var field = item.GetType().GetField(member)!;
        return Convert.ToString(field.GetValue(item), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// The four texts fail in different ways: a wrong value type, a record cut short, an array
    /// instead of an object, and no JSON at all. ThrowsAny also accepts types derived from
    /// JsonException, so the reader and the serializer may each throw their own.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":\"high\"}")]
    [InlineData("{\"rarity\":3,")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void An_unreadable_record_is_a_read_error(string json) =>
        Assert.ThrowsAny<JsonException>(() => Item.FromRecord<EquipableItem>(json));

    /// <summary>
    /// Lists the complete set of persisted members per kind. Adding, renaming or dropping one
    /// changes the saved format and must be reflected here. Note that rings carry no itemType, and
    /// that a quest item has the shared members alone.
    /// </summary>
    public static TheoryData<Item, string[]> Kinds => new()
    {
        { new EquipableItem(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier", "itemType", "itemClassType"] },
        { new ConsumableEquipableItem(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier", "itemType", "itemClassType", "count"] },
        { new Tool(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier", "itemType", "itemClassType", "goalsAchieved", "tier"] },
        { new OutfitRing(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier", "ringCost", "ringPower", "itemClassType"] },
        { new PetRing(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier", "ringCost", "classType", "isHero"] },
        { new Chest(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier", "isOpening", "isOpened", "openedTime", "openingTime", "id", "stage"] },
        { new QuestItem(), ["rarity", "isEquiped", "level", "maxLevel", "configType", "wrappers", "identifier"] },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void A_record_holds_exactly_the_persisted_members_of_its_kind(Item item, string[] members)
    {
        // These three are filled on purpose: they are rebuilt by set-up, so they must not appear
        // in the record even when they hold values.
        item.name = "Sword";
        item.icon = "item_sword";
        item.stats.Add(new StatModifier(StatType.Attack, 1, StatModType.Flat, null));
        var record = JObject.Parse(item.ToString());
        // Both sides are sorted, so this compares the set of names and not the order in which they
        // are written.
        Assert.Equal(members.Order(), record.Properties().Select(p => p.Name).Order());
        Assert.Equal(JTokenType.Integer, record["rarity"]!.Type);
    }

    [Fact]
    public void Enumerations_are_written_as_numbers_and_read_back_the_same()
    {
        // Uses values far from the defaults, so that a member lost on the way would show in the
        // text comparison at the end.
        var bait = new Tool { configType = ItemConfigType.FishingBait, rarity = Rarity.Immortal, tier = 5, goalsAchieved = 0.25f, identifier = 3 };
        bait.wrappers.Add(new StatWrapper(StatType.DefenceMineCapacity, StatModType.PercentMult, 2.5f, "%") { idxStat = 4, isMain = true });
        var record = JObject.Parse(bait.ToString());
        Assert.Equal(101, (int)record["configType"]!);
        Assert.Equal(6, (int)record["rarity"]!);
        Assert.Equal(48, (int)record["wrappers"]![0]!["statType"]!);

        var back = Item.FromRecord<Tool>(bait.ToString());
        // Comparing the two texts compares all persisted members at once, including those of the
        // nested wrapper.
        Assert.Equal(bait.ToString(), back.ToString());
    }
}

public sealed class ItemSetUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the world and the
    /// configuration are fresh and a test may change them freely.
    /// </summary>
    private readonly WalletWorld _w = new();
    private readonly ItemConfig _config = ItemFixture.Config();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_loaded_item_keeps_its_identifier_and_its_own_quest_flag()
    {
        var a = Item.FromRecord<EquipableItem>("""{"identifier":4,"itemType":0,"level":1}""");
        var b = Item.FromRecord<EquipableItem>("""{"identifier":5,"itemType":0,"level":1}""");
        // An identifier of 0 tells Init to keep the one that was loaded; a different number
        // replaces it, as the call with 9 below shows.
        a.Init(_config, 0);
        b.Init(_config, 0);
        a.IsUsingInQuest = true;

        Assert.Equal(4, a.identifier);
        Assert.True(a.IsUsingInQuest);
        Assert.False(b.IsUsingInQuest);
        // The flag is stored as text under a key made from the configuration name and the
        // identifier, which is why item 5 stays unmarked when item 4 is set.
        Assert.Equal("True", _w.T.Store.GetString(Item.QuestFlagKey(_config.Name, 4)));

        a.Init(_config, 9);
        Assert.Equal(9, a.identifier);
    }

    /// <summary>
    /// Shows how class, rarity and level combine. At Rare level 5 the attack is 37 for both
    /// classes, while the shared Crit template with base 4 gives 12 for ChainSaw and 6 for Fire.
    /// Splash stays at its base of 10 in the rows that have it.
    /// </summary>
    public static TheoryData<ItemClassType, Rarity, int, string> WeaponStats => new()
    {
        // class, rarity, level -> the weapon's stats as "type=value"
        { ItemClassType.None, Rarity.Common, 1, "Attack=11" },
        { ItemClassType.None, Rarity.Epic, 30, "Attack=91" },
        { ItemClassType.ChainSaw, Rarity.Rare, 5, "Attack=37;Crit=12;Splash=10" },
        { ItemClassType.Fire, Rarity.Rare, 5, "Attack=37;Crit=6;Splash=10" },
        { ItemClassType.Fire, Rarity.Immortal, 200, "Attack=1070;Crit=14;Splash=10" },
    };

    [Theory, MemberData(nameof(WeaponStats))]
    public void A_weapon_builds_its_main_stat_and_class_attributes(ItemClassType c, Rarity r, int level, string expected)
    {
        var weapon = ItemFixture.Weapon(c, r, level);
        weapon.Init(_config, 1);
        // Joining the stats in list order also pins that order: the main stat first, then the
        // class attributes.
        Assert.Equal(expected, string.Join(";", weapon.stats.Select(s => FormattableString.Invariant($"{s.statType}={s.value}"))));
        Assert.All(weapon.stats, s => Assert.Equal("Weapon", s.sourceName));
        Assert.Equal("Weapon_" + c, weapon.icon);
        Assert.Equal("Weapon name", weapon.name);
        Assert.Equal(Dornak.Features.Utils.Balance.Items.GetMaxLevel(r), weapon.maxLevel);
        // The templates are never changed.
        Assert.Equal(0f, _config.attributesConfig.attributes[ItemType.Weapon].stats[ItemClassType.ChainSaw].statModifiers[0].value);
    }

    /// <summary>
    /// Count, percent and angle grow with the rarity, from 2, 0.2 and 10 for Common to 8, 0.5 and
    /// 40 for Immortal. The distance is the same 6.5 in both rows.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Immortal, 8, 0.5f, 40f)]
    [InlineData(Rarity.Common, 2, 0.2f, 10f)]
    public void A_fire_weapon_gets_a_volley_that_follows_its_rarity(Rarity rarity, int count, float percent, float angle)
    {
        var weapon = ItemFixture.Weapon(ItemClassType.Fire, rarity);
        weapon.Init(_config, 1);
        var volley = Assert.IsType<Multishot>(weapon.modifier);
        Assert.Equal((count, percent, angle, 6.5f), (volley.count, volley.percent, volley.angle, volley.distance));
        Assert.Equal("Multishot", volley.ToString());
    }

    [Fact]
    public void A_katana_heals_on_crit_and_other_classes_carry_no_effect()
    {
        var katana = ItemFixture.Weapon(ItemClassType.Katana);
        katana.Init(_config, 1);
        // The modifier must point at this very item and not at an equal one, hence the reference
        // check.
        Assert.Same(katana, Assert.IsType<HealOnCritModifier>(katana.modifier).item);
        var saw = ItemFixture.Weapon(ItemClassType.ChainSaw);
        saw.Init(_config, 2);
        Assert.Null(saw.modifier);
    }

    [Fact]
    public void Upgrading_pays_the_previous_price_raises_the_level_and_tells_the_quests()
    {
        _w.AddHero();
        _w.AddClock();
        var weapon = ItemFixture.Weapon(ItemClassType.Fire, Rarity.Rare, level: 10);
        weapon.Init(_config, 42);
        // Copied before the upgrade, because weapon.cost afterwards holds the price of the next
        // step and could no longer tell what was paid.
        var price = new Cost(weapon.cost);
        _w.Wallet.Add(new Cost(ResourceType.Gold, 1000) + new Cost(ResourceType.MoonEssence, 10), "test");
        Item? upgraded = null;
        void OnUp(Item i) => upgraded = i;
        // The event is static and reaches handlers for any item, so the received item is kept and
        // later compared by reference.
        Item.OnUpgradeItem += OnUp;
        try
        {
            Assert.True(weapon.CanUpgrade(_w.Wallet));
            weapon.TryUpgrade(_w.Wallet);
        }
        finally { Item.OnUpgradeItem -= OnUp; }

        Assert.Same(weapon, upgraded);
        Assert.Equal(11, weapon.level);
        Assert.Equal(1000 - price[ResourceType.Gold], _w.Wallet[ResourceType.Gold]);
        Assert.Equal(10 - price[ResourceType.MoonEssence], _w.Wallet[ResourceType.MoonEssence]);
        // Upgrading must also rebuild the stats. A Rare weapon has 37 attack at level 5 and 45.4
        // at level 11, which is 8.4 more over six levels, or 1.4 a level.
        Assert.Equal(45.4f, weapon.stats[0].value, 4);
        Assert.Equal(Dornak.Features.Utils.Balance.Items.GetUpgradeCost(weapon, 11)[ResourceType.Gold], weapon.cost[ResourceType.Gold]);
        var replay = _w.EventsNamed("Replay").Last().Data!.ToString(Formatting.None);
        // The event carries the level after the upgrade, 11, so it has to be sent once the level
        // has been raised.
        Assert.Contains("ItemLevelUpgrade|id_42|Rare_Weapon|11", replay);
    }

    /// <summary>
    /// Covers the two reasons for refusal separately: the level 3 weapon lacks money, and the
    /// Common level 10 weapon is at its maximum. TryUpgrade is called although CanUpgrade said no,
    /// which proves that it checks again by itself.
    /// </summary>
    [Fact]
    public void At_the_maximum_level_or_without_money_an_upgrade_takes_nothing_and_tells_nothing()
    {
        var weapon = ItemFixture.Weapon(level: 10);
        weapon.Init(_config, 1);
        var poor = ItemFixture.Weapon(level: 3);
        poor.Init(_config, 2);
        var raised = 0;
        void OnUp(Item _) => raised++;
        Item.OnUpgradeItem += OnUp;
        try
        {
            _w.Wallet.Add(new Cost(ResourceType.Gold, 10), "test");
            Assert.False(poor.CanUpgrade(_w.Wallet));
            poor.TryUpgrade(_w.Wallet);
            Assert.Equal(3, poor.level);
            // Tops the wallet up to exactly 1,000,000 gold, so that price cannot be the reason for
            // the second refusal and the final balance shows that nothing was taken.
            _w.Wallet.Add(new Cost(ResourceType.Gold, 999_990) + new Cost(ResourceType.MoonEssence, 1000), "test");
            Assert.False(weapon.CanUpgrade(_w.Wallet));
            weapon.TryUpgrade(_w.Wallet);
        }
        finally { Item.OnUpgradeItem -= OnUp; }
        Assert.Equal(0, raised);
        Assert.Equal(10, weapon.level);
        Assert.Equal(1_000_000f, _w.Wallet[ResourceType.Gold]);
    }

    [Fact]
    public void Selling_returns_the_upgrade_prices_of_every_level_below()
    {
        var first = ItemFixture.Weapon(level: 1);
        first.Init(_config, 1);
        // At level 1 there is no level below to pay back, so the cost has no entries at all, not
        // entries of zero.
        Assert.Equal(0, first.GetSellCost().Count);
        var third = ItemFixture.Weapon(level: 3);
        third.Init(_config, 2);
        // A level 3 item was raised twice, from 1 and from 2, so those two prices are added up and
        // the price of level 3 itself is left out.
        var expected = Dornak.Features.Utils.Balance.Items.GetUpgradeCost(third, 1) + Dornak.Features.Utils.Balance.Items.GetUpgradeCost(third, 2);
        Assert.Equal(expected[ResourceType.Gold], third.GetSellCost()[ResourceType.Gold]);
        Assert.Equal(expected[ResourceType.MoonEssence], third.GetSellCost()[ResourceType.MoonEssence]);
    }

    /// <summary>
    /// int.MaxValue stands for no maximum, and then the slash and the second number are dropped.
    /// </summary>
    [Theory]
    [InlineData(7, 40, "7/40")]
    [InlineData(7, int.MaxValue, "7")]
    public void The_level_text_shows_the_maximum_when_there_is_one(int level, int max, string text) =>
        Assert.Equal(text, new QuestItem { level = level, maxLevel = max }.GetLevel());

    [Fact]
    public void Set_up_stops_with_the_item_and_the_missing_entry_named()
    {
        var helmet = new EquipableItem { configType = ItemConfigType.Helmet, itemType = ItemType.Helmet, identifier = 5 };
        // The configuration has no entry for helmets. Init is given 0, so the loaded identifier 5
        // is kept and must appear in the message.
        var e = Assert.Throws<ItemConfigException>(() => helmet.Init(_config, 0));
        Assert.Contains("id 5", e.Message);
        Assert.Contains("Helmet", e.Message);

        _config.itemData[ItemConfigType.Weapon].icons.Remove(ItemClassType.Reaper);
        e = Assert.Throws<ItemConfigException>(() => ItemFixture.Weapon(ItemClassType.Reaper).Init(_config, 6));
        Assert.Contains("Reaper icon", e.Message);

        // Replaces the weapon's main stat with a type that set-up cannot give a value to, which
        // has to end in an error naming the type instead of a weapon with a wrong stat.
        _config.attributesConfig.defaultStats[ItemType.Weapon] = new StatModifier("Strong", StatType.StrongHit, 0, StatModType.Flat);
        e = Assert.Throws<ItemConfigException>(() => ItemFixture.Weapon().Init(_config, 7));
        Assert.Contains("StrongHit", e.Message);
    }

    [Fact]
    public void An_item_in_a_broken_slot_knows_it_and_a_tool_asks_the_weapon_slot()
    {
        // A slot counts as broken when its key holds text. A value of spaces alone, as for the
        // weapon slot, counts as not broken. Both keys are written before Init so that set-up can
        // see them.
        _w.T.Store.SetString("SlotBreak_Armor", "638000000000");
        _w.T.Store.SetString("SlotBreak_Weapon", "  ");
        var armor = new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, level = 1 };
        armor.Init(_config, 1);
        var weapon = ItemFixture.Weapon();
        weapon.Init(_config, 2);
        Assert.True(armor.isEquippedInBrokenSlot);
        Assert.False(weapon.isEquippedInBrokenSlot);
    }

    [Fact]
    public void Bullets_and_plates_take_their_stats_from_their_recipe()
    {
        var bullets = new ConsumableEquipableItem { configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, itemClassType = ItemClassType.Fire, level = 1 };
        bullets.wrappers.Add(new StatWrapper(StatType.Attack, StatModType.PercentAdd, 15, "%"));
        // The third argument is the number of pieces. The recipe's 15 becomes both value and
        // baseValue, unlike a weapon, whose main stat is worked out from rarity and level.
        bullets.Init(_config, 3, 50);
        var stat = Assert.Single(bullets.stats);
        Assert.Equal((StatType.Attack, StatModType.PercentAdd, 15f, 15f, "%", "Bullets", "Attack"),
            (stat.statType, stat.type, stat.value, stat.baseValue, stat.suffix, stat.sourceName, stat.name));
        Assert.Equal(50, bullets.count);
        Assert.Equal("Bullets_Fire", bullets.icon);
    }

    /// <summary>
    /// Bullets need at least one equipped weapon, and all equipped weapons must be of the bullets'
    /// class, so Fire next to Katana is refused in either order. An unequipped Katana does not
    /// count. Plates need an equipped armour, and another type such as Helmet is refused whatever
    /// is worn.
    /// </summary>
    public static TheoryData<ItemType, ItemClassType, string, bool> Consumables => new()
    {
        // consumable, its class, equipped items as "Type/Class" -> may it be equipped
        { ItemType.Bullets, ItemClassType.Fire, "", false },
        { ItemType.Bullets, ItemClassType.Fire, "Weapon/Fire", true },
        { ItemType.Bullets, ItemClassType.Fire, "Weapon/Fire;Weapon/Katana", false },
        { ItemType.Bullets, ItemClassType.Fire, "Weapon/Katana;Weapon/Fire", false },
        { ItemType.Bullets, ItemClassType.Fire, "Armor/Fire", false },
        { ItemType.Bullets, ItemClassType.Fire, "Weapon/Katana!;Weapon/Fire", true },
        { ItemType.Plate, ItemClassType.None, "Weapon/Fire", false },
        { ItemType.Plate, ItemClassType.None, "Armor/None", true },
        { ItemType.Plate, ItemClassType.None, "Armor/None!", false },
        { ItemType.Helmet, ItemClassType.None, "Armor/None;Weapon/None", false },
    };

    /// <summary>A "!" after an item means it is in the list but not equipped.</summary>
    [Theory, MemberData(nameof(Consumables))]
    public void Consumables_need_the_matching_equipment(ItemType type, ItemClassType c, string equipped, bool can)
    {
        // RemoveEmptyEntries turns the empty text into an empty list; otherwise a blank entry
        // would reach Enum.Parse and fail.
        var list = equipped.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e =>
        {
            var off = e.EndsWith('!');
            var parts = e.TrimEnd('!').Split('/');
            return new EquipableItem { itemType = Enum.Parse<ItemType>(parts[0]), itemClassType = Enum.Parse<ItemClassType>(parts[1]), isEquiped = !off };
        }).ToList();
        Assert.Equal(can, new ConsumableEquipableItem { itemType = type, itemClassType = c }.CanEquipConsumable(list));
    }

    [Fact]
    public void A_chest_opens_once_when_its_time_has_fully_passed()
    {
        var chest = new Chest { id = 1, openingTime = 60 };
        chest.Init(_config, 1);
        chest.isOpening = true;
        // The countdown starts at this moment, in seconds, and is compared with the clock of the
        // test world, which moves only when the test advances it.
        chest.openedTime = FloatExtension.UtcNowSeconds();
        var opened = 0;
        chest.onOpen += ok => { if (ok) opened++; };

        _w.T.Clock.AdvanceSeconds(59);
        chest.Process();
        // 59 of 60 seconds have passed, so one second is left and the chest must still be closed.
        Assert.Equal(1, chest.newRef);
        Assert.False(chest.isOpened);
        _w.T.Clock.AdvanceSeconds(1);
        chest.Process();
        // Processing again long after the end must not raise the event a second time; the count of
        // 1 below depends on it.
        _w.T.Clock.AdvanceSeconds(100);
        chest.Process();

        Assert.Equal(1, opened);
        Assert.True(chest.isOpened);
        Assert.Equal(0, chest.newRef);
    }

    [Fact]
    public void A_configured_chest_holds_its_kind_and_an_unknown_one_the_war_machine_reward_of_its_stage()
    {
        var reward = new ChestResourcesLoot(ResourceType.Gold, 100);
        _config.chestConfig.chestData[2] = new ChestLoot { lootables = { reward } };
        var known = new Chest { id = 2, stage = 9 };
        known.Init(_config, 1);
        Assert.Same(reward, Assert.Single(known.loot));
        // The loot list is a copy that holds the same reward objects. Emptying the list of one
        // chest must leave the configured kind intact for the next chest.
        known.loot.Clear();
        Assert.Single(_config.chestConfig.chestData[2].lootables);
        Assert.Equal("item_chest", known.icon);
        Assert.Equal("Chest", known.name);

        // No chest kind is configured under 1000, so the loot comes from the reward table for
        // stage 3. The comparison includes the order of the resources.
        var machine = new Chest { id = 1000, stage = 3 };
        machine.Init(_config, 2);
        var expected = Dornak.Features.Utils.Balance.WMBalance.GetChestRewards(3).resources;
        Assert.Equal(expected.Select(p => (p.Key, p.Value)),
            machine.loot.Cast<ChestResourcesLoot>().Select(l => (l.resourceType, l.amount)));
    }
}
