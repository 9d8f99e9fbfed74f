/*
 * Generates JSON trees from the top down and feeds them to the cloud restore. Copy builds the
 * outer record, Member its maps, and Value the entries, drawing on Number, ItemRecord and the
 * fixed Keys and Texts. The single test passes each copy through CloudDatabaseStorage.Check and
 * hands it to Apply if it was not refused. It then reads the result back through fresh Resource
 * objects and a restarted inventory. All generators draw from one Random, so adding or moving a
 * draw changes every copy that follows.
 */
using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Korvel.CloudSaves;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Hardening;

/// <summary>
/// A thousand generated cloud copies (seeded, so every run reads the same ones): each is refused whole,
/// or applied and then read by the wallet and the inventory as the game reads them after a restore,
/// never ending in an exception, a non-finite amount, an impossible item, or the store's record changed.
/// </summary>
public sealed class CloudRecordFuzzTests : IDisposable
{
    private const int Inputs = 1000;
    private readonly InventoryWorld _w = new(hero: false);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Mixes keys that the wallet, inventory and store use with unusual ones, so that generated
    /// values often hit data the game will read.
    /// </summary>
    private static readonly string[] Keys =
    [
        "Gold", "Crystal", "Wood", "Stone", Inventory.EquipablesKey, Inventory.RingsKey, Inventory.IdentifierKey,
        SampleIAPManager.GrantedKey, "__prefs_ints", "__cloud_storage_short_data", "bad.key", "a/b", "nickname", "player_level", "",
    ];

    /// <summary>
    /// Includes texts that parse to non-finite or very large numbers, such as 1e400, which is
    /// beyond the range of a double, along with separators and empty containers.
    /// </summary>
    private static readonly string[] Texts =
    [
        "NaN", "Infinity", "-Infinity", "1e400", "3.4e38", "-5", "12", "2.5e6", "", "ten", "{}", "[]", "null", "/", "//",
        "{\"identifier\":1}", "\u0000", "<b>rich</b>",
    ];

    /// <summary>
    /// Two of the eight draws fall to the last arm, a small whole number. The others cover
    /// extremes: 1e300 fits a double but not a float, and the 30-digit integer exceeds a long.
    /// </summary>
    private static JToken Number(Random r) => r.Next(8) switch
    {
        0 => new JValue(double.NaN),
        1 => new JValue(1e300),
        2 => new JValue(3.4e38),
        3 => JToken.Parse("123456789012345678901234567890"),
        4 => new JValue(r.NextDouble() * 1e6 - 5e5),
        5 => new JValue(long.MaxValue),
        _ => new JValue(r.Next(-1000, 1000)),
    };

    /// <summary>
    /// Each main field is left out in one of five records. Enum numbers can lie outside their
    /// ranges, and level and rarity are sometimes far below zero.
    /// </summary>
    private static string ItemRecord(Random r)
    {
        var record = new JObject();
        if (r.Next(5) > 0) record["configType"] = r.Next(-3, 40);
        if (r.Next(5) > 0) record["itemType"] = r.Next(-2, 12);
        if (r.Next(5) > 0) record["level"] = r.Next(6) == 0 ? -100000 : r.Next(0, 60);
        if (r.Next(5) > 0) record["rarity"] = r.Next(6) == 0 ? -7 : r.Next(0, 7);
        if (r.Next(5) > 0) record["identifier"] = r.Next(-2, 500);
        if (r.Next(8) == 0) record["wrappers"] = r.Next(2) == 0 ? JValue.CreateNull() : new JArray(new JObject { ["statType"] = r.Next(-1, 30), ["baseValue"] = "x" });
        return record.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>
    /// The last arm takes 5 of 12 draws, so plain texts are the commonest value. Item lists join
    /// one to four records with a slash, and a rare text exceeds the cloud limit by 1 to 9
    /// characters.
    /// </summary>
    private static JToken Value(Random r) => r.Next(12) switch
    {
        0 => JValue.CreateNull(),
        1 => new JValue(r.Next(2) == 0),
        2 => new JObject { ["x"] = 1 },
        3 => new JArray(1, "two"),
        4 => Number(r),
        5 => string.Join("/", Enumerable.Range(0, r.Next(1, 5)).Select(_ => ItemRecord(r))),
        6 => r.Next(40) == 0 ? new string('x', SaveGuards.CloudTextLimit + r.Next(1, 10)) : new string('y', r.Next(0, 2000)),
        _ => Texts[r.Next(Texts.Length)],
    };

    /// <summary>
    /// One in ten members is not a map at all.
    /// </summary>
    private static JToken Member(Random r)
    {
        if (r.Next(10) == 0) return r.Next(3) switch { 0 => new JArray(1, 2), 1 => "Gold=9", _ => new JValue(3) };
        var map = new JObject();
        // Assigning through the indexer lets a repeated key overwrite the earlier value, where Add
        // would throw.
        for (var i = r.Next(0, 6); i > 0; i--) map[r.Next(6) == 0 ? "k" + r.Next(1000).ToString(CultureInfo.InvariantCulture) : Keys[r.Next(Keys.Length)]] = Value(r);
        return map;
    }

    /// <summary>
    /// Three of twenty copies are not objects. Otherwise the date is missing in a third of cases
    /// and unreadable in another third, and each of the three maps is missing in a quarter.
    /// </summary>
    private static JToken Copy(Random r)
    {
        switch (r.Next(20))
        {
            case 0: return new JArray(1, 2);
            case 1: return "broken";
            case 2: return new JValue(7);
        }
        var copy = new JObject();
        if (r.Next(3) > 0) copy["save_date"] = r.Next(2) == 0 ? "2024-05-01T00:00:00Z" : "yesterday";
        foreach (var member in new[] { "ints", "floats", "strings" })
            if (r.Next(4) > 0) copy[member] = Member(r);
        if (r.Next(10) == 0) copy["extra"] = Member(r);
        return copy;
    }

    [Fact]
    public void Every_generated_cloud_copy_is_refused_whole_or_restores_into_a_save_the_game_can_read()
    {
        var store = _w.W.T.Store;
        // Planted before the first copy. The generated copies can carry the same key, so a restore
        // that took it over would change this value.
        store.SetString(SampleIAPManager.GrantedKey, "local-1-100");
        var r = new Random(1234);
        var applied = 0;
        var refused = 0;
        // The same store serves all rounds, so an applied copy is read on top of whatever earlier
        // ones left there.
        for (var i = 0; i < Inputs; i++)
        {
            var copy = Copy(r);
            // Check judges the copy without applying it, so a refused one can simply be skipped.
            var staged = CloudDatabaseStorage.Check(copy);
            if (staged.Refusal is not null)
            {
                refused++;
                continue;
            }
            CloudDatabaseStorage.Apply(staged);
            applied++;

            foreach (var type in new[] { ResourceType.Gold, ResourceType.Crystal, ResourceType.Wood })
            {
                var amount = new Resource(type).GetAmount();
                Assert.True(SaveGuards.WalletAmountFault(amount) is null, $"{type} = {amount} after {Shorten(copy)}");
            }
            // A restart makes the inventory load from the store, where the restored records are,
            // instead of keeping its lists in memory.
            var inventory = _w.Restart();
            Assert.All(inventory.eItems.Concat<Item>(inventory.outfitRings), item =>
            {
                Assert.InRange(item.level, 0, Item.RecordLevelLimit);
                Assert.True(Enum.IsDefined(item.rarity), $"rarity {(int)item.rarity} after {Shorten(copy)}");
            });
            Assert.Equal("local-1-100", store.GetString(SampleIAPManager.GrantedKey));
        }
        // Both outcomes must occur, otherwise the loop could pass without having tested one of
        // them.
        Assert.NotEqual(0, applied);
        Assert.NotEqual(0, refused);
    }

    /// <summary>
    /// Cuts the copy to 300 characters to keep failure messages readable.
    /// </summary>
    private static string Shorten(JToken t)
    {
        var s = t.ToString(Newtonsoft.Json.Formatting.None);
        return s.Length <= 300 ? s : s[..300] + "…";
    }
}
