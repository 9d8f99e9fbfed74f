using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Quests;
using Dornak.Platform;

namespace Dornak.Features.Enemies;

/// <summary>
/// The quest items enemies of quested spawners drop: one more only while the items held and those lying
/// uncollected do not cover the quest's goal. The pending count (<see cref="TempLoot"/>) is shared by all
/// enemies of the run.
/// </summary>
public static class QuestDrops
{
    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public readonly Dictionary<ItemConfigType, int> TempLoot = new();
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Quest items dropped and not picked up yet, by type.</summary>
    public static Dictionary<ItemConfigType, int> TempLoot => Statics.TempLoot;

    /// <summary>Forgets every pending drop (the pickups went with their scene).</summary>
    public static void ClearTempLoot() => Statics.TempLoot.Clear();

    /// <summary>The count of the quest's first item goal of <paramref name="type"/>; 0 when there is none.</summary>
    public static int Need(Quest? quest, ItemConfigType type)
    {
        if (quest is null) return 0;
        foreach (var g in quest.itemGoals) if (g.itemType == type) return g.count;
        return 0;
    }

    /// <summary>Whether a kill of a quested spawner's enemy may drop at all: always, or only while its quest runs.</summary>
    public static bool Available(QuestSet set, QuestsData? data) =>
        !set.availableOnlyOnQuest || data?.GetQuestsDataByKey(set.type) is { IsRunning: true };

    /// <summary>pending + held below the goal, and for a spawner with a chance, the draw (0..99) below it.</summary>
    public static bool ShouldDrop(int need, int pending, int held, bool isProbability, int probability, Func<int> draw) =>
        pending + held < need && (!isProbability || draw() < probability);

    /// <summary>The death of an enemy of a quested spawner: drops one quest item at <paramref name="enemy"/> when the rule allows.</summary>
    public static Scripts.Loot? TryDrop(Enemy enemy, EnemySpawner spawner, Player? hero)
    {
        if (!spawner.isQuested) return null;
        var set = spawner.questSet;
        var data = QuestsData.Instance;
        if (!Available(set, data)) return null;
        var need = Need(data?.GetQuestsDataByKey(set.type), set.type);
        var pending = TempLoot.GetValueOrDefault(set.type);
        var held = Quest.CountHeld(hero?.Inventory, set.type);
        if (!ShouldDrop(need, pending, held, spawner.isProbability, spawner.probability, () => Engine.Current.Random.Range(0, 100))) return null;
        return Drop(set.type, enemy, hero);
    }

    private static Scripts.Loot? Drop(ItemConfigType type, Enemy enemy, Player? hero)
    {
        var config = hero?.Inventory?.itemConfig ?? ItemConfig.Current;
        var item = new Equipment.Scripts.QuestItem { configType = type, rarity = Rarity.Common, level = 0 };
        if (config is not null) item.Init(config, 0);
        var loot = enemy.DropOnGround(new ItemLoot(item), hero);
        if (loot is null) return null;
        TempLoot[type] = TempLoot.GetValueOrDefault(type) + 1;
        loot.OnCollect += () => DecreaseTempLoot(type);
        return loot;
    }

    /// <summary>A dropped quest item was picked up: one fewer pending, the entry gone at 0.</summary>
    public static void DecreaseTempLoot(ItemConfigType type)
    {
        if (!TempLoot.TryGetValue(type, out var n)) return;
        if (n - 1 <= 0) TempLoot.Remove(type);
        else TempLoot[type] = n - 1;
    }
}
