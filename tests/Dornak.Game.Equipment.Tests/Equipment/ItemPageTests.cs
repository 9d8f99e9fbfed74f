/*
 * Boots the game headless for each test, puts an item in the inventory and opens its page the way
 * a player would, by clicking its cell in the equipment window. OpenPageOf is the shared route: it
 * reopens the window, picks the item's section, clicks the cell and hands back the page service
 * after checking that it shows that very item. An item therefore has to be in the inventory before
 * OpenPageOf is called. The tests then read the page's texts, buttons and rows, and some go on to
 * sell, reroll or close and check the wallet, the inventory and the store.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Equipment;

/// <summary>The item pages of the shipped game, booted headless: what each kind of page shows and does.</summary>
public sealed class ItemPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so items and resources added in
    /// one test are not seen by another.
    /// </summary>
    private readonly BootedGame _game = new("item-pages", seed: 5);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    /// <summary>
    /// This and the two lookups below ask for the service at each use and assume it is there, so
    /// they can only be used once the constructor has booted the game.
    /// </summary>
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static EquipmentWindow Window => Service<EquipmentWindow>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    public ItemPageTests()
    {
        _game.Named().BootUntil(_game.HomeLoaded, 120);
        Engine.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    /// <summary>
    /// T does not steer what opens; the click on the cell does. T only names the page expected, so
    /// an item that opens another kind of page fails the visibility check.
    /// </summary>
    private T OpenPageOf<T>(Item item) where T : ItemPageView
    {
        // The window lists the inventory as it opens.
        if (Window.IsVisible) Window.Close();
        Window.Open();
        // The section is chosen from the item itself, and the frames run before the cell is looked
        // up, so the lookup sees the window with that section active.
        Window.SetActiveGroup(EquipmentWindow.SectionOf(item));
        Engine.RunFrames(20);
        var cell = Window.ViewOf(item)!;
        Click(cell);
        var page = Service<T>.Get()!;
        Assert.True(page.IsVisible, $"{typeof(T).Name} opens for {item.GetType().Name}");
        // Compares references, so a page still showing an earlier item fails, even if the two
        // items have equal values.
        Assert.Same(item, page.ShownItem);
        return page;
    }

    /// <summary>
    /// Builds a level 1 item without adding it to the inventory; the caller must do that before
    /// opening a page. AbilityDescription can be asked about it without adding it.
    /// </summary>
    private static EquipableItem Equipable(ItemConfigType config, ItemType type, ItemClassType cls, Rarity rarity = Rarity.Common) =>
        new() { configType = config, itemType = type, itemClassType = cls, rarity = rarity, level = 1 };

    /// <summary>
    /// The figures are written out as literals rather than read from the balance, so a changed
    /// balance number fails the matching row until its text is updated too.
    /// </summary>
    public static TheoryData<ItemClassType, ItemConfigType, ItemType, string> Abilities => new()
    {
        { ItemClassType.Reaper, ItemConfigType.Weapon, ItemType.Weapon, "Two hands - two guns. Looks cool!" },
        { ItemClassType.Reaper, ItemConfigType.Gloves, ItemType.Gloves, "5 ghost hands can attack surrounding enemies with 4% chance" },
        { ItemClassType.Reaper, ItemConfigType.Helmet, ItemType.Helmet, "Heals for 3% max health of killed enemy with 100% chance" },
        { ItemClassType.Reaper, ItemConfigType.Armor, ItemType.Armor, "Returns every enemy's damage with 100% chance" },
        { ItemClassType.Reaper, ItemConfigType.Boots, ItemType.Boots, "Leaves smoke trail in fight, that slows enemies down for 40% and damages for 30% of hero damage per second" },
    };

    [Theory]
    [MemberData(nameof(Abilities))]
    public void A_reaper_item_page_shows_its_class_ability_with_the_balance_figures(ItemClassType cls, ItemConfigType config, ItemType type, string text)
    {
        // The rarity is Rare for every row, so the figures in the texts, such as the 4% of the
        // gloves, are those expected of a rare item.
        var item = Equipable(config, type, cls, Rarity.Rare);
        Inventory.Add(item);
        var page = OpenPageOf<EquipableItemPageView>(item);
        Assert.True(page.abilityPlain!.ActiveSelf);
        Assert.Equal(text, page.abilityText!.text);
    }

    [Fact]
    public void The_katana_and_reaper_cloak_list_each_rarity_in_its_colour_and_other_classes_have_no_ability()
    {
        // The slice keeps characters 1 to 6, so "#aabbccff" would give "AABBCC". The rarities must
        // stay in rising order, because their index is used below to work out each figure.
        var hex = new[] { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary }
            .Select(r => Dornak.Features.Loot.LootRules.RarityColor(r).ToHex()[1..7].ToUpperInvariant()).ToArray();
        var katana = EquipableItemPageView.AbilityDescription(Equipable(ItemConfigType.Weapon, ItemType.Weapon, ItemClassType.Katana));
        // The index runs from 0 to 4, so i + 5 gives 5/6/7/8/9, each in the colour of its rarity.
        Assert.Equal("Heals for " + string.Join("/", hex.Select((h, i) => $"<color=#{h}>{i + 5}</color>")) + "% of dealt damage when hero deal critical attack", katana);
        var cloak = EquipableItemPageView.AbilityDescription(Equipable(ItemConfigType.Wear, ItemType.Wear, ItemClassType.Reaper));
        // 30 + 20 * i gives 30/50/70/90/110 from Common to Legendary.
        Assert.Equal("Heals for " + string.Join("/", hex.Select((h, i) => $"<color=#{h}>{30 + 20 * i}</color>")) + " when hero evades damage", cloak);

        // The fire weapon has a slot that does have an ability for the katana, and the ring below
        // has the reaper class, so neither slot nor class alone is enough to get a text.
        var fire = Equipable(ItemConfigType.Weapon, ItemType.Weapon, ItemClassType.Fire, Rarity.Rare);
        Assert.Equal("", EquipableItemPageView.AbilityDescription(fire));
        Assert.Equal("", EquipableItemPageView.AbilityDescription(Equipable(ItemConfigType.Ring, ItemType.Ring, ItemClassType.Reaper)));
        Inventory.Add(fire);
        Assert.False(OpenPageOf<EquipableItemPageView>(fire).abilityPlain!.ActiveSelf);
    }

    [Fact]
    public void At_the_top_level_the_page_says_max_shows_no_price_and_no_next_level_values_and_cannot_upgrade()
    {
        var item = Equipable(ItemConfigType.Helmet, ItemType.Helmet, ItemClassType.None, Rarity.Epic);
        Inventory.Add(item);
        var below = OpenPageOf<EquipableItemPageView>(item);
        Assert.Equal("Upgrade", below.upgradeCaption!.text);
        Assert.NotEqual("", below.upgradeCost!.text);
        // The colour code 00DD00 inside a row's text is how the test recognises a next-level
        // value: at least one row has it at level 1, and none may have it at the top level.
        Assert.Contains(below.statViews, r => r.value!.text.Contains("00DD00"));
        Assert.Equal($"Level 1/{item.maxLevel}", below.levelText!.text);
        below.CloseNow();

        // The level is written directly instead of being reached through upgrades, so UpdateValue
        // is called before the page is opened again.
        item.level = item.maxLevel;
        item.UpdateValue();
        var page = OpenPageOf<EquipableItemPageView>(item);
        Assert.Equal("Max", page.upgradeCaption!.text);
        Assert.Equal("", page.upgradeCost!.text);
        Assert.False(page.upgrade!.interactable);
        // DoesNotContain also passes on an empty list, so this makes sure that there are rows to
        // look at.
        Assert.NotEmpty(page.statViews);
        Assert.DoesNotContain(page.statViews, r => r.value!.text.Contains("00DD00"));
    }

    [Fact]
    public void The_quest_page_counts_the_held_items_of_its_kind_not_the_cell_and_has_no_equip_sell_or_upgrade()
    {
        // Three of one kind and one of another: counting by kind gives 3 and 1, while counting all
        // quest items would give 4 on both pages.
        foreach (var kind in new[] { ItemConfigType.Quest_1, ItemConfigType.Quest_1, ItemConfigType.Quest_1, ItemConfigType.Quest_2 })
            Inventory.Add(new QuestItem { configType = kind, level = 1, maxLevel = Item.NoMaximumLevel });
        var second = Inventory.questItems.First(q => q.configType == ItemConfigType.Quest_2);
        var page = OpenPageOf<QuestItemPageView>(second);
        Assert.StartsWith("Held 1", page.info!.text);
        Assert.Equal(Color.White, page.rarity!.color);
        Assert.False(page.equip!.GameObject.ActiveSelf);
        Assert.False(page.upgrade!.GameObject.ActiveSelf);
        Assert.False(page.dismantle!.GameObject.ActiveSelf);
        page.CloseNow();
        // Relies on the list keeping the order of adding, so that the first entry is one of the
        // three Quest_1 items.
        Assert.StartsWith("Held 3", OpenPageOf<QuestItemPageView>(Inventory.questItems[0]).info!.text);
    }

    [Fact]
    public void A_stat_the_hero_does_not_show_gets_no_row_and_the_others_keep_their_order()
    {
        var stats = Service<Player>.Get()!.PlayerStats;
        // Takes the first stat that the hero has but marks as not shown. First throws if there is
        // none, so the test needs at least one hidden stat.
        var hidden = Enum.GetValues<StatType>().First(t => stats[t] is { showed: false });
        var item = Equipable(ItemConfigType.Boots, ItemType.Boots, ItemClassType.None, Rarity.Rare);
        Inventory.Add(item);
        // Put in front after the item was added, so a page that gave it a row would shift all the
        // others, and Skip(1) below drops exactly this entry from the expected list.
        item.stats.Insert(0, new StatModifier(hidden.ToString(), "test", hidden, 5, StatModType.Flat));
        var page = OpenPageOf<EquipableItemPageView>(item);
        // The remaining stats are filtered by IsShown as well, and the sequences are compared in
        // order, so a missing, extra or swapped row fails.
        Assert.Equal(item.stats.Skip(1).Where(s => stats.IsShown(s.statType)).Select(s => s.statType), page.statViews.Select(r => r.modifier!.StatType));
    }

    [Fact]
    public void A_pet_ring_above_common_rerolls_its_stats_for_crystals_after_confirming_and_a_common_one_cannot()
    {
        var hero = Service<Player>.Get()!;
        var common = PetRingGenerator.GenerateRing(1, hero, false, Rarity.Common, 0);
        Inventory.Add(common);
        Assert.False(OpenPageOf<PetRingItemPageView>(common).rerollPanel!.ActiveSelf);
        Service<PetRingItemPageView>.Get()!.CloseNow();

        var rare = PetRingGenerator.GenerateRing(1, hero, false, Rarity.Rare, 0);
        Inventory.Add(rare);
        var page = OpenPageOf<PetRingItemPageView>(rare);
        Assert.True(page.rerollPanel!.ActiveSelf);
        // A rare ring has the panel from the start, but the button stays disabled until the
        // crystals are there.
        Assert.False(page.rerollButton!.interactable);
        var price = PetRingBalance.GetRerollCost((int)Rarity.Rare)[ResourceType.Crystal];
        // Three more than the price, so that exactly 3 are left after one reroll, which is what
        // the later checks count on.
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(price + 3, "Test");
        // The page is closed and reopened after the wallet changes, so the button is checked on a
        // freshly opened page.
        page.CloseNow();
        page = OpenPageOf<PetRingItemPageView>(rare);
        Assert.True(page.rerollButton!.interactable);
        // ToList takes the values now; a lazy query would read the stats after the reroll and
        // compare them with themselves.
        var before = rare.stats.Select(s => (s.statType, s.value)).ToList();

        // The first click only brings up the confirmation; the reroll follows from the click on
        // the button of that window.
        Click(page.rerollButton);
        var confirm = Service<InfoWindow>.Get()!;
        Assert.True(confirm.IsVisible);
        Click(confirm.button!);
        Assert.Equal(3, Wallet[ResourceType.Crystal], 3);
        Assert.NotEqual(before, rare.stats.Select(s => (s.statType, s.value)).ToList());
        // The stored text must already contain the list with the new stats, so the reroll has to
        // be written without any further step by the player.
        Assert.Contains(Inventory.FormatList(Inventory.petRings), Engine.GetModule<IPreferenceStore>()!.GetString(Inventory.PetRingsKey, ""));
        Assert.False(page.rerollButton.interactable);

        // Without the crystals the reroll says what is missing and changes nothing.
        var now = rare.stats.Select(s => (s.statType, s.value)).ToList();
        // Called directly because the button is disabled by now, which lets the test reach the
        // method's own check of the price.
        page.Reroll();
        Assert.StartsWith("Not enough: Crystals 3/", page.message!.text);
        Assert.Equal(now, rare.stats.Select(s => (s.statType, s.value)).ToList());
    }

    [Fact]
    public void A_worn_outfit_ring_sold_from_its_page_comes_off_the_hero_and_pays_its_sell_value()
    {
        var ring = new OutfitRingGenerator().GenerateRing(3, Inventory.Config, Engine.Random);
        ring.level = 5;
        ring.UpdateValue();
        Inventory.Add(ring);
        // Nothing here puts the ring on: adding it to the inventory is enough for it to be worn.
        Assert.True(ring.isEquiped);
        var pays = ring.GetSellCost();
        // With an empty price the loop at the end would check nothing, so an empty one fails here.
        Assert.True(pays.Count > 0);
        // The amounts are read before the sale, so the final check is on the gain and does not
        // need an empty wallet.
        var held = pays.GetResources().ToDictionary(r => r.Key, r => Wallet[r.Key]);
        var page = OpenPageOf<OutfitRingItemPageView>(ring);
        page.Sell();
        Engine.RunFrames(2);
        Assert.False(page.IsVisible);
        Assert.False(ring.isEquiped);
        Assert.DoesNotContain(ring, Inventory.outfitRings);
        // The window stays open behind the page, so its cell and its slot must both have let go of
        // the sold ring.
        Assert.Null(Window.ViewOf(ring));
        Assert.False(Window.ringSlotViews[0].hasItem);
        foreach (var (type, amount) in pays.GetResources()) Assert.Equal(held[type] + amount, Wallet[type], 3);
    }

    [Fact]
    public void A_fishing_tool_page_has_no_goal_rows_and_a_chest_page_shows_the_chests_building_part()
    {
        var rod = new Tool { configType = ItemConfigType.FishingRod, itemType = ItemType.FishingRod, tier = 1, level = 1 };
        Inventory.Add(rod);
        var tools = OpenPageOf<ToolItemPageView>(rod);
        Assert.Empty(tools.achievementViews);
        Assert.False(tools.achievementsGo!.ActiveSelf);
        Assert.False(tools.upgrade!.GameObject.ActiveSelf);
        tools.CloseNow();

        // 59.9 seconds must read 00:59: the fraction is cut off, where rounding would give 01:00.
        var chest = new Chest { configType = ItemConfigType.Chest, rarity = Rarity.Epic, level = 1, id = 1, openingTime = 59.9f };
        Inventory.Add(chest);
        var page = OpenPageOf<ChestItemPageView>(chest);
        Assert.EndsWith("00:59", page.info!.text);
        Assert.False(page.equip!.GameObject.ActiveSelf);
        // The chests building's part: the rewards and the button that starts the chest.
        var part = page.chestPart!;
        Assert.True(part.IsShown);
        Assert.Equal(chest.loot.Count, part.views.Count);
        Assert.True(part.open!.GameObject.ActiveInHierarchy);
        page.CloseNow();
        Assert.False(part.IsShown);
    }
}
