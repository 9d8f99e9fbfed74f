using System.Globalization;
using System.Text;
using Dornak.Features.Attribution;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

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

    protected override void Awake() => snapshotOrder = new SavableInt("REPLAY_SNAPSHOT_ORDER", 0);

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
        sdk.ReportEvent(EventName, new Dictionary<string, object?>
        {
            ["Snapshots"] = new Dictionary<string, object?>
            {
                [order.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["Equipment"] = EquipmentMap(inventory),
                    ["Resources"] = ResourceMap(wallet),
                },
            },
        });
        time = 0f;
        snapshotOrder.Value = order + 1;
    }

    internal static Dictionary<string, object?> EquipmentMap(Inventory inventory)
    {
        var map = new Dictionary<string, object?>();
        foreach (var item in inventory.eItems)
            if (item.isEquiped) map.TryAdd(string.Format(CultureInfo.InvariantCulture, "id_{0}|{1}_{2}_{3}|{4}", item.identifier, item.rarity, item.configType, item.itemClassType, item.level), "");
        foreach (var tool in inventory.tools)
            if (tool.isEquiped) map.TryAdd(string.Format(CultureInfo.InvariantCulture, "id_{0}|{1}_{2}", tool.identifier, tool.rarity, tool.configType), "");
        foreach (var ring in inventory.outfitRings)
            if (ring.isEquiped) map.TryAdd(RingKey(ring), "");
        foreach (var ring in inventory.petRings)
            if (ring.isEquiped) map.TryAdd(RingKey(ring), "");
        return map;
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

    // The amount in the invariant culture, so the key reads the same from every device.
    internal static Dictionary<string, object?> ResourceMap(ResourcesData? wallet)
    {
        var map = new Dictionary<string, object?>();
        if (wallet is null) return map;
        foreach (var entry in wallet)
            map.TryAdd(entry.GetType().ToString() + "|" + entry.GetAmount().ToString(CultureInfo.InvariantCulture), "");
        return map;
    }
}
