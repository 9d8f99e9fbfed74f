/*
 * Drives the inventory window of a booted headless game and checks the item flags, wallet, player
 * stats, stored preferences and visible windows that result. The constructor boots to the home
 * before a test body runs, and xUnit builds a new instance per test, so no test leans on another's
 * items. Most steps go through simulated clicks and keys; where a test needs a state the mouse
 * can't easily reach, it sets fields or calls the window's methods directly. Inventory.Add may
 * equip an item at once when a slot is free, so the order of the Add calls decides what is worn
 * and what stays in the list.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Equipment;

/// <summary>
/// The shipped game, booted headless, and its inventory window played with the mouse and the keys:
/// open it from the HUD, equip from the list, upgrade paying from the wallet, open every kind of item page, close with Escape.
/// </summary>
public sealed class EquipmentPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("equipment-play", seed: 11);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    /// <summary>
    /// These are looked up at every use rather than kept in static fields, which would outlive a
    /// test and still hold the objects of an earlier boot.
    /// </summary>
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static EquipmentWindow Window => Service<EquipmentWindow>.Get()!;
    private static EquipableItemPageView EquipablePage => Service<EquipableItemPageView>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>
    /// The boot runs until the home is loaded, because the tests look up HUD objects and window
    /// services from their first lines.
    /// </summary>
    public EquipmentPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    private void Press(Key key) => _game.Press(key, 20);

    /// <summary>
    /// An item with the fields the tests care about; a test that leaves out rarity and level gets a
    /// common one of level 1.
    /// </summary>
    private static EquipableItem Equipable(ItemConfigType config, ItemType type, Rarity rarity = Rarity.Common, int level = 1) =>
        new() { configType = config, itemType = type, rarity = rarity, level = level };

    /// <summary>
    /// Read live from the player's stats, so a value must be stored in a local before an action to
    /// compare against it afterwards.
    /// </summary>
    private static float Attack => Service<Player>.Get()!.PlayerStats[StatType.Attack]!.Value;

    /// <summary>
    /// Opens the inventory as a player does, through the HUD's button, and lets frames pass before
    /// checking. It expects the window to be closed when called.
    /// </summary>
    private void OpenFromHud()
    {
        Click(GameObject.Find("Inventory Button")!.GetComponent<RectTransform>()!);
        Engine.RunFrames(30);
        Assert.True(Window.IsVisible);
    }

    [Fact]
    public void A_player_equips_from_the_list_upgrades_from_the_wallet_opens_every_page_and_closes_with_escape()
    {
        var common = Equipable(ItemConfigType.Weapon, ItemType.Weapon);
        // The weapon slot is free, so adding the first weapon equips it; the second finds the slot
        // taken and stays in the list although it is the better one.
        Inventory.Add(common);
        Assert.True(common.isEquiped);
        var epic = Equipable(ItemConfigType.Weapon, ItemType.Weapon, Rarity.Epic, 3);
        Inventory.Add(epic);
        Assert.False(epic.isEquiped);
        var attackWithCommon = Attack;

        OpenFromHud();
        var epicCell = Window.ViewOf(epic)!;
        Assert.Null(epicCell.slot);
        Assert.Contains(epicCell, Window.CellsIn(EquipmentWindow.Section.Items));
        // The first equipable slot is the weapon's, which the later checks on index 0 rely on.
        Assert.Same(Window.equipableSlotViews[0], Window.ViewOf(common)!.slot);
        // Kept to show further down that the window's own stats text changes with the player's
        // stats.
        var shownAttack = Window.statsText!.text;

        // The list's cell opens the equipable page as a window over the inventory; Equip puts the item into the
        // weapon slot and the old weapon back into the list, and the page closes.
        Click(epicCell);
        Assert.True(EquipablePage.IsVisible);
        Assert.True(Window.IsVisible);
        Assert.Same(EquipablePage, WindowOrder.Topmost());
        Assert.Equal("Equip", EquipablePage.equipCaption!.text);
        Assert.True(EquipablePage.equip!.interactable);
        Click(EquipablePage.equip);
        Assert.False(EquipablePage.IsVisible);
        Assert.True(epic.isEquiped);
        Assert.False(common.isEquiped);
        // The same cell object moves from the list into the slot, so epicCell stays valid and can
        // be clicked again below.
        Assert.Same(Window.equipableSlotViews[0], epicCell.slot);
        Assert.Contains(Window.ViewOf(common)!, Window.CellsIn(EquipmentWindow.Section.Items));
        Assert.True(Attack > attackWithCommon, $"attack {Attack} after equipping the epic weapon, {attackWithCommon} before");
        Assert.NotEqual(shownAttack, Window.statsText.text);
        // The test calls no save: equipping must itself have written the list, in its new state,
        // to the preferences.
        Assert.Contains(Inventory.FormatList(Inventory.eItems), Engine.GetModule<IPreferenceStore>()!.GetString(Inventory.EquipablesKey, ""));

        // From the slot the page opens again, now offering to take the item off.
        Click(epicCell);
        Assert.True(EquipablePage.IsVisible);
        Assert.Equal("Take off", EquipablePage.equipCaption.text);

        // Upgrading without the money says what is missing and changes nothing; with it, the wallet pays and the stats follow.
        var before = (epic.level, Attack);
        // The button stays clickable without the money, since the click is what brings up the
        // message naming the shortfall.
        Assert.True(EquipablePage.upgrade!.interactable);
        Click(EquipablePage.upgrade);
        Assert.Equal(before, (epic.level, Attack));
        Assert.Equal("Not enough: " + epic.cost.MissingText(Wallet), EquipablePage.message!.text);
        // Without this check an empty shortfall would let the comparison above pass on a message
        // that names nothing.
        Assert.NotEqual("", epic.cost.MissingText(Wallet));
        // Adds twice the price on top of what is held, so the upgrade is affordable and something
        // remains to compare after paying.
        foreach (var (type, amount) in epic.cost.GetResources()) Wallet.GetResource(type).ChangeAmount(amount * 2, "Test");
        // The wallet was changed behind the open page, so the test has the page redraw itself
        // before reading its button.
        EquipablePage.RefreshView();
        Assert.True(EquipablePage.upgrade.interactable);
        // The price is copied before the click, so the sums below use what the old level cost,
        // whatever epic.cost holds once the level has risen.
        var price = new Cost(epic.cost);
        var wallet = price.GetResources().ToDictionary(r => r.Key, r => Wallet[r.Key]);
        Click(EquipablePage.upgrade);
        Assert.Equal(before.level + 1, epic.level);
        Assert.True(Attack > before.Attack);
        // Amounts are compared to three decimals, which leaves room for floating-point error.
        foreach (var (type, amount) in price.GetResources()) Assert.Equal(wallet[type] - amount, Wallet[type], 3);
        Assert.Equal("", EquipablePage.message.text);
        Assert.True(EquipablePage.IsVisible);

        // No dismantle on the page: nothing defines what it would pay.
        Assert.Equal(["Equip Button", "Upgrade Button", "Sell Button"],
            EquipablePage.GetComponentsInChildren<Button>(true).Where(b => b.GameObject.Name.EndsWith(" Button")).Select(b => b.GameObject.Name));

        // Escape closes the page first, then the inventory.
        Press(Key.Escape);
        Assert.False(EquipablePage.IsVisible);
        Assert.True(Window.IsVisible);

        // Every kind of item opens its own page window.
        Inventory.Add(new ConsumableEquipableItem { configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, level = 1, count = 40 });
        Inventory.Add(new Tool { configType = ItemConfigType.Shovel, itemType = ItemType.None, tier = 2, level = 1 });
        Inventory.Add(new Chest { configType = ItemConfigType.Chest, rarity = Rarity.Rare, level = 1, id = 1, openingTime = 3725 });
        // Two equal quest items are added on purpose: the Quests section must show them as a
        // single cell that reads "Held 2".
        Inventory.Add(new QuestItem { configType = ItemConfigType.Quest_1, level = 1, maxLevel = Item.NoMaximumLevel });
        Inventory.Add(new QuestItem { configType = ItemConfigType.Quest_1, level = 1, maxLevel = Item.NoMaximumLevel });
        var outfit = new OutfitRingGenerator().GenerateRing(2, Inventory.Config, Engine.Random);
        Inventory.Add(outfit);
        var pet = PetRingGenerator.GenerateRing(1, Service<Player>.Get(), false, Rarity.Rare, 0);
        Inventory.Add(pet);
        // The inventory was still open while the items were added; closing it and opening it with
        // its key also covers the second way in.
        Press(Key.Escape);
        Assert.False(Window.IsVisible);
        Press(Key.I);
        Assert.True(Window.IsVisible);

        // One row per section: its tab, the page its cell opens, the page's type and a text it
        // must show. Items holds only the common weapon that the epic one pushed out, hence "Level
        // 1/". The chest's 3725 seconds are 62 minutes and 5 seconds. Rings holds only the pet
        // ring, as the outfit ring went into a slot.
        foreach (var (section, page, type, expected) in new (EquipmentWindow.Section, ItemPageView, WindowType, string)[]
                 {
                     (EquipmentWindow.Section.Items, EquipablePage, WindowType.ItemPage, "Level 1/"),
                     (EquipmentWindow.Section.Chests, Service<ChestItemPageView>.Get()!, WindowType.ChestPage, "62:05"),
                     (EquipmentWindow.Section.Quests, Service<QuestItemPageView>.Get()!, WindowType.QuestsItemPage, "Held 2"),
                     (EquipmentWindow.Section.Rings, Service<PetRingItemPageView>.Get()!, WindowType.PetsPage, "Pet damage"),
                 })
        {
            // The section's enum value doubles as the index of its tab, so the order of the two
            // must stay the same.
            Click(Window.tabs[(int)section]);
            var cell = Assert.Single(Window.CellsIn(section));
            Click(cell);
            Assert.True(page.IsVisible, $"the {type} page opens from the {section} section");
            Assert.Equal(type, page.PageType);
            Assert.Same(page, WindowOrder.Topmost());
            Assert.Same(cell.item, page.ShownItem);
            Assert.Contains(expected, page.levelText!.text + " " + page.info!.text);
            // Escape must take away the page alone: the next round clicks a tab of the inventory
            // beneath it.
            Press(Key.Escape);
            Assert.False(page.IsVisible);
            Assert.True(Window.IsVisible);
        }

        // The bullets, the shovel and the outfit ring went straight into their free slots: their pages open from there.
        Click(Window.consumableSlotViews[0].itemView!);
        var consumablePage = Service<ConsumableItemPageView>.Get()!;
        Assert.True(consumablePage.IsVisible);
        Assert.Contains("Count 40", consumablePage.info!.text);
        Assert.Equal("Take off", consumablePage.equipCaption!.text);
        Press(Key.Escape);

        Click(Window.ringSlotViews[0].itemView!);
        var ringPage = Service<OutfitRingItemPageView>.Get()!;
        Assert.True(ringPage.IsVisible);
        Assert.Same(outfit, ringPage.ShownItem);
        Press(Key.Escape);

        Click(Window.toolSlotViews[0].itemView!);
        var toolPage = Service<ToolItemPageView>.Get()!;
        Assert.True(toolPage.IsVisible);
        Assert.Contains("Tier 2", toolPage.info!.text);
        Assert.Equal(6, toolPage.achievementViews.Count);
        // The shovel has gathered nothing yet, so its first goal stands at zero of the amount
        // needed.
        Assert.Equal("0/" + ((Tool)toolPage.ShownItem!).goal.goals[0].goal.Format(),
            toolPage.achievementViews[0].achievementProgress!.text);
        // The shovel is worn, so this button takes it off: the page closes and drops its goal
        // rows, the slot empties and the shovel turns up as the one cell under Tools.
        Click(toolPage.equip!);
        Assert.False(toolPage.IsVisible);
        Assert.Empty(toolPage.achievementViews);
        Assert.False(Window.toolSlotViews[0].hasItem);
        Click(Window.tabs[(int)EquipmentWindow.Section.Tools]);
        Assert.Single(Window.CellsIn(EquipmentWindow.Section.Tools));

        Press(Key.Escape);
        Assert.False(Window.IsVisible);
        Assert.DoesNotContain(AWindow.Visible, w => w is EquipmentWindow or ItemPageView);
    }

    [Fact]
    public void Closing_the_inventory_closes_the_page_over_it()
    {
        var helmet = Equipable(ItemConfigType.Helmet, ItemType.Helmet, Rarity.Rare, 2);
        Inventory.Add(helmet);
        OpenFromHud();
        Click(Window.ViewOf(helmet)!);
        Assert.True(EquipablePage.IsVisible);
        // Closed by a direct call, because Escape would close the page on top first and never test
        // this case.
        Window.Close();
        Engine.RunFrames(2);
        Assert.False(EquipablePage.IsVisible);
        // Reopening must bring back the inventory alone, not the page that was open when it
        // closed.
        Press(Key.I);
        Assert.True(Window.IsVisible);
        Assert.False(EquipablePage.IsVisible);
    }

    [Fact]
    public void Selling_asks_to_confirm_then_pays_the_sell_value_and_the_item_leaves_the_inventory()
    {
        var helmet = Equipable(ItemConfigType.Helmet, ItemType.Helmet, Rarity.Rare, 2);
        Inventory.Add(helmet);
        var pays = helmet.GetSellCost();
        // An empty payment would make the wallet check at the end pass without comparing anything.
        Assert.True(pays.Count > 0);
        // Holdings before the sale, for just the resources the sale pays in.
        var held = pays.GetResources().ToDictionary(r => r.Key, r => Wallet[r.Key]);
        OpenFromHud();
        Click(Window.ViewOf(helmet)!);
        // The page's dismantle field is the button that sells; a click only opens the
        // confirmation, and nothing is paid until that is accepted.
        Click(EquipablePage.dismantle!);
        var confirm = Service<InfoWindow>.Get()!;
        Assert.True(confirm.IsVisible);
        Assert.StartsWith("Sell this item for", confirm.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == "Message").text);
        // Backing out keeps the item.
        Press(Key.Escape);
        Assert.False(confirm.IsVisible);
        Assert.Contains(helmet, Inventory.eItems);
        Assert.True(EquipablePage.IsVisible);

        Click(EquipablePage.dismantle!);
        Click(confirm.button!);
        Engine.RunFrames(2);
        Assert.False(confirm.IsVisible);
        Assert.False(EquipablePage.IsVisible);
        Assert.DoesNotContain(helmet, Inventory.eItems);
        // A sold item must lose its cell as well, or the window would go on showing something the
        // inventory no longer has.
        Assert.Null(Window.ViewOf(helmet));
        foreach (var (type, amount) in pays.GetResources()) Assert.Equal(held[type] + amount, Wallet[type], 3);
    }

    [Fact]
    public void The_window_shows_the_hero_through_the_inventory_camera_only_while_it_is_open()
    {
        var filming = Service<InventoryCamera>.Get()!;
        // Remembered so that the test can show the inventory camera does not take over as the main
        // camera while it films.
        var main = Camera.Main;
        Assert.False(filming.IsOn);
        Assert.DoesNotContain(filming.camera!, RenderWorld.Of(Engine).Cameras);

        OpenFromHud();
        Assert.True(filming.IsOn);
        Assert.Same(filming.camera, Window.heroView!.camera);
        Assert.True(Window.heroView.HasView);
        Assert.Same(main, Camera.Main);
        var frame = Window.heroView.RectTransform.ScreenRect;
        Assert.True(frame.width > 100 && frame.height > 100, $"the hero's view is {frame.width} x {frame.height}");

        // The hero's chest sits in the middle of the picture, in front of the camera, wherever he stands.
        var hero = Service<Player>.Get()!.Transform;
        // Projects a point lookHeight above the hero's present position and expects it at the
        // centre of the screen, to one decimal. A positive Z means the point lies in front of the
        // camera; without that check a point behind it could pass.
        void AssertFilmed()
        {
            var p = filming.camera!.WorldToScreenPoint(hero.Position + Vector3.UnitY * filming.lookHeight);
            Assert.True(p.Z > 0);
            Assert.Equal(Screen.Width / 2f, p.X, 1);
            Assert.Equal(Screen.Height / 2f, p.Y, 1);
        }
        AssertFilmed();
        hero.Position += new Vector3(2, 0, 1);
        // A single frame must be enough for the camera to catch up with a hero who has moved.
        Engine.RunFrames(1);
        AssertFilmed();

        Press(Key.Escape);
        Assert.False(Window.IsVisible);
        Assert.False(filming.IsOn);
        Assert.False(Window.heroView.HasView);
        Assert.DoesNotContain(filming.camera!, RenderWorld.Of(Engine).Cameras);
    }

    [Fact]
    public void The_hud_badge_lights_while_something_worn_can_be_upgraded_with_the_wallet()
    {
        var badge = Service<InventoryMention>.Get()!;
        var helmet = Equipable(ItemConfigType.Helmet, ItemType.Helmet, Rarity.Rare, 2);
        Inventory.Add(helmet);
        Assert.True(helmet.isEquiped);
        OpenFromHud();
        Press(Key.Escape);
        // The helmet is worn but the wallet can't pay for its upgrade, so wearing something is not
        // enough to light the badge.
        Assert.False(badge.IsLit);
        var price = new Cost(helmet.cost);
        // Exactly the price is added, and the badge must light without a frame being run in
        // between.
        foreach (var (type, amount) in price.GetResources()) Wallet.GetResource(type).ChangeAmount(amount, "Test");
        Assert.True(badge.IsLit);
        Assert.True(Window.ViewOf(helmet)!.mention!.GameObject.ActiveSelf);
        // Spending it again puts the badge out.
        var (first, need) = price.GetResources().First();
        // Takes back only the first resource of the price: being short of one is enough to put the
        // badge out.
        Wallet.GetResource(first).ChangeAmount(-need, "Test");
        Assert.False(badge.IsLit);
    }

    [Fact]
    public void An_equipped_item_no_slot_takes_stays_in_its_section_and_equipping_it_changes_nothing()
    {
        // An item flagged equipped whose kind has no slot (as a record from an older save may hold).
        var odd = Equipable(ItemConfigType.Weapon, ItemType.None);
        Inventory.Add(odd);
        // Set by hand after the item is added, since no slot exists that would have equipped it.
        odd.isEquiped = true;
        OpenFromHud();
        var cell = Window.ViewOf(odd)!;
        Assert.Null(cell.slot);
        Assert.Contains(cell, Window.CellsIn(EquipmentWindow.Section.Items));
        // The section's count must include the odd item, so that it stays reachable although its
        // flag says it is worn.
        Assert.Equal(1, Window.containers[(int)EquipmentWindow.Section.Items].viewNums);

        // With the flag cleared, both ways of equipping must report false and leave the flag, the
        // count and the slots as they were.
        odd.isEquiped = false;
        Assert.False(Window.EquipInSlot(cell, Window.equipableSlotViews));
        Assert.False(Window.Equip(cell));
        Assert.False(odd.isEquiped);
        Assert.Equal(1, Window.containers[(int)EquipmentWindow.Section.Items].viewNums);
        Assert.DoesNotContain(Window.AllSlots(), s => s.hasItem);
    }

    [Fact]
    public void A_locked_first_slot_passes_to_a_free_later_one_and_a_lone_locked_slot_refuses()
    {
        // Locks the first ring slot and the only helmet slot behind level 5, which the hero has
        // not reached; CheckSlots then makes the slots show it.
        Window.ringSlotViews[0].levelCondition = 5;
        Window.equipableSlotViews.Single(s => s.itemType == ItemType.Helmet).levelCondition = 5;
        Window.CheckSlots();
        Assert.True(Window.ringSlotViews[0].lockPanel!.ActiveSelf);
        Assert.Equal("Lv 5", Window.ringSlotViews[0].lockText!.text);
        var helmet = Equipable(ItemConfigType.Helmet, ItemType.Helmet);
        Inventory.Add(helmet);
        // With its one slot locked the helmet is not equipped on being added, unlike in the other
        // tests.
        Assert.False(helmet.isEquiped);
        OpenFromHud();
        var cell = Window.ViewOf(helmet)!;
        Assert.False(Window.Equip(cell));
        Assert.False(helmet.isEquiped);
        Assert.Null(cell.slot);
        Click(cell);
        Assert.True(EquipablePage.IsVisible);
        Assert.False(EquipablePage.equip!.interactable);
        Press(Key.Escape);

        // A list of two slots, the first still locked at level 5 and the second lowered to level
        // 1, so the search must pass over the first and settle on the second.
        var slots = Window.ringSlotViews.Take(2).ToList();
        slots[1].levelCondition = 1;
        slots[1].Init(1);
        var ringCell = Window.ViewOf(helmet)!;
        // The helmet's cell is lent a ring, which gives EquipInSlot a cell with a fitting item
        // without adding one to the inventory.
        ringCell.item = new OutfitRing { configType = ItemConfigType.Ring };
        Assert.True(Window.EquipInSlot(ringCell, slots));
        Assert.Same(slots[1], ringCell.slot);
    }

    [Fact]
    public void Equipping_over_an_occupied_slot_takes_the_occupant_off_and_saves_both()
    {
        var first = Equipable(ItemConfigType.Boots, ItemType.Boots);
        var second = Equipable(ItemConfigType.Boots, ItemType.Boots, Rarity.Rare);
        Inventory.Add(first);
        Inventory.Add(second);
        OpenFromHud();
        Assert.True(Window.Equip(Window.ViewOf(second)!));
        // The first boots took the slot when added, so equipping the second must clear one flag
        // and set the other.
        Assert.Equal((false, true), (first.isEquiped, second.isEquiped));
        Assert.Contains(Window.ViewOf(first)!, Window.CellsIn(EquipmentWindow.Section.Items));
        var stored = Engine.GetModule<IPreferenceStore>()!.GetString(Inventory.EquipablesKey, "");
        // The stored text must equal the whole list as it is now, so both changed flags have to be
        // in it.
        Assert.Equal(Inventory.FormatList(Inventory.eItems), stored);
    }

    [Fact]
    public void Cells_sort_by_rarity_kind_and_class_and_tools_by_kind_then_tier_keeping_inventory_order_on_ties()
    {
        // Fill the slots first so the rest stay in the list.
        foreach (var t in new[] { ItemType.Weapon, ItemType.Armor })
            Inventory.Add(Equipable(t == ItemType.Weapon ? ItemConfigType.Weapon : ItemConfigType.Armor, t));
        // The armour is added before the weapons to show that sorting moves it. Legendary c comes
        // first; among the epics, weapons b and d come before armour a, and b stays ahead of d
        // because it was added earlier.
        var a = Equipable(ItemConfigType.Armor, ItemType.Armor, Rarity.Epic);
        var b = Equipable(ItemConfigType.Weapon, ItemType.Weapon, Rarity.Epic);
        var c = Equipable(ItemConfigType.Weapon, ItemType.Weapon, Rarity.Legendary);
        var d = Equipable(ItemConfigType.Weapon, ItemType.Weapon, Rarity.Epic);
        foreach (var i in new[] { a, b, c, d }) Inventory.Add(i);
        Tool Make(ItemConfigType k, int tier) => new() { configType = k, itemType = ItemType.None, tier = tier, level = 1 };
        // One tool of each kind fills the tool slots, so the five made next stay in the list where
        // their order can be read.
        foreach (var k in new[] { ItemConfigType.Shovel, ItemConfigType.Crowbar, ItemConfigType.FishingRod, ItemConfigType.FishingBait })
            Inventory.Add(Make(k, 1));
        var tools = new[] { Make(ItemConfigType.Shovel, 3), Make(ItemConfigType.FishingRod, 2), Make(ItemConfigType.Crowbar, 2), Make(ItemConfigType.FishingBait, 1), Make(ItemConfigType.Shovel, 2) };
        foreach (var t in tools) Inventory.Add(t);
        OpenFromHud();
        Assert.Equal(new Item[] { c, b, d, a }, Window.CellsIn(EquipmentWindow.Section.Items).Take(4).Select(v => v.item!));
        // Kind decides before tier: the tier 2 crowbar comes ahead of both shovels, and tier only
        // orders the shovels, 2 before 3.
        Assert.Equal(new[] { "FishingBait 1", "FishingRod 2", "Crowbar 2", "Shovel 2", "Shovel 3" },
            Window.CellsIn(EquipmentWindow.Section.Tools).Select(v => ((Tool)v.item!).SourceName));
    }

    [Fact]
    public void A_shovel_shares_the_broken_state_of_the_weapon_slot_and_only_the_broken_slot_shows_its_panel()
    {
        SlotBreakPrefs.Slot(ItemType.Weapon).Value = "broken";
        var shovel = new Tool { configType = ItemConfigType.Shovel, itemType = ItemType.None, tier = 1, level = 1 };
        var rod = new Tool { configType = ItemConfigType.FishingRod, itemType = ItemType.FishingRod, tier = 1, level = 1 };
        // The shovel's own itemType is None, yet it counts as broken with the weapon slot; the rod
        // has a type of its own and does not.
        Assert.True(Window.IsSlotBroken(shovel));
        Assert.False(Window.IsSlotBroken(rod));
        Assert.False(Window.IsSlotBroken(Equipable(ItemConfigType.Helmet, ItemType.Helmet)));
        OpenFromHud();
        Assert.Equal(["Weapon"], Window.equipableSlotViews.Where(s => s.breakPanel!.ActiveSelf).Select(s => s.itemType.ToString()));
    }

    /// <summary>
    /// Minutes are not carried into hours: 3725 is 62 times 60 plus 5. Fractions are cut, not
    /// rounded, as 59.9 would otherwise read 01:00, and a time below zero shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725f, "62:05")]
    [InlineData(59.9f, "00:59")]
    [InlineData(-3f, "00:00")]
    public void A_chest_timer_shows_minutes_past_59_and_whole_seconds(float seconds, string expected) =>
        Assert.Equal(expected, ChestItemPageView.Timer(seconds));

    [Fact]
    public void A_tool_reaching_a_goal_slides_in_a_toast_with_its_bonus_that_leaves_five_seconds_later()
    {
        var toast = GameObject.Find("Achievement Toast")!.GetComponent<AchievementNotify>()!;
        Assert.False(toast.IsShown);
        var shovel = new Tool { configType = ItemConfigType.Shovel, itemType = ItemType.None, tier = 1, level = 1 };
        Inventory.Add(shovel);
        Assert.True(shovel.isEquiped);
        var first = shovel.goal.goals[0];
        // Grants the first goal's full amount of wood in one go, so the goal is reached by this
        // single call.
        shovel.OnResourceObtained(ResourceType.Wood, first.goal);
        Engine.RunFrames(60);
        Assert.True(toast.IsShown);
        // At rest on screen the panel's X is 0; away from it the panel sits at
        // AchievementNotify.Hidden, which the last check expects.
        Assert.Equal(0f, toast.panelAchievment!.anchoredPosition.X, 2);
        Assert.Equal("+" + first.statModifier.value.Format(), toast.view!.value!.text);
        Assert.Equal("", toast.view.achievementProgress!.text);
        Assert.Equal(first.passive, toast.view.permanentBonus!.ActiveSelf);
        // Another 300 frames, which make five seconds at 60 frames a second.
        Engine.RunFrames(60 * 5);
        Assert.False(toast.IsShown);
        Assert.Equal(AchievementNotify.Hidden, toast.panelAchievment.anchoredPosition.X, 2);
    }

    /// <summary>
    /// The goal is 10: reaching it exactly already counts, so the progress text empties and the
    /// tick is opaque, while 3 shows "3/10" and a fully transparent tick.
    /// </summary>
    [Theory]
    [InlineData(10f, "", 1f)]
    [InlineData(3f, "3/10", 0f)]
    public void A_goal_row_shows_progress_until_reached_and_then_an_opaque_tick(float reached, string progress, float tickAlpha)
    {
        // Borrows the toast's row and fills it directly, so no tool has to earn a goal and the
        // toast need not be showing.
        var row = GameObject.Find("Achievement Toast")!.GetComponent<AchievementNotify>()!.view!;
        row.SetData(new Goal { goal = 10, statModifier = new StatModifier { statType = StatType.WoodDamage, value = 5 } }, null, reached);
        Assert.Equal(progress, row.achievementProgress!.text);
        Assert.Equal(tickAlpha, row.imageCompleted!.color.A);
        Assert.Equal("+5", row.value!.text);
    }
}
