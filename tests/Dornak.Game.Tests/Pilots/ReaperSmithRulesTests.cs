/*
 * Exercises the reaper smith: the price and rarity of each item level, upgrades, the free daily
 * spin with its paid extras, and the item a spin of the wheel gives. The constructor builds an
 * inventory world and adds item data for four kinds; each test then makes its own
 * ReaperSmithState. Levels live in savables, so a test that needs one writes it before
 * constructing the smith. Spins draw on the shared wallet, inventory and random source, and a
 * fresh ReaperSmithState or a restarted world shows what was really saved.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;
using KorvelGames.Expeditions.VardelosStuff;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Pilots;

public sealed class ReaperSmithRulesTests : IDisposable
{
    private readonly InventoryWorld _w;

    public ReaperSmithRulesTests()
    {
        _w = new InventoryWorld(hero: false);
        _w.W.AddFacade();
        foreach (var t in new[] { ItemConfigType.Helmet, ItemConfigType.Wear, ItemConfigType.Gloves, ItemConfigType.Boots })
        {
            // The cast goes through int, so it holds only while both enums give these kinds the
            // same number. The wheel test below leans on the same match when it compares item
            // types.
            var data = new ItemData { name = t + " name", type = (ItemType)(int)t };
            foreach (var c in Enum.GetValues<ItemClassType>()) data.icons[c] = t + "_" + c;
            _w.Config.itemData[t] = data;
        }
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.W.Wallet;
    private static long Now => FloatExtension.UtcNowSeconds();
    /// <summary>
    /// The fixed seed makes the draws repeat from run to run, and xUnit builds a new instance for
    /// each case, so no case shifts the draws of another.
    /// </summary>
    private readonly IRandomSource _random = new RandomSource(7);

    /// <summary>
    /// The angle is where the wheel stands at the press. A result of None means the spin was taken.
    /// </summary>
    private ReaperSpinRefusal Spin(ReaperSmithState smith, out ReaperSpin spin, float angle = 0) =>
        smith.TrySpin(Wallet, _w.Inventory, _random, angle, 3f, out spin);

    [Theory]
    [InlineData(0, 1f, Rarity.Common)]
    [InlineData(1, 4f, Rarity.Uncommon)]
    [InlineData(2, 18f, Rarity.Rare)]
    [InlineData(3, 100f, Rarity.Epic)]
    [InlineData(4, 1488f, Rarity.Legendary)]
    public void Each_level_has_its_gold_coin_price_and_rarity(int level, float price, Rarity rarity)
    {
        // The key ends in the name of the item kind, and the level counts from 0. It has to be
        // written before the smith is made on the next line.
        new SavableInt("Expeditions_ReaperSmithItemGloves_Level").Value = level;
        var item = new ReaperSmithState().GetItem(ItemConfigType.Gloves)!;
        // Cost is the price of leaving this level, not of reaching it: the upgrade test pays the
        // 100 listed for level 3 to go from Epic to Legendary.
        Assert.Equal(price, item.Cost[ResourceType.ExpeditionsCoinGold]);
        Assert.Equal(rarity, item.Rarity);
    }

    [Fact]
    public void An_upgrade_from_epic_spends_a_hundred_coins_and_reports_the_legendary_item_which_goes_no_further()
    {
        new SavableInt("Expeditions_ReaperSmithItemWeapon_Level").Value = 3;
        var smith = new ReaperSmithState();
        Wallet.Add(ResourceType.ExpeditionsCoinGold, 99, "test");
        // One coin short of 100: the upgrade is refused and the rarity stays.
        Assert.False(smith.UpgradeItem(ItemConfigType.Weapon, Wallet));
        Assert.Equal(Rarity.Epic, smith.GetItem(ItemConfigType.Weapon)!.Rarity);

        Wallet.Add(ResourceType.ExpeditionsCoinGold, 1500, "test");
        Assert.True(smith.UpgradeItem(ItemConfigType.Weapon, Wallet));
        // 99 + 1500 - 100 = 1499.
        Assert.Equal(1499f, Wallet[ResourceType.ExpeditionsCoinGold]);
        // A second smith reads the level back from the savable, which shows that the upgrade was
        // stored and not just held in memory.
        Assert.Equal(Rarity.Legendary, new ReaperSmithState().GetItem(ItemConfigType.Weapon)!.Rarity);
        var report = _w.W.EventsNamed("Expeditions").Select(e => (string?)e.Data?["SmithUpgrade"]).Last();
        Assert.Equal("Weapon|Legendary", report);

        // The 1499 coins left exceed the 1488 listed for level 4, so this refusal comes from the
        // end of the levels and not from a lack of coins. The ring below is likewise refused with
        // a full wallet.
        Assert.False(smith.UpgradeItem(ItemConfigType.Weapon, Wallet));
        Assert.Equal(1499f, Wallet[ResourceType.ExpeditionsCoinGold]);
        Assert.False(smith.UpgradeItem(ItemConfigType.Ring, Wallet));
    }

    // Times as seconds after 2026-01-01 00:00 UTC.
    [Theory]
    [InlineData(0L, 100L, true)] // first start: no refresh yet
    [InlineData(23 * 3600 + 59 * 60, 24 * 3600, true)] // 23:59 then 00:00
    [InlineData(60, 23 * 3600 + 59 * 60, false)] // the same day
    [InlineData(24 * 3600, 24 * 3600 + 3599, false)]
    [InlineData(10 * 3600, 3 * 24 * 3600 + 3600, true)] // days away
    public void The_free_spin_comes_back_at_every_midnight_UTC(long last, long now, bool refreshed)
    {
        const long day0 = 1767225600; // 2026-01-01 00:00 UTC
        var smith = new ReaperSmithState();
        // A last value of 0 leaves the savable untouched, which stands for a smith that has not
        // been refreshed yet.
        if (last != 0) smith.lastRefresh.Value = day0 + last;
        // The day starts fully used, with the free spin gone and two extras made, so that a
        // refresh has something to reset and a missing one leaves it visible.
        smith.isSpinned.Value = true;
        smith.extraSpinsMade.Value = 2;
        var raised = 0;
        smith.RefreshedEvent += () => raised++;
        // The change of UTC day decides, not the time passed: one minute across midnight
        // refreshes, while 23 hours 58 minutes within one day do not.
        Assert.Equal(refreshed, smith.RefreshIfDue(day0 + now));
        Assert.Equal(!refreshed, smith.IsSpinned);
        Assert.Equal(refreshed ? 0 : 2, smith.ExtraSpinsMade);
        Assert.Equal(refreshed ? 1 : 0, raised);
    }

    /// <summary>
    /// Angles count modulo 360, and each sector owns its lower edge. So 850 - 720 = 130 falls in
    /// sector 2, and -1 counts as 359, in sector 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(59.99f, 0)]
    [InlineData(60f, 1)]
    [InlineData(179.5f, 2)]
    [InlineData(180f, 3)]
    [InlineData(359.99f, 5)]
    [InlineData(360f, 0)]
    [InlineData(850f, 2)]
    [InlineData(-1f, 5)]
    public void An_angle_shows_the_sector_of_its_sixty_degrees(float angle, int sector) =>
        Assert.Equal(sector, ReaperSmithState.GetIndex(angle));

    [Fact]
    public void A_day_has_one_free_spin_then_three_paid_ones_and_no_fourth()
    {
        var smith = new ReaperSmithState();
        smith.RefreshIfDue(Now);
        Wallet.Add(ResourceType.Crystal, 1000, "test");
        // Null here means that the free spin is still to be used. After the third paid spin the
        // cost is null again, so null alone does not tell that a spin is free.
        Assert.Null(smith.NextExtraCost);
        Assert.Equal(ReaperSpinRefusal.None, Spin(smith, out _));
        Assert.Equal(1000f, Wallet[ResourceType.Crystal]);
        Assert.True(smith.IsSpinned);
        // The price rises by 100 with each extra spin: 1000 - 100 = 900, then - 200 = 700, then -
        // 300 = 400.
        foreach (var (price, left) in new[] { (100f, 900f), (200f, 700f), (300f, 400f) })
        {
            Assert.Equal(price, smith.NextExtraCost![ResourceType.Crystal]);
            Assert.Equal(ReaperSpinRefusal.None, Spin(smith, out _));
            Assert.Equal(left, Wallet[ResourceType.Crystal]);
        }
        Assert.Null(smith.NextExtraCost);
        Assert.False(smith.CanSpin(Wallet));
        // With 400 crystals left the wallet could still pay, so it is the count of spins that
        // refuses this one.
        Assert.Equal(ReaperSpinRefusal.NoSpinsLeft, Spin(smith, out _));
        Assert.Equal(400f, Wallet[ResourceType.Crystal]);
        // One free and three paid spins gave an item each; the refused one added none.
        Assert.Equal(4, _w.Inventory.eItems.Count(i => i.itemClassType == ItemClassType.Reaper));
        // A counter saved above three (an old save) still allows no fourth spin.
        smith.extraSpinsMade.Value = 7;
        Assert.Equal(ReaperSpinRefusal.NoSpinsLeft, Spin(smith, out _));
        Assert.Null(smith.NextExtraCost);
    }

    [Fact]
    public void An_extra_spin_checks_its_price_at_the_press_and_a_refused_press_changes_nothing()
    {
        var smith = new ReaperSmithState();
        smith.RefreshIfDue(Now);
        Spin(smith, out _);
        Wallet.Add(ResourceType.Crystal, 100, "test");
        Assert.True(smith.CanSpin(Wallet)); // what the window showed
        // Leaves 99 crystals against a price of 100. TrySpin therefore has to check the wallet
        // itself and cannot rely on the earlier CanSpin.
        Wallet.Sub(new Cost(ResourceType.Crystal, 1), "spent elsewhere");
        // Counted after the free spin, whose item is already in the inventory.
        var items = _w.Inventory.eItems.Count;
        Assert.Equal(ReaperSpinRefusal.CannotPay, Spin(smith, out _));
        Assert.Equal(99f, Wallet[ResourceType.Crystal]);
        // The free spin is not counted as an extra one, so 0 is right even though one spin was
        // made.
        Assert.Equal(0, smith.ExtraSpinsMade);
        Assert.Equal(items, _w.Inventory.eItems.Count);
    }

    [Fact]
    public void Without_an_inventory_a_spin_is_neither_taken_nor_charged()
    {
        var smith = new ReaperSmithState();
        smith.RefreshIfDue(Now);
        Assert.Equal(ReaperSpinRefusal.NoInventory, smith.TrySpin(Wallet, null, _random, 0, 3f, out _));
        // The free spin is still there for a later press.
        Assert.False(smith.IsSpinned);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(125f)]
    [InlineData(300f)]
    public void The_press_saves_an_item_of_the_sector_the_wheel_will_stop_on(float startAngle)
    {
        new SavableInt("Expeditions_ReaperSmithItemWear_Level").Value = 2;
        var smith = new ReaperSmithState();
        smith.RefreshIfDue(Now);
        // Four rounds use up the day: the free spin and three paid ones. The 300 crystals added
        // each time cover even the dearest.
        for (var n = 0; n < 4; n++)
        {
            Wallet.Add(ResourceType.Crystal, 300, "test");
            Assert.Equal(ReaperSpinRefusal.None, Spin(smith, out var spin, startAngle));
            // Between five and a half and six and a half turns. The range is 360 degrees wide, so
            // any sector can be reached from any start.
            Assert.InRange(spin.Turn, 1980f, 2340f);
            // The turn is subtracted. From 125 with a turn of 2000 the angle is -1875, which wraps
            // to 285 and lies in sector 4.
            Assert.Equal(ReaperSmithState.Wrap(startAngle - spin.Turn), spin.FinalAngle);
            Assert.Equal(spin.Sector, ReaperSmithState.GetIndex(spin.FinalAngle));
            // Items is indexed by sector, so its order has to match the slices of the wheel.
            var source = smith.Items[spin.Sector];
            Assert.Equal(source.Type, spin.Item.configType);
            Assert.Equal((ItemType)(int)source.Type, spin.Item.itemType);
            Assert.Equal(source.Rarity, spin.Item.rarity);
            Assert.Equal(1, spin.Item.level);
            Assert.Equal(ItemClassType.Reaper, spin.Item.itemClassType);
        }
        // Saved at the press: a restart (the window closed, the game quit while the wheel turned) still has them.
        var again = _w.Restart();
        Assert.Equal(4, again.eItems.Count(i => i.itemClassType == ItemClassType.Reaper));
        // The used free spin is saved along with the items, so a restart does not give it back.
        Assert.True(new ReaperSmithState().IsSpinned);
    }
}
