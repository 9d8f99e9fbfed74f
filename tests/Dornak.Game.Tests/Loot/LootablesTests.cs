/*
 * Covers the reward types and the resource map they share. LootResourcesTests works on plain maps
 * and needs no world. LootablesTests builds a world with a wallet, a hero and an inventory, grants
 * rewards with or without the hero, and reads the result from the wallet, the inventory lists, the
 * saved flags or the pop-up. The income multiplier is a static value that a test sets before
 * collecting, and windows, buildings and garages must be set up before the reward that uses them
 * is granted.
 */
using System.Collections;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.ItemModel;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Loot;

/// <summary>The resource maps of rewards and hand costs: in-place scaling with half-to-even rounding, costs and labels.</summary>
public class LootResourcesTests
{
    /// <summary>
    /// Calling it with no entries gives the empty map that the label test uses.
    /// </summary>
    private static LootResources Of(params (ResourceType t, float a)[] entries)
    {
        var m = new LootResources();
        foreach (var (t, a) in entries) m[t] = a;
        return m;
    }

    /// <summary>
    /// The halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4, 1.5 becomes 2 and 10.5
    /// becomes 10. Values that are not halves round as usual, so 0.8 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, '*', 2f, 1f)]
    [InlineData(0.5f, '*', 1f, 0f)]
    [InlineData(1.25f, '*', 2f, 2f)]
    [InlineData(1.75f, '*', 2f, 4f)]
    [InlineData(1f, '/', 2f, 0f)]
    [InlineData(3f, '/', 2f, 2f)]
    [InlineData(10f, '/', 4f, 2f)]
    [InlineData(7f, '*', 1.5f, 10f)]
    public void Scaling_changes_the_operand_in_place_and_rounds_halves_to_even(float start, char op, float k, float expected)
    {
        // The second entry shows that scaling keeps the other keys and their order.
        var map = Of((ResourceType.Gold, start), (ResourceType.Wood, 2f));
        var result = op == '*' ? map * k : map / k;
        Assert.Same(map, result);
        Assert.Equal(expected, map[ResourceType.Gold]);
        Assert.Equal([ResourceType.Gold, ResourceType.Wood], map.Keys);
    }

    [Fact]
    public void A_stage_multiplies_then_divides_back_with_the_rounding_of_each_step()
    {
        var map = Of((ResourceType.Gold, 0.4f));
        // The result can be discarded because the operator changes its operand. 0.4 times 2 is 0.8
        // and is stored as 1; halving that gives 0.5, stored as 0, so the original 0.4 does not
        // come back.
        _ = map * 2f;
        Assert.Equal(1f, map[ResourceType.Gold]);
        _ = map / 2f;
        Assert.Equal(0f, map[ResourceType.Gold]);
    }

    [Fact]
    public void A_cost_is_a_new_map_with_the_same_amounts()
    {
        var map = Of((ResourceType.Gold, 30f), (ResourceType.Stone, 4f));
        var cost = map.ToCost();
        Assert.Equal([(ResourceType.Gold, 30f), (ResourceType.Stone, 4f)], cost.resources.Select(p => (p.Key, p.Value)));
        // Writing to the cost must not reach the map, which shows that the amounts were copied.
        cost.resources[ResourceType.Gold] = 1f;
        Assert.Equal(30f, map[ResourceType.Gold]);
    }

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_label_puts_each_sprite_right_behind_the_previous_amount(LootResources map, string expected) =>
        Assert.Equal(expected, map.ToStringCost());

    /// <summary>
    /// No separator stands between one amount and the next sprite, and thousands are shortened, so
    /// 1500 reads as 1.5K.
    /// </summary>
    public static TheoryData<LootResources, string> Labels() => new()
    {
        { Of(), "" },
        { Of((ResourceType.Gold, 1500f)), "<sprite=\"Gold\" index=0> 1.5K" },
        { Of((ResourceType.Gold, 12f), (ResourceType.Wood, 3f)), "<sprite=\"Gold\" index=0> 12<sprite=\"Wood\" index=0> 3" },
    };
}

/// <summary>Lootables credited to the hero or through the services: amounts, lists, flags, chains and the faults they must not have.</summary>
public sealed class LootablesTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly Inventory _inventory;

    /// <summary>
    /// Adds item data for four armour slots to the fixture's config, with icons named after type
    /// and class, such as Helmet_Fire. The same config object goes to the inventory and to the
    /// service, so both ways of reaching it give the same data. It must be set before OnAwake.
    /// </summary>
    public LootablesTests()
    {
        var config = ItemFixture.Config();
        foreach (var (type, slot) in new[] { (ItemConfigType.Helmet, ItemType.Helmet), (ItemConfigType.Wear, ItemType.Wear), (ItemConfigType.Gloves, ItemType.Gloves), (ItemConfigType.Boots, ItemType.Boots) })
        {
            var data = new ItemData { name = type + " name", type = slot };
            foreach (var c in Enum.GetValues<ItemClassType>()) data.icons[c] = type + "_" + c;
            config.itemData[type] = data;
        }
        config.randomIcon = "random_icon";
        _inventory = new Inventory { itemConfig = config };
        _inventory.OnAwake();
        Service<ItemConfig>.Set(config);
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    private float Held(ResourceType t) => _w.Wallet[t];

    [Theory]
    [InlineData(1f, 10f, 10f, true)]
    [InlineData(2f, 10f, 20f, true)]
    [InlineData(2f, 10f, 20f, false)]
    public void Resource_rewards_credit_the_amount_times_the_income_multiplier(float scale, float amount, float credited, bool withHero)
    {
        // The multiplier applies to both reward types and does not depend on a hero: 10 at a scale
        // of 2 gives 20 in the last two rows.
        IncomeHelper.gameScale = scale;
        var rewards = new ILootable[] { new ResourcesLoot(ResourceType.Gold, amount), new SingleResource(ResourceType.Wood, amount) };
        foreach (var r in rewards)
            if (withHero) r.Collect(_w.Hero);
            else r.Collect();
        Assert.Equal(credited, Held(ResourceType.Gold));
        Assert.Equal(credited, Held(ResourceType.Wood));
    }

    [Fact]
    public void A_resource_picked_up_by_the_hero_shows_a_carried_prop_and_a_single_resource_does_not()
    {
        // Two hidden props are needed: the hero's pickup shows the first, and the later collection
        // without a hero must leave the second hidden.
        var props = new[] { new GameObject("Log1"), new GameObject("Log2") };
        foreach (var p in props) p.SetActive(false);
        _w.Hero.resources.AddRange(props);

        new SingleResource(ResourceType.Wood, 1).Collect(_w.Hero);
        Assert.All(props, p => Assert.False(p.ActiveSelf));
        new ResourcesLoot(ResourceType.Wood, 1).Collect(_w.Hero);
        Assert.True(props[0].ActiveSelf);
        new ResourcesLoot(ResourceType.Wood, 1).Collect();
        Assert.False(props[1].ActiveSelf);
    }

    [Fact]
    public void The_descriptions_name_the_reward_and_tint_it()
    {
        var resource = new ResourcesLoot(ResourceType.Gold, 12).GetData(_w.Hero);
        Assert.Equal(("Gold", 12f, LootRules.White), (resource.name, resource.amount, resource.color));
        // The same resource is tinted by reward type: white for ResourcesLoot, grey for
        // SingleResource.
        Assert.Equal(LootRules.Grey, new SingleResource(ResourceType.Gold, 1).GetData().color);
        Assert.Equal(7f, new QuestExp { amount = 7 }.GetData().amount);
        var sword = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, rarity = Rarity.Rare };
        var item = new ItemLoot(sword).GetData();
        Assert.Equal(("Weapon name", 1f, "Weapon_None"), (item.name, item.amount, item.icon));
        Assert.Equal("random_icon", new RandomItemByRarityLoot { rarity = Rarity.Epic }.GetData().icon);
        Assert.Equal("+12 <sprite=\"Gold\" index=0>", new ResourcesLoot(ResourceType.Gold, 12).ToString());
        Assert.Equal("<color=green>Weapon name</color>", new ItemLoot(sword).ToString());
    }

    /// <summary>
    /// The share is rounded first and then raised to the minimum: 5 times 0.5 is 2.5 and pays 2, 7
    /// times 0.5 is 3.5 and pays 4, and 1 times 0.5 rounds to 0 and pays the minimum of 3. With no
    /// rate set, the minimum alone is paid.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.5f, 1f, 1f)]
    [InlineData(true, 5f, 0.5f, 1f, 2f)]
    [InlineData(true, 7f, 0.5f, 1f, 4f)]
    [InlineData(true, 1f, 0.5f, 3f, 3f)]
    [InlineData(true, 100f, 0.25f, 1f, 25f)]
    public void A_dynamic_reward_pays_its_share_of_the_per_minute_income_rounded_to_even_and_at_least_its_minimum(
        bool set, float rpm, float fraction, float minimum, float expected)
    {
        var loot = new ResourcesDynamicLoot { resourceType = ResourceType.Gold, rpmFraction = fraction, minimalAmount = minimum };
        if (set) loot.RPM = rpm;
        // This scene has no income estimate, so the update must leave a rate that was set by hand
        // as it is.
        loot.UpdateRPM();
        Assert.Equal(set ? rpm : 0f, loot.RPM);
        Assert.Equal(expected, loot.GetData().amount);
        loot.Collect(_w.Hero);
        Assert.Equal(expected, Held(ResourceType.Gold));
    }

    [Fact]
    public void A_dynamic_reward_takes_its_rate_from_the_saved_daily_estimate()
    {
        var bot = new GameObject("Bot").AddComponent<BotGPM>();
        // 10000 a day over 1440 minutes is about 6.94, and the rate is kept as the whole number 7.
        // The 4 below is what half of that gives, 3.5 rounded to even.
        bot.currentResourcePerDay[ResourceType.Gold].Value = 10000f;
        var loot = new ResourcesDynamicLoot { resourceType = ResourceType.Gold };
        loot.UpdateRPM();
        Assert.Equal(7f, loot.RPM, 3);
        Assert.Equal(4f, loot.GetData().amount);
    }

    /// <summary>
    /// A kind added here also needs an arm in Make and in ListOf. Make throws for an unknown name,
    /// whereas ListOf would fall through to the chests.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "equipable", "tool", "bullets", "quest", "outfit", "pet", "chest" };

    /// <summary>
    /// Builds a new item at each call, so the two rewards of one test do not share an object.
    /// </summary>
    private Item Make(string kind) => kind switch
    {
        "equipable" => new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, level = 1 },
        "tool" => ItemFixture.Tool(ItemConfigType.Crowbar, 1),
        "bullets" => new ConsumableEquipableItem { configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, level = 1, count = 50 },
        "quest" => new QuestItem { configType = ItemConfigType.Quest_1 },
        "outfit" => new OutfitRing { level = 1, maxLevel = 20, wrappers = { new StatWrapper(Features.Attack.Scripts.StatType.Attack, StatModType.Flat, 10) } },
        "pet" => PetRingGenerator.GenerateRing(0, false, Rarity.Common, 0, _inventory.itemConfig!, new RandomSource(1)),
        "chest" => new Chest { configType = ItemConfigType.Chest, id = 1001, openingTime = 5 },
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private IList ListOf(string kind) => kind switch
    {
        "equipable" => _inventory.eItems,
        "tool" => _inventory.tools,
        "bullets" => _inventory.eConsumableItems,
        "quest" => _inventory.questItems,
        "outfit" => _inventory.outfitRings,
        "pet" => _inventory.petRings,
        _ => _inventory.chests,
    };

    /// <summary>
    /// Compared with the count of the expected list, this shows that no item landed in a second
    /// list as well.
    /// </summary>
    private int Total => _inventory.eItems.Count + _inventory.tools.Count + _inventory.eConsumableItems.Count + _inventory.questItems.Count
                         + _inventory.outfitRings.Count + _inventory.petRings.Count + _inventory.chests.Count;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_item_reward_lands_in_the_list_of_its_own_kind_with_or_without_a_hero(string kind)
    {
        var heard = new List<ItemConfigType>();
        var withHero = new ItemLoot(Make(kind)) { OnCollectItemHandler = (t, _) => heard.Add(t) };
        withHero.Collect(_w.Hero);
        var noHero = new ItemLoot(Make(kind)) { OnCollectItemHandler = (t, _) => heard.Add(t) };
        noHero.Collect();

        var list = ListOf(kind);
        Assert.Equal(2, list.Count);
        Assert.Equal(2, Total);
        // Granted is the item that really went into the inventory.
        Assert.Contains(withHero.Granted, list.Cast<Item>());
        Assert.Equal(list[0]!.GetType(), withHero.item.GetType());
        // The creator's handler hears the hero's path only.
        Assert.Single(heard);

        // What was saved reads back into the same lists.
        _inventory.Save();
        // Loading has to replace the lists and not add to them, or the counts below would be 4.
        _inventory.OnStart();
        Assert.Equal(2, ListOf(kind).Count);
        Assert.Equal(2, Total);
    }

    [Fact]
    public void An_authored_item_granted_twice_gives_two_items_not_one_object_twice()
    {
        var loot = new ItemLoot(new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, level = 1 });
        // The reward stays reusable because each collection adds a separate item with its own
        // identifier; the authored item serves only as the pattern.
        loot.Collect(_w.Hero);
        loot.Collect(_w.Hero);
        Assert.Equal(2, _inventory.eItems.Count);
        Assert.NotSame(_inventory.eItems[0], _inventory.eItems[1]);
        Assert.NotEqual(_inventory.eItems[0].identifier, _inventory.eItems[1].identifier);
    }

    [Fact]
    public void A_random_equipable_has_no_class_when_common_and_only_an_elemental_one_otherwise()
    {
        // A fixed seed makes the 300 draws repeatable, enough here for each type and class to turn
        // up.
        var random = new RandomSource(3);
        var types = new HashSet<ItemType>();
        var classes = new HashSet<ItemClassType>();
        for (var i = 0; i < 300; i++)
        {
            Assert.Equal(ItemClassType.None, RandomEquipable.Make(Rarity.Common, _inventory.itemConfig, random).itemClassType);
            // Steps through the rarity values 1 to 4, so the class rule is tried on each of them.
            var rare = RandomEquipable.Make((Rarity)(1 + i % 4), _inventory.itemConfig, random);
            // The two enums agree in number for equipables, and the cast compares them on that
            // basis.
            Assert.Equal((int)rare.itemType, (int)rare.configType);
            types.Add(rare.itemType);
            classes.Add(rare.itemClassType);
        }
        Assert.Equal(Enumerable.Range(0, 6).Select(t => (ItemType)t), types.Order());
        Assert.Equal([ItemClassType.Fire, ItemClassType.Poison, ItemClassType.Electro], classes.Order());
    }

    [Fact]
    public void Random_item_rewards_go_to_the_equipables_and_a_regenerated_one_keeps_what_its_flags_fix()
    {
        new RandomItemByRarityLoot { rarity = Rarity.Rare }.Collect(_w.Hero);
        new RandomItem { rarity = Rarity.Epic }.CollectSilent(_w.Hero);
        // Both the normal and the silent way add to the same list, in the order of the calls.
        Assert.Equal([Rarity.Rare, Rarity.Epic], _inventory.eItems.Select(i => i.rarity));

        var loot = new RandomItemLoot { isSpecificRarity = true, rarity = Rarity.Legendary, isSpecificItemType = true, itemType = ItemConfigType.Boots };
        // The flags do nothing until Regenerate is called; before that the item still has the
        // default rarity.
        Assert.Equal(Rarity.Common, loot.item.rarity);
        for (var i = 0; i < 20; i++)
        {
            loot.Regenerate(new RandomSource(i));
            Assert.Equal((Rarity.Legendary, ItemType.Boots, ItemConfigType.Boots), (loot.item.rarity, loot.item.itemType, loot.item.configType));
            Assert.NotEqual(ItemClassType.None, loot.item.itemClassType);
        }
        loot.Collect();
        loot.Collect();
        // Two items came from the first lines of the test, and each of the two collections adds
        // one more.
        Assert.Equal(4, _inventory.eItems.Count);
        Assert.NotSame(_inventory.eItems[2], _inventory.eItems[3]);
    }

    /// <summary>
    /// Needed before a chest reward is collected with a window. Both view templates are the same
    /// here, since the chest tests look at visibility and credits and not at the cells.
    /// </summary>
    private NewItem PopUp()
    {
        var popup = _w.Win.AddWindow<NewItem>(Features.Windows.WindowType.NewItem, "New item");
        popup.lootableView = ContentDatabase.Current.GetTemplate("LootableView");
        popup.equipableItemView = ContentDatabase.Current.GetTemplate("LootableView");
        popup.button = new GameObject("Ok").AddComponent<Button>();
        _w.Win.Frame();
        return popup;
    }

    [Fact]
    public void A_chest_of_three_rewards_shows_each_in_turn_and_the_button_after_the_third_closes_the_pop_up()
    {
        var popup = PopUp();
        IncomeHelper.gameScale = 2f;
        var loot = new List<IChestLootable>
        {
            new ChestResourcesLoot(ResourceType.Gold, 10), new RandomItem { rarity = Rarity.Uncommon }, new ChestResourcesLoot(ResourceType.Gold, 100),
        };
        // The 1 is the position of the reward to show next. Only the first reward is credited now:
        // 10 times 2 makes 20, and the item has to wait for the button.
        loot[0].Collect(_w.Hero, loot, 1, popup);
        Assert.True(popup.IsVisible);
        Assert.Equal(20f, Held(ResourceType.Gold));
        Assert.Empty(_inventory.eItems);

        popup.button!.onClick.Invoke();
        Assert.Single(_inventory.eItems);
        Assert.Equal(20f, Held(ResourceType.Gold));
        popup.button.onClick.Invoke();
        // The third reward adds 100 times 2 to the 20 already held. The window stays open because
        // this reward is still being shown.
        Assert.Equal(220f, Held(ResourceType.Gold));
        Assert.True(popup.IsVisible);

        popup.button.onClick.Invoke();
        _w.Win.Frame();
        Assert.False(popup.IsVisible);
        // The last press only closes the window and credits nothing again.
        Assert.Equal(220f, Held(ResourceType.Gold));
    }

    [Fact]
    public void A_chest_pop_up_closed_half_way_still_credits_the_rewards_it_did_not_show()
    {
        var popup = PopUp();
        var loot = new List<IChestLootable>
        {
            new ChestResourcesLoot(ResourceType.Gold, 10), new ChestResourcesLoot(ResourceType.Wood, 3), new RandomItem { rarity = Rarity.Rare },
        };
        loot[0].Collect(_w.Hero, loot, 1, popup);
        // Closing after the first reward hands out the remaining two without showing them.
        popup.Close();
        Assert.False(popup.IsVisible);
        Assert.Equal((10f, 3f), (Held(ResourceType.Gold), Held(ResourceType.Wood)));
        Assert.Single(_inventory.eItems);
        // A second close must not pay again, so the rewards left over are handed out once.
        popup.Close();
        Assert.Equal(10f, Held(ResourceType.Gold));
        Assert.Single(_inventory.eItems);
    }

    [Fact]
    public void A_chest_reward_pays_from_its_authored_amount_every_time_under_a_multiplier()
    {
        IncomeHelper.gameScale = 2f;
        var shared = new ChestResourcesLoot(ResourceType.Gold, 50);
        shared.CollectSilent(_w.Hero);
        var first = Held(ResourceType.Gold);
        shared.CollectSilent(_w.Hero);
        // The silent way also accepts no hero and pays the same amount.
        shared.CollectSilent(null);
        Assert.Equal(100f, first);
        Assert.Equal(3 * first, Held(ResourceType.Gold));
        // The multiplier is applied to the payment and never written back. Otherwise the second
        // payment would start from 100 and give 200.
        Assert.Equal(50f, shared.amount);
        Assert.Equal("100", shared.GetData(_w.Hero).name);
    }

    [Fact]
    public void A_granted_skin_is_owned_without_paying_and_a_granted_building_is_built()
    {
        // The hero is given crystals first, so that a charge for the skin would show in the
        // balance.
        _w.Wallet.GetResource(ResourceType.Crystal).ChangeAmount(500, "test");
        new SkinLoot(Features.Skins.SkinType.Female, "Heroine", "skin_female").Collect(_w.Hero);
        Assert.True(new SavableBool("SKIN_BOUGHT_Female").Value);
        Assert.Equal(500f, Held(ResourceType.Crystal));

        var go = new GameObject("Smith");
        // Kept inactive until the building data is set, because the building needs its name when
        // it becomes active.
        go.SetActive(false);
        var smith = go.AddComponent<Features.Buildings.Smith>();
        smith.buildingData = new Features.UI.BuildingData { name = "Smith" };
        go.SetActive(true);
        _w.Win.Frame();
        Assert.False(smith.isBuilded.Value);
        new BuildingLoot { buildingIdentifier = "Smith" }.Collect();
        // A new savable with the same key reads the stored flag; the key is the building's name
        // followed by isBuilded.
        Assert.True(new SavableBool("SmithisBuilded").Value);
        // The smith standing on the island sees it now, not after a restart.
        Assert.True(smith.isBuilded.Value);
        // The map is static, so the entry is taken out to keep this smith from being found by
        // later tests.
        Features.Buildings.ABuilding.BuildingsMap.Remove("Smith");
    }

    [Fact]
    public void Machine_parts_go_to_a_matching_garage_item_and_are_kept_for_one_when_the_garage_has_none()
    {
        IncomeHelper.gameScale = 1.5f;
        // The upper bound is excluded, so 4 is always drawn, and a multiplier of 1.5 makes it 6
        // parts per collection.
        var parts = new ChestRandomMachineSlotParts { machineType = WarMachineType.Tank, rarity = Rarity.Rare, minAmount = 4, maxAmount = 5 };
        // No garage at all, then a garage without a rare tank: nothing is thrown and nothing is lost.
        parts.CollectSilent(_w.Hero);
        var config = Dornak.Game.Tests.WarMachines.GarageWorld.Config();
        // Removing the rare entry gives a garage that exists but has no item to take the parts.
        config.machinesConfig!.machines[WarMachineType.Tank].items!.info.Remove(Rarity.Rare);
        Garage(config);
        parts.CollectSilent(_w.Hero);
        // Two collections of 6 are owed, one made without a garage and one with a garage that had
        // no match.
        Assert.Equal(12, WMGarage.Owed(WarMachineType.Tank, Rarity.Rare));

        // A later catalogue with rare tank items: the first of them takes what was kept, once.
        var garage = Garage(Dornak.Game.Tests.WarMachines.GarageWorld.Config());
        var rare = garage.allItems[WarMachineType.Tank].First(i => i.rarity == Rarity.Rare);
        Assert.Equal(12, rare.partsCount.Value);
        Assert.Equal(0, WMGarage.Owed(WarMachineType.Tank, Rarity.Rare));
        // Summed over the rare tank items, because the test does not fix which of them receives
        // the next parts.
        var before = garage.allItems[WarMachineType.Tank].Where(i => i.rarity == Rarity.Rare).Sum(i => i.partsCount.Value);
        parts.CollectSilent(_w.Hero);
        Assert.Equal(before + 6, garage.allItems[WarMachineType.Tank].Where(i => i.rarity == Rarity.Rare).Sum(i => i.partsCount.Value));
        Assert.All(garage.allItems[WarMachineType.Tank].Where(i => i.rarity != Rarity.Rare), i => Assert.Equal(0, i.partsCount.Value));
    }

    /// <summary>
    /// The config is set while the object is inactive, so the garage already has it when it is
    /// activated and can hand over the owed parts.
    /// </summary>
    private static WMGarage Garage(WarMachinesModeConfig config)
    {
        var go = new GameObject("Garage");
        go.SetActive(false);
        var garage = go.AddComponent<WMGarage>();
        garage.modeConfig = config;
        go.SetActive(true);
        return garage;
    }

    /// <summary>
    /// From 3 to 7 the draws give 3, 4, 5 and 6. With equal bounds the range would be empty, and
    /// the minimum is drawn instead.
    /// </summary>
    [Theory]
    [InlineData(3, 7)]
    [InlineData(5, 5)]
    public void The_parts_drawn_stay_within_the_range_its_upper_bound_excluded(int min, int max)
    {
        var parts = new ChestRandomMachineSlotParts { minAmount = min, maxAmount = max };
        // One seed per draw over 200 seeds, so each value in the range has to appear and none
        // outside it.
        var seen = Enumerable.Range(0, 200).Select(i => parts.DrawParts(new RandomSource(i))).ToHashSet();
        Assert.Equal(Enumerable.Range(min, Math.Max(1, max - min)), seen.Order());
    }
}
