/*
 * Compares replay events written directly into the log with the same events built from nested
 * dictionaries, and measures that sending them allocates nothing. AssertSameLine sends the
 * dictionary form and the direct form through separate logs and compares the files they leave.
 * OldChange and OldSnapshot are the reference for key texts, entry order and number formats, so a
 * wanted change of format has to be made there and in the writers together. The two allocation
 * tests go through the live component and the wallet entry instead, with a durable store installed
 * before those are made.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Attribution;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Analytics;

/// <summary>
/// The "Replay" events are written straight into their lines; each line must be the one the string-keyed maps
/// they replace gave, byte for byte, and making one must leave no garbage.
/// </summary>
public sealed class ReplayLineTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-replay-lines", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>analytics.jsonl after <paramref name="report"/>, from a stand-in of its own on a fixed clock.</summary>
    private byte[] Line(string name, Action<LocalAnalytics> report)
    {
        // A directory per name keeps the two logs apart, and the fixed time takes the clock out of
        // the comparison, so a difference can come from the event alone.
        var dir = Path.Combine(_dir, name);
        var log = new ServiceLog(dir, new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0)), () => []);
        report(new LocalAnalytics(log));
        // The log has to be closed before the file is read, so that what it still holds is written
        // out.
        log.Dispose();
        return File.ReadAllBytes(Path.Combine(dir, ServiceLog.AnalyticsFile));
    }

    private void AssertSameLine(IDictionary<string, object?> old, Action<LocalAnalytics> now)
    {
        var before = Line("old", sdk => sdk.ReportEvent("Replay", old));
        var after = Line("new", now);
        // Two empty files would be equal and prove nothing. The text is compared first for a
        // readable failure; the bytes decide, since decoding can turn different invalid bytes into
        // the same replacement character.
        Assert.NotEmpty(before);
        Assert.Equal(Encoding.UTF8.GetString(before), Encoding.UTF8.GetString(after));
        Assert.Equal(before, after);
    }

    // The maps as the events were built before, kept here as the reference.
    private static Dictionary<string, object?> OldChange(ResourceType type, float delta, float total, string? sourceInfo, double playTime, Vector3 p)
    {
        var inv = CultureInfo.InvariantCulture;
        // Source enemy_loot with 12.5 and 112.5 gives enemy_loot|12.5|total_112.5. A null source
        // formats as nothing, so the key then begins with the bar, as in |-3|total_0.
        var change = string.Format(inv, "{0}|{1}|total_{2}", sourceInfo, delta.ToString("G7", inv), total.ToString("G7", inv));
        // Coordinates get two decimals: 3.14159 in the first case becomes (3.14, -3.14, 6.28).
        var position = string.Format(inv, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z);
        return new() { ["Resources"] = new Dictionary<string, object?> { [type.ToString()] = new Dictionary<string, object?> { [change] = new Dictionary<string, object?> { ["Playtime"] = playTime, ["Position"] = position } } } };
    }

    private static Dictionary<string, object?> OldSnapshot(Inventory inventory, ResourcesData wallet, int order)
    {
        var inv = CultureInfo.InvariantCulture;
        var equipment = new Dictionary<string, object?>();
        // TryAdd keeps the first entry of a repeated key, so duplicates neither throw nor move the
        // entry. The loops run items, tools, then rings, and that order is the order in the line.
        foreach (var item in inventory.eItems)
            if (item.isEquiped) equipment.TryAdd(string.Format(inv, "id_{0}|{1}_{2}_{3}|{4}", item.identifier, item.rarity, item.configType, item.itemClassType, item.level), "");
        foreach (var tool in inventory.tools)
            if (tool.isEquiped) equipment.TryAdd(string.Format(inv, "id_{0}|{1}_{2}", tool.identifier, tool.rarity, tool.configType), "");
        foreach (var ring in inventory.outfitRings.Cast<Item>().Concat(inventory.petRings))
            if (ring.isEquiped) equipment.TryAdd("id_" + ring.identifier.ToString(inv) + "|" + string.Join("_", ring.stats.Select(s => s.statType.ToString())), "");
        var resources = new Dictionary<string, object?>();
        // GetType gives the resource type here, such as Gold, and not the runtime class, so a key
        // reads Gold|12.5.
        foreach (var entry in wallet)
            resources.TryAdd(entry.GetType().ToString() + "|" + entry.GetAmount().ToString(inv), "");
        return new() { ["Snapshots"] = new Dictionary<string, object?> { [order.ToString(inv)] = new Dictionary<string, object?> { ["Equipment"] = equipment, ["Resources"] = resources } } };
    }

    /// <summary>
    /// The cases reach for what a directly written line can get wrong: null and empty sources,
    /// characters that JSON escapes, text outside ASCII, numbers with exponents, NaN and infinity,
    /// a source of 400 characters, and 0.005 at the rounding edge of two decimals.
    /// </summary>
    public static TheoryData<string?, float, float, double, float> Changes() => new()
    {
        { "enemy_loot", 12.5f, 112.5f, 61.25, 3.14159f },
        { null, -3f, 0f, 0.0, 0f },
        { "", 1e-7f, 123456.7f, 1e300, -1234.567f },
        { "quote \" back \\ tab \t newline \n é ß 日本 \u2028", 0.1f, float.MaxValue, 7.0, 1e20f },
        { "shop|pack|x", float.NegativeInfinity, float.NaN, double.NaN, float.NaN },
        { new string('r', 400), 1f, 2f, 3.5, 0.005f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_wallet_change_line_is_the_one_its_map_gave(string? sourceInfo, float delta, float total, double playTime, float at)
    {
        // The German culture would turn decimal points into commas in any formatting that forgot
        // the invariant culture.
        using var culture = new CultureScope("de-DE");
        var position = new Vector3(at, -at, at * 2f);
        AssertSameLine(OldChange(ResourceType.Gold, delta, total, sourceInfo, playTime, position),
            sdk => sdk.ReportEvent("Replay", new Resource.Change(ResourceType.Gold, delta, total, sourceInfo, playTime, position), Resource.WriteReplay));
    }

    /// <summary>
    /// The order is handed to the writer directly, so int.MaxValue can be tried without a stored
    /// number. Without equipment the Equipment map is empty while the wallet entries are still
    /// written.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(41, true)]
    [InlineData(int.MaxValue, true)]
    public void A_snapshot_line_is_the_one_its_maps_gave(int order, bool equipped)
    {
        using var culture = new CultureScope("de-DE");
        using var s = new SendersWorld();
        s.W.AddHero();
        var inventory = new Inventory();
        inventory.OnAwake();
        if (equipped)
        {
            var stats = (StatType[] t) => t.Select(x => new StatModifier { statType = x }).ToList();
            inventory.eItems.Add(new EquipableItem { isEquiped = true, identifier = 7, rarity = Rarity.Epic, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, level = 12 });
            inventory.eItems.Add(new EquipableItem { isEquiped = true, identifier = 7, rarity = Rarity.Epic, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, level = 12 });
            // Rarity 99 has no name and is written as its number, and the negative id keeps its
            // sign: the key begins id_-2|99_Armor_.
            inventory.eItems.Add(new EquipableItem { isEquiped = true, identifier = -2, rarity = (Rarity)99, configType = ItemConfigType.Armor, level = 1 });
            inventory.eItems.Add(new EquipableItem { isEquiped = false, identifier = 8, configType = ItemConfigType.Armor });
            inventory.tools.Add(new Tool { isEquiped = true, identifier = 3, rarity = Rarity.Common, configType = ItemConfigType.Shovel });
            inventory.outfitRings.Add(new OutfitRing { isEquiped = true, identifier = 11, stats = stats([StatType.Attack, StatType.Health]) });
            inventory.petRings.Add(new PetRing { isEquiped = true, identifier = 12 });
            inventory.petRings.Add(new PetRing { isEquiped = true, identifier = 12 });
            s.W.Wallet.GetResource(ResourceType.Gold).SetAmount(12.5f, "test");
            s.W.Wallet.GetResource(ResourceType.Wood).SetAmount(-0.1f, "test");
        }
        // Lets the direct writer drop repeated keys, the part TryAdd plays in the reference.
        var keys = new DistinctKeys();
        AssertSameLine(OldSnapshot(inventory, s.W.Wallet, order),
            sdk => sdk.ReportEvent("Replay", (inventory, s.W.Wallet, order), (w, st) => ReplayAnalytics.WriteSnapshot(w, st.inventory, st.Wallet, st.order, keys)));
    }

    [Fact]
    public void A_snapshot_allocates_nothing()
    {
        using var s = new SendersWorld();
        // The durable store, whose number writes make no strings or boxes (the snapshot number is saved).
        using var store = SqlitePreferenceStore.Install(s.Engine, Path.Combine(_dir, "prefs"));
        s.W.AddHero();
        var inventory = new Inventory();
        inventory.OnAwake();
        inventory.eItems.Add(new EquipableItem { isEquiped = true, identifier = 7, rarity = Rarity.Epic, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, level = 12 });
        inventory.tools.Add(new Tool { isEquiped = true, identifier = 3, rarity = Rarity.Common, configType = ItemConfigType.Shovel });
        inventory.outfitRings.Add(new OutfitRing { isEquiped = true, identifier = 11, stats = [new StatModifier { statType = StatType.Attack }] });
        Service<Inventory>.Set(inventory);
        var replay = new GameObject("Replay").AddComponent<ReplayAnalytics>();
        // Every snapshot has a new number. The warm-up goes once round the logs' rings of recent lines, where a
        // slot takes a buffer of its own the first time a long line lands in it.
        Assert.Equal(0, SteadyAllocation.Bytes(() => replay.Step(300f), times: 200, warmUp: 1100));
        var last = (JProperty)s.W.EventsNamed(ReplayAnalytics.EventName).Last().Data!["Snapshots"]!.First!;
        // snapshotOrder already holds the next number, so the last one sent is one less.
        Assert.Equal((replay.snapshotOrder.Value - 1).ToString(CultureInfo.InvariantCulture), last.Name);
        Assert.NotNull(last.Value["Equipment"]?["id_11|Attack"]);
    }

    [Fact]
    public void A_wallet_change_report_allocates_nothing()
    {
        using var s = new SendersWorld();
        // The durable store, whose number writes make no strings; the entry is made once it is in.
        using var store = SqlitePreferenceStore.Install(s.Engine, Path.Combine(_dir, "prefs"));
        s.W.AddHero(new Vector3(1.25f, 0f, -7f));
        s.W.AddClock();
        var gold = new Resource(ResourceType.Gold);
        // Every report has a new total in its key.
        Assert.Equal(0, SteadyAllocation.Bytes(() => gold.ChangeAmount(1.5f, "enemy_loot"), times: 200, warmUp: 1100));
        // ChangeAmount raises the total before it reports, so the key of the last event ends with
        // the amount the entry holds now.
        var change = (JProperty)s.W.EventsNamed(ReplayAnalytics.EventName).Last().Data!["Resources"]!["Gold"]!.First!;
        Assert.Equal("enemy_loot|1.5|total_" + gold.GetAmount().ToString("G7", CultureInfo.InvariantCulture), change.Name);
    }
}
