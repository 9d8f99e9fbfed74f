using System.Globalization;
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The scripted drops by zone id.</summary>
public sealed class EnemyTypeData : SerializedMap<int, EnemyDataWrapper> { }

/// <summary>
/// Scripted drops: per zone, a configured item at a configured kill number, given once per installation
/// (the per-zone kill counters persist and only grow).
/// </summary>
public class ItemHelper : Behaviour
{
    /// <summary>Items by hero level; looked up at every level-up and granting nothing so far.</summary>
    public EnemyData itemFromLvl = new();
    /// <summary>Per zone: kill number → item.</summary>
    [Authored] public EnemyTypeData enemyTypeData = new();
    public Player? player;

    private readonly Dictionary<int, SavableInt> _counters = new();

    protected override void Awake() => Service<ItemHelper>.Set(this);

    protected override void Start()
    {
        player = Service<Player>.Get();
        var config = ItemConfig.Current;
        if (config is null) return;
        foreach (var (level, type) in new[] { (4, ItemType.Wear), (6, ItemType.Helmet), (7, ItemType.Armor), (9, ItemType.Boots), (10, ItemType.Gloves) })
        {
            var item = new EquipableItem { configType = (ItemConfigType)(int)type, itemType = type, level = 1 };
            try { item.Init(config, 0); }
            catch (ItemConfigException) { continue; }
            itemFromLvl[level] = item;
        }
    }

    /// <summary>The persisted kill counter of a zone.</summary>
    public SavableInt Counter(int zoneId)
    {
        if (!_counters.TryGetValue(zoneId, out var c))
            _counters[zoneId] = c = new SavableInt("enemy_" + zoneId.ToString(CultureInfo.InvariantCulture), 0);
        return c;
    }

    /// <summary>A kill by the hero in a zone: counts it, and drops the zone's item for this kill number, if any.</summary>
    public Item? OnEnemyKilled(int zoneId, Vector3 position)
    {
        var counter = Counter(zoneId);
        counter.Value = counter.Value + 1;
        if (!enemyTypeData.TryGetValue(zoneId, out var zone) || !zone.enemyData.TryGetValue(counter.Value, out var configured)) return null;
        // The configured item stays as authored: the player gets a copy of it.
        var item = configured.CloneRecord();
        item.Init(ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration"), 0);
        DropItem(item, position);
        return item;
    }

    /// <summary>Gives the item where the enemy fell. Until items lie on the ground as pickups, the hero gets it at once, so it is never lost.</summary>
    public void DropItem(Item item, Vector3 position) => new ItemLoot(item).Collect(player ?? Service<Player>.Get());

    /// <summary>The item of a hero level, if the table has one.</summary>
    public EquipableItem? LvlUp(int level) => itemFromLvl.TryGetValue(level, out var item) ? item : null;
}
