using System.Globalization;
using System.Text;
using System.Text.Json;
using Dornak.Features.Attribution;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Analytics;

/// <summary>
/// Every few minutes of real time, a numbered snapshot of what the hero has equipped and of every wallet
/// amount, sent straight to the analytics SDK as "Replay" {"Snapshots": {number: {"Equipment": .., "Resources": ..}}}
/// (no cohort copy). The interval runs in unscaled time, so also while the game is paused, and starts
/// anew with the component; the snapshot number is persisted.
/// </summary>
public class ReplayAnalytics : Behaviour
{
    public const string EventName = "Replay";

    /// <summary>Minutes of unscaled time between snapshots.</summary>
    [Authored] public float snapshotCooldown = 5f;
    /// <summary>Seconds of unscaled time since the last snapshot.</summary>
    public float time;
    public SavableInt snapshotOrder = null!;

    protected override void Awake()
    {
        snapshotOrder = new SavableInt("REPLAY_SNAPSHOT_ORDER", 0);
        // Read now: a savable's first read declares its key to the cloud saves, which the first snapshot would pay.
        _ = snapshotOrder.Value;
        // Made here, not at the first snapshot, in play: a static lambda is built the first time its line runs.
        _write = SnapshotWriter();
    }

    private JsonPayload<(ReplayAnalytics replay, Inventory inventory, ResourcesData? wallet, int order)>? _write;

    private static JsonPayload<(ReplayAnalytics replay, Inventory inventory, ResourcesData? wallet, int order)> SnapshotWriter() =>
        static (w, s) => WriteSnapshot(w, s.inventory, s.wallet, s.order, s.replay._keys);

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    internal void Step(float unscaledDeltaTime)
    {
        time += unscaledDeltaTime;
        if (time < snapshotCooldown * 60f) return;
        // Until everything a snapshot describes exists, try again next frame.
        var inventory = Service<Inventory>.Get();
        var hero = Service<Player>.Get();
        var sdk = OnlineSdks.Analytics;
        if (inventory is null || hero is null || !hero.IsAlive || sdk is null || !sdk.HasInstance) return;
        var wallet = ResourcesData.Of(hero);

        var order = snapshotOrder.Value;
        sdk.ReportEvent(EventName, (this, inventory, wallet, order), _write ??= SnapshotWriter());
        time = 0f;
        snapshotOrder.Value = order + 1;
    }

    // A map keeps the first of two equal keys; so does the line.
    private readonly DistinctKeys _keys = new();

    /// <summary>{"Snapshots": {order: {"Equipment": .., "Resources": ..}}}.</summary>
    internal static void WriteSnapshot(Utf8JsonWriter w, Inventory inventory, ResourcesData? wallet, int order, DistinctKeys keys)
    {
        w.WriteStartObject();
        w.WritePropertyName("Snapshots");
        w.WriteStartObject();
        Span<char> number = stackalloc char[16];
        order.TryFormat(number, out var n, default, CultureInfo.InvariantCulture);
        w.WritePropertyName(number[..n]);
        w.WriteStartObject();
        w.WritePropertyName("Equipment");
        WriteEquipment(w, inventory, keys);
        w.WritePropertyName("Resources");
        WriteResources(w, wallet, keys);
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>{key: ""} for every equipped item, tool, then ring, as "id_7|Epic_Weapon_Fire|12", "id_3|Common_Shovel", "id_11|Attack_Health".</summary>
    internal static void WriteEquipment(Utf8JsonWriter w, Inventory inventory, DistinctKeys keys)
    {
        keys.Clear();
        var inv = CultureInfo.InvariantCulture;
        Span<char> key = stackalloc char[KeyChars];
        w.WriteStartObject();
        foreach (var item in inventory.eItems)
        {
            if (!item.isEquiped) continue;
            if (key.TryWrite(inv, $"id_{item.identifier}|{EnumText<Rarity>.Of(item.rarity)}_{EnumText<ItemConfigType>.Of(item.configType)}_{EnumText<ItemClassType>.Of(item.itemClassType)}|{item.level}", out var n))
                WriteKey(w, keys, key[..n]);
            else WriteKey(w, keys, string.Format(inv, "id_{0}|{1}_{2}_{3}|{4}", item.identifier, item.rarity, item.configType, item.itemClassType, item.level));
        }
        foreach (var tool in inventory.tools)
        {
            if (!tool.isEquiped) continue;
            if (key.TryWrite(inv, $"id_{tool.identifier}|{EnumText<Rarity>.Of(tool.rarity)}_{EnumText<ItemConfigType>.Of(tool.configType)}", out var n))
                WriteKey(w, keys, key[..n]);
            else WriteKey(w, keys, string.Format(inv, "id_{0}|{1}_{2}", tool.identifier, tool.rarity, tool.configType));
        }
        foreach (var ring in inventory.outfitRings)
            if (ring.isEquiped) WriteRingKey(w, keys, ring, key);
        foreach (var ring in inventory.petRings)
            if (ring.isEquiped) WriteRingKey(w, keys, ring, key);
        w.WriteEndObject();
    }

    // Room for any key made of an id, a level and a few type names; a longer one takes the slow road.
    private const int KeyChars = 256;

    private static void WriteKey(Utf8JsonWriter w, DistinctKeys keys, ReadOnlySpan<char> key)
    {
        if (!keys.Add(key)) return;
        w.WritePropertyName(key);
        w.WriteStringValue("");
    }

    private static void WriteRingKey(Utf8JsonWriter w, DistinctKeys keys, Item ring, Span<char> key)
    {
        if (!key.TryWrite(CultureInfo.InvariantCulture, $"id_{ring.identifier}|", out var n)) { WriteKey(w, keys, RingKey(ring)); return; }
        for (var i = 0; i < ring.stats.Count; i++)
        {
            var name = EnumText<Dornak.Features.Attack.Scripts.StatType>.Of(ring.stats[i].statType);
            if (n + name.Length + 1 > key.Length) { WriteKey(w, keys, RingKey(ring)); return; }
            if (i > 0) key[n++] = '_';
            name.CopyTo(key[n..]);
            n += name.Length;
        }
        WriteKey(w, keys, key[..n]);
    }

    private static string RingKey(Item ring)
    {
        var key = new StringBuilder("id_").Append(ring.identifier.ToString(CultureInfo.InvariantCulture)).Append('|');
        for (var i = 0; i < ring.stats.Count; i++)
        {
            if (i > 0) key.Append('_');
            key.Append(ring.stats[i].statType.ToString());
        }
        return key.ToString();
    }

    /// <summary>{"Gold|12.5": ""} for every wallet entry; the amount in the invariant culture, so the key reads the same from every device.</summary>
    internal static void WriteResources(Utf8JsonWriter w, ResourcesData? wallet, DistinctKeys keys)
    {
        keys.Clear();
        w.WriteStartObject();
        if (wallet is not null)
        {
            Span<char> key = stackalloc char[KeyChars];
            foreach (var entry in wallet.resources.Values)
            {
                var n = 0;
                if (SpanText.Append(key, ref n, EnumText<ResourceType>.Of(entry.GetType())) && SpanText.Append(key, ref n, "|") && SpanText.Append(key, ref n, entry.GetAmount()))
                    WriteKey(w, keys, key[..n]);
                else WriteKey(w, keys, entry.GetType().ToString() + "|" + entry.GetAmount().ToString(CultureInfo.InvariantCulture));
            }
        }
        w.WriteEndObject();
    }
}
