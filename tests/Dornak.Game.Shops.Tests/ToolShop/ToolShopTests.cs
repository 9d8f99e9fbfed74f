/*
 * Checks the tool shop on two levels: the static price, stat and key tables are called directly,
 * and the shop itself is played with simulated mouse clicks in a booted headless game. The
 * playthrough's constructor boots that game until the home island is loaded, so its test starts
 * with the shop closed. From there window, inventory and wallet are looked up live, and each step
 * builds on the gold, rows and items the previous one left, so the order of the steps matters.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ToolShop;

/// <summary>The ladders' tables: the price, the stats and the bought-flag key of every place.</summary>
public sealed class ToolTableTests
{
    /// <summary>
    /// The index counts from zero while an item's tier counts from one. Rod and bait both raise
    /// FishingSkill, so their keys end in the type; without it, index 9 of both ladders would share
    /// one bought flag. A null attack means the place carries only its main stat.
    /// </summary>
    [Theory]
    [InlineData(ItemConfigType.Shovel, StatType.WoodDamage, 0, 10L, 10f, 2f, "pickEntry_0WoodDamage")]
    [InlineData(ItemConfigType.Shovel, StatType.WoodDamage, 3, 600L, 75f, 8f, "pickEntry_3WoodDamage")]
    [InlineData(ItemConfigType.Crowbar, StatType.StoneDamage, 14, 300000000L, 1600f, 140f, "pickEntry_14StoneDamage")]
    [InlineData(ItemConfigType.FishingRod, StatType.FishingSkill, 2, 1733320L, 152f, null, "pickEntry_2FishingSkillFishingRod")]
    [InlineData(ItemConfigType.FishingRod, StatType.FishingSkill, 9, 183596944L, 404f, null, "pickEntry_9FishingSkillFishingRod")]
    [InlineData(ItemConfigType.FishingBait, StatType.FishingSkill, 0, 5000L, 20f, null, "pickEntry_0FishingSkillFishingBait")]
    [InlineData(ItemConfigType.FishingBait, StatType.FishingSkill, 9, 183596944L, 101f, null, "pickEntry_9FishingSkillFishingBait")]
    public void Each_place_has_its_price_its_stats_and_its_key(ItemConfigType type, StatType main, int index, long price, float mainValue, float? attack, string key)
    {
        Assert.Equal(price, ToolTables.Price(type, index));
        var stats = ToolTables.Stats(type, main, index);
        Assert.Equal((main, mainValue), stats[0]);
        if (attack is { } a) Assert.Equal((StatType.Attack, a), stats[1]);
        else Assert.Single(stats);
        Assert.Equal(key, ToolEntry.BoughtKey(main, index, type));
    }

    /// <summary>
    /// The rows sit just outside the tables: shovels are priced at 0 to 14 and bait at 0 to 9, so
    /// 15 and 10 are the first places without a price. A negative index must also give null instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(ItemConfigType.Shovel, 15)]
    [InlineData(ItemConfigType.FishingBait, 10)]
    [InlineData(ItemConfigType.Shovel, -1)]
    public void Past_its_table_a_place_has_no_price(ItemConfigType type, int index) => Assert.Null(ToolTables.Price(type, index));

    [Fact]
    public void A_ladder_longer_than_its_price_table_stops_the_load_naming_the_list()
    {
        using var w = new CoreTestEngine(ownContent: true);
        // Eleven rods are one more than the ten prices, the last of which is at index 9. The
        // entries can stay empty because the length of the list is what matters here.
        var rods = string.Join(",", Enumerable.Repeat("{}", 11));
        File.WriteAllText(Path.Combine(w.ContentRoot, "assets", "Tools.asset.json"), $$"""{"type": "ToolConfig", "fishingRodToolEntries": [{{rods}}]}""");
        var e = Assert.Throws<ContentException>(() => ContentDatabase.For(w.Engine).GetAsset<ToolConfig>("Tools"));
        Assert.Equal("fishingRodToolEntries", e.Field);
    }
}

/// <summary>The shipped game, booted headless, and its tool shop played with the mouse: buy shovels one tier after the other, paid in gold.</summary>
public sealed class ToolShopPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("tool-shop-play", seed: 41);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private static ToolsWindow Window => ToolsWindow.Current!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static float Gold => Wallet[ResourceType.Gold];

    /// <summary>
    /// The seed constructor leaves the hero unnamed, so Named must run before the boot or the
    /// nickname window would open over the shop.
    /// </summary>
    public ToolShopPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    // The tool shop's house opens the window; the HUD's "More" menu no longer leads here.
    private void OpenFromHud()
    {
        Assert.DoesNotContain(HudMenu.Entries, e => e.Id == "tools");
        _game.OpenHouse("ToolShop");
        Assert.True(Window.IsVisible);
    }

    /// <summary>
    /// Asserting that the popup is visible makes this a check too: a purchase that shows no new
    /// item fails here.
    /// </summary>
    private void CloseNewItem()
    {
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible);
        popup.Close();
        Engine.RunFrames(30);
    }

    [Fact]
    public void A_player_buys_shovels_tier_after_tier_paid_from_the_wallet_and_each_purchase_adds_the_next_row()
    {
        // Taking away the whole balance makes the later sums exact, whatever gold a new game
        // starts with.
        Wallet.GetResource(ResourceType.Gold).ChangeAmount(-Gold, "Test");
        OpenFromHud();
        var row = Assert.Single(Window.views);
        Assert.Equal(1, row.entry!.item.tier);
        Assert.Equal(ItemConfigType.Shovel, row.entry.item.configType);
        Assert.EndsWith(" 10", row.cost!.text);
        Assert.Equal("Wood damage 10", row.stat!.text);

        // Too little gold: nothing is taken, nothing bought.
        Click(row.buyButton!);
        Assert.False(row.entry.isBought.Value);
        Assert.Empty(Inventory.tools);
        Assert.Equal("Not enough gold", Window.message!.text);

        Wallet.GetResource(ResourceType.Gold).ChangeAmount(1000, "Test");
        for (var tier = 1; tier <= 3; tier++)
        {
            // The last row is read again in each round, because a purchase appends the next tier
            // and that new row is the one to buy.
            Click(Window.views[^1].buyButton!);
            CloseNewItem();
        }
        // The first three tiers cost 200 together, 10 of it for the first, so 1000 leaves 800.
        Assert.Equal(800f, Gold);
        Assert.Equal(4, Window.views.Count);
        Assert.Equal([true, true, true, false], Window.views.Select(v => v.entry!.isBought.Value));
        Assert.All(Window.views.Take(3), v => Assert.False(v.buyButton!.GameObject.ActiveSelf));
        Assert.EndsWith(" 600", Window.views[3].cost!.text);
        Assert.Equal([1, 2, 3], Inventory.tools.Select(t => t.tier));
        Assert.All(Inventory.tools, t => Assert.NotEqual(0, t.identifier));
        Assert.True(Inventory.tools[0].isEquiped);
        // Tier 3 is stored under index 2.
        Assert.Equal("True", Prefs.GetString("pickEntry_2WoodDamage"));
        Assert.Contains(Inventory.FormatList(Inventory.tools), Prefs.GetString(Inventory.ToolsKey));
        var shovel = Inventory.tools[0];
        // These are the table's values for shovel index 0, now read from the item the purchase
        // created.
        Assert.Equal(10f, shovel.stats.Single(s => s.statType == StatType.WoodDamage).Value);
        Assert.Equal(2f, shovel.stats.Single(s => s.statType == StatType.Attack).Value);

        // Another ladder shows its own first place; the ladders never share rows.
        Click(Window.ladderButtons[2]);
        var rod = Assert.Single(Window.views);
        Assert.Equal(ItemConfigType.FishingRod, rod.entry!.item.configType);
        Assert.EndsWith(" 5K", rod.cost!.text);
        Click(Window.ladderButtons[0]);
        // Coming back shows the three bought rows and the open fourth again, so switching ladders
        // loses no progress.
        Assert.Equal(4, Window.views.Count);

        // The shovel's slot breaks together with the weapon slot, and its panel shows it.
        Inventory.Add(new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, level = 1 });
        var equipment = Service<EquipmentWindow>.Get()!;
        var breaks = Dornak.Features.SlotBreak.Scripts.SlotBreakBehaviour.Current!;
        breaks.SlotBreak(equipment.equipableSlotViews.Single(s => s.itemType == ItemType.Weapon), false);
        // The break was applied to the weapon slot only, so a broken shovel slot proves that the
        // two are linked. Both the panel and the item's own flag are checked, and RepairAll has to
        // clear both.
        var shovelSlot = equipment.toolSlotViews.Single(s => s.configType == ItemConfigType.Shovel);
        Assert.True(shovelSlot.breakPanel!.ActiveSelf);
        Assert.True(shovel.isEquippedInBrokenSlot);
        breaks.RepairAll();
        Assert.False(shovelSlot.breakPanel.ActiveSelf);
        Assert.False(shovel.isEquippedInBrokenSlot);
    }
}
