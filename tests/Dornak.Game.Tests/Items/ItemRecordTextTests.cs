/*
 * Holds text that is written by hand for speed against a slower reference built at run time. For
 * records the reference is Newtonsoft with Item.RecordSettings; for the item event it is a set of
 * nested dictionaries sent through the same analytics SDK. EveryKind supplies the items, and
 * Values supplies the numbers and suffixes that go into them. Since the reference follows the item
 * classes by itself, a new persisted member makes these tests fail until the writer knows it too.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.ItemModel;

/// <summary>
/// Item records written without the serializer: the same text, character for character, as the serializer
/// writes (saved inventories are read back and compared by that text), and a save that changes nothing
/// allocates nothing.
/// </summary>
public sealed class ItemRecordTextTests
{
    private static string Serializer(Item item) => JsonConvert.SerializeObject(item, Item.RecordSettings);

    /// <summary>
    /// The second wrapper holds the negated value and leaves the suffix at its default, so one row
    /// tests both signs and both ways of building a wrapper.
    /// </summary>
    private static List<StatWrapper> Wrappers(float value, string? suffix) => new()
    {
        new StatWrapper(StatType.Attack, StatModType.PercentAdd, value, suffix!) { idxStat = 3, isMain = true },
        new StatWrapper(StatType.Health, StatModType.Flat, -value),
    };

    // Values chosen where number and text formatting differ most: whole numbers (which keep a ".0"), the
    // shortest round-trip digits, exponents, negative zero, not-a-number and the infinities, texts that need escapes.
    public static TheoryData<float, string?> Values() => new()
    {
        { 0f, "" },
        { 1f, "%" },
        { 0.1f, "a \"quoted\" \\ text" },
        { 1.2345679f, "tab\tnew\nline\rfeed\fback\b" },
        { 1e-7f, "\u0001\u001f\u0085\u2028\u2029" },
        { 3.4e38f, "日本語 é" },
        { 16777216f, null },
        { -0f, "/" },
        { float.NaN, "'" },
        { float.PositiveInfinity, "<>&" },
        { float.NegativeInfinity, "x" },
        { 123456.79f, "\u007f" },
    };

    /// <summary>
    /// Yields items of the concrete kinds with the given value in their floating-point members.
    /// Some extra items ignore the arguments and cover fixed edge cases: extreme levels, a double
    /// with more digits than it can hold, a NaN time, and missing wrappers.
    /// </summary>
    private static IEnumerable<Item> EveryKind(float v, string? suffix)
    {
        yield return new EquipableItem
        {
            itemType = ItemType.Weapon, itemClassType = ItemClassType.Katana, rarity = Rarity.Legendary, isEquiped = true,
            level = 7, maxLevel = 40, configType = ItemConfigType.Weapon, identifier = 12, wrappers = Wrappers(v, suffix),
        };
        yield return new ConsumableEquipableItem { count = -3, configType = ItemConfigType.Bullets, wrappers = Wrappers(v, suffix) };
        yield return new Tool { goalsAchieved = v, tier = 2, level = int.MaxValue, maxLevel = int.MinValue, wrappers = Wrappers(v, suffix) };
        // The multiplication is done in double, so even 3.4e38 stays finite and gives a large
        // exponent to format.
        yield return new Chest
        {
            isOpening = true, isOpened = false, openedTime = v * 1e9, openingTime = v, id = 1001, stage = 4, wrappers = Wrappers(v, suffix),
        };
        yield return new Chest { openedTime = 1767225600.123456789, openingTime = 5 };
        yield return new Chest { openedTime = double.NaN };
        yield return new OutfitRing { ringCost = v, ringPower = v / 3, itemClassType = ItemClassType.Electro, wrappers = Wrappers(v, suffix) };
        yield return new PetRing { ringCost = v, classType = (PetClassType)1, isHero = true, wrappers = Wrappers(v, suffix) };
        yield return new QuestItem { configType = ItemConfigType.Chest, identifier = 99, wrappers = Wrappers(v, suffix) };
        // A null list and a null entry inside a list are different cases, and both must be written
        // just as the serializer writes them.
        yield return new QuestItem { wrappers = null! };
        yield return new OutfitRing { wrappers = { null!, new StatWrapper() } };
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_of_item_is_written_as_the_serializer_writes_it(float v, string? suffix)
    {
        foreach (var item in EveryKind(v, suffix))
        {
            Assert.Equal(Serializer(item), item.ToString());
            // Starts with text already in the builder, to show that Append adds at the end and
            // leaves the earlier content alone.
            var sb = new System.Text.StringBuilder("x/");
            ItemRecord.Append(sb, item);
            Assert.Equal("x/" + Serializer(item), sb.ToString());
        }
    }

    /// <summary>
    /// Adds a persisted member that the hand-written writer cannot know. If the writer treated this
    /// kind like a plain Item, the member would vanish from the save without an error.
    /// </summary>
    private sealed class OtherItem : Item
    {
        [JsonProperty] public int extra = 5;
    }

    [Fact]
    public void A_kind_the_writer_does_not_know_keeps_all_its_members()
    {
        var item = new OtherItem { level = 2 };
        Assert.Equal(Serializer(item), item.ToString());
        Assert.Contains("\"extra\":5", item.ToString());
    }

    [Fact]
    public void A_written_record_reads_back_as_the_same_item()
    {
        foreach (var item in EveryKind(2.5f, "%"))
        {
            // A null wrappers list is read back as an empty one, so its text cannot match after a
            // round trip. The item with a null entry is left out as well.
            if (item.wrappers is null || item.wrappers.Contains(null!)) continue;
            var back = item.CloneRecord();
            // The clone is requested through the base type, so the concrete kind has to be checked
            // separately from the text.
            Assert.Equal(item.GetType(), back.GetType());
            Assert.Equal(item.ToString(), back.ToString());
        }
    }
}

/// <summary>Saving the inventory: the stored text is the records joined as before, and a save that changes nothing costs nothing.</summary>
public sealed class InventorySaveTextTests : IDisposable
{
    private readonly InventoryWorld _w = new(hero: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_stored_lists_are_the_serializer_records_joined_and_an_unchanged_save_allocates_nothing()
    {
        var inv = _w.Inventory;
        inv.Add(new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, level = 1 });
        inv.Add(new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, level = 3 });
        inv.Add(new OutfitRing { configType = ItemConfigType.Ring, ringCost = 1.5f, wrappers = { new StatWrapper(StatType.Attack, StatModType.Flat, 2) } });

        // The stored text is read before any explicit Save, so adding an item must already have
        // written the list.
        Assert.Equal(string.Join("/", inv.eItems.Select(i => JsonConvert.SerializeObject(i, Item.RecordSettings))), _w.Stored(Inventory.EquipablesKey));
        Assert.Equal(string.Join("/", inv.outfitRings.Select(i => JsonConvert.SerializeObject(i, Item.RecordSettings))), _w.Stored(Inventory.RingsKey));
        Assert.Equal("", _w.Stored(Inventory.ChestsKey));

        // This save takes any one-time allocation out of the measured one that follows. The
        // counter covers the current thread alone, so work on other threads does not disturb the
        // result.
        inv.Save();
        var before = GC.GetAllocatedBytesForCurrentThread();
        inv.Save();
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);

        // A change is still written.
        inv.eItems[0].level = 9;
        // The level was set directly on the item and the inventory was not told, so Save has to
        // find the change by itself.
        inv.Save();
        Assert.Contains("\"level\":9", _w.Stored(Inventory.EquipablesKey));
    }
}

/// <summary>The item events written straight into the analytics event read exactly as the nested maps they replace.</summary>
public sealed class InventoryReportTextTests : IDisposable
{
    private readonly InventoryWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void An_added_item_reports_the_same_event_text_as_its_maps_would()
    {
        // Set before Add, because Add sends the event with the position of that moment. As a
        // float, 1.005 lies slightly below its decimal value and therefore prints as 1.00, which
        // would expose a writer that rounds in another way.
        _w.Hero!.Transform.Position = new System.Numerics.Vector3(1.005f, -2.5f, 1234.5678f);
        var item = new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, level = 1 };
        _w.Inventory.Add(item);
        // Must be fetched before the reference event is sent, since that one is also named Replay
        // and would then be the last.
        var sent = _w.W.EventsNamed("Replay").Last().Data!;

        var clock = Dornak.Features.Services.Service<Dornak.Features.Bot.Scripts.IncomeHelper>.Get();
        var p = _w.Hero.Transform.Position;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var maps = new Dictionary<string, object?>
        {
            ["Items"] = new Dictionary<string, object?>
            {
                ["Add_Item"] = new Dictionary<string, object?>
                {
                    [Inventory.ItemKey(item)] = new Dictionary<string, object?>
                    {
                        ["Playtime"] = clock is not null && clock.IsAlive ? clock.PlayTime : 0d,
                        ["Position"] = string.Format(inv, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z),
                    },
                },
            },
        };
        _w.W.Services.AnalyticsSdk.ReportEvent("Replay", maps);
        var expected = _w.W.EventsNamed("Replay").Last().Data!;
        Assert.Equal(expected.ToString(Formatting.None), sent.ToString(Formatting.None));
        Assert.Contains("(1.00, -2.50, 1234.57)", sent.ToString(Formatting.None));
    }
}
