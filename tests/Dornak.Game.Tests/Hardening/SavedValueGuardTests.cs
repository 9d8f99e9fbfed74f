/*
 * Plants bad values in the preference store before the object that reads them exists, then checks
 * what that object makes of them and what it logs. The wallet tests build a Resource over a stored
 * amount; the inventory test restarts the world over a stored list. The log sink is opened before
 * the read, since the warnings are raised by the reading itself.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Hardening;

/// <summary>Values read back from the preference store: what no wallet or item can hold is refused with a warning, never used.</summary>
public sealed class SavedValueGuardTests
{
    /// <summary>
    /// Covers text that is not a number, infinities, a number too large for a double, and 3.4e38,
    /// which is finite but still more than a wallet may hold.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e400")]
    [InlineData("3.4e38")]
    public void A_stored_wallet_amount_that_no_wallet_can_hold_reads_as_nothing_with_a_warning(string stored)
    {
        using var w = new WalletWorld(initializeWallet: false);
        using var log = new CaptureLogSink();
        w.T.Store.SetString("Gold", stored);

        var gold = new Resource(ResourceType.Gold);

        Assert.Equal(0f, gold.GetAmount());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'Gold'") && m.Contains(stored));
        // Adding 5 and getting exactly 5 shows that the refused amount left a working zero behind,
        // not a value that spoils later sums.
        gold.ChangeAmount(5, "test");
        Assert.Equal(5f, gold.GetAmount());
    }

    /// <summary>
    /// Unlike the amounts above, a negative one is kept as it is; the warning is the only reaction.
    /// </summary>
    [Fact]
    public void A_negative_stored_amount_stays_and_the_log_says_so()
    {
        using var w = new WalletWorld(initializeWallet: false);
        using var log = new CaptureLogSink();
        w.T.Store.SetString("Gold", "-5");

        var gold = new Resource(ResourceType.Gold);

        Assert.Equal(-5f, gold.GetAmount());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("Resource Gold") && m.Contains("negative"));
    }

    /// <summary>
    /// The rows fail at different depths: no known member, not an object at all, then complete
    /// records whose level or rarity is out of range. Each reason quotes the offending number.
    /// </summary>
    public static TheoryData<string, string> ImpossibleRecords => new()
    {
        { "{}", "none of an item's members" },
        { "{\"foo\":1}", "none of an item's members" },
        { "[1,2]", "is an object" },
        { "{\"configType\":0,\"itemType\":0,\"identifier\":8,\"level\":-100000,\"rarity\":0}", "of level -100000" },
        { "{\"configType\":0,\"itemType\":0,\"identifier\":8,\"level\":1,\"rarity\":-7}", "of rarity -7" },
        { "{\"configType\":0,\"itemType\":0,\"identifier\":8,\"level\":2000000000,\"rarity\":0}", "of level 2000000000" },
    };

    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public void An_impossible_inventory_record_is_kept_aside_as_unreadable_not_made_into_an_item(string record, string why)
    {
        using var world = new InventoryWorld(hero: false);
        using var log = new CaptureLogSink();
        var good = ItemFixture.Weapon();
        good.identifier = 4;
        // Records are joined by "/", so a good item stands before the bad one and must survive it.
        world.W.T.Store.SetString(Inventory.EquipablesKey, good + "/" + record);

        var inventory = world.Restart();

        Assert.Equal([4], inventory.eItems.Select(i => i.identifier));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("inventory_equipables") && m.Contains(why));
        // Saving writes the unreadable record back unchanged beside the good item, so a record the
        // game cannot read is not lost at the next save.
        inventory.Save();
        Assert.Contains(record, world.Stored(Inventory.EquipablesKey).Split('/'));
    }
}
