using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using ResourceNode = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Features.Quests;

/// <summary>
/// An island quest: its key, its goals (quest items held, a building built, resources mined since the start),
/// its rewards and its persisted state. A quest goes not started, started, finished and never back; only the
/// persisted flags hold that state.
/// </summary>
[ContentType]
public sealed class Quest
{
    public const string RewardReason = "quest";
    public const string AnalyticsEvent = "Quests";

    public ItemConfigType questKey;
    public List<QuestItem> itemGoals = new();
    public string buildGoal = "";
    public Cost resourceGoal = new();
    public Cost resourceRewards = new();
    public List<QuestItem> itemRewards = new();
    public bool isMainQuest;
    public string rewardIcon = "";

    private SavableBool? _started;
    private SavableBool? _finished;
    private SavableBool? _unitFinished;
    private SavableList<ResourceCollected>? _resourceCollected;
    private Action<ResourceType, float>? _collector;

    public Action<Quest>? OnStarted { get; set; }
    public Action<Quest>? OnFinished { get; set; }

    public ItemConfigType QuestKey => questKey;
    public bool IsMainQuest => isMainQuest;
    public string RewardIcon => rewardIcon;
    public IReadOnlyList<QuestItem> ItemGoals => itemGoals;
    public Cost ResourceRewards => resourceRewards;
    public IReadOnlyList<QuestItem> ItemRewards => itemRewards;
    public SavableBool QuestStarted => _started ??= new SavableBool(StartKey(questKey), false);
    public SavableBool QuestFinished => _finished ??= new SavableBool(FinishedKey(questKey), false);
    public SavableBool QuestUnitFinished => _unitFinished ??= new SavableBool("Quest_Unit_Finished_" + questKey, false);
    public SavableList<ResourceCollected> ResourceProgress =>
        _resourceCollected ??= new SavableList<ResourceCollected>("Quest_Resource_Collected_" + questKey, new List<ResourceCollected>());

    /// <summary>The building of the build goal, when one of that name was ever created.</summary>
    public ABuilding? ABuilding => string.IsNullOrEmpty(buildGoal) ? null : ABuilding.BuildingsMap.GetValueOrDefault(buildGoal);

    /// <summary>Started and not finished.</summary>
    public bool IsRunning => QuestStarted.Value && !QuestFinished.Value;

    public static string StartKey(ItemConfigType key) => "Quest_Start_" + key;
    public static string FinishedKey(ItemConfigType key) => "Quest_Finished_" + key;

    /// <summary>Creates the persisted values for the quest's key, then listens to mining when the quest runs.</summary>
    public void Init()
    {
        _started = new SavableBool(StartKey(questKey), false);
        _finished = new SavableBool(FinishedKey(questKey), false);
        _unitFinished = new SavableBool("Quest_Unit_Finished_" + questKey, false);
        _resourceCollected = new SavableList<ResourceCollected>("Quest_Resource_Collected_" + questKey, new List<ResourceCollected>());
        Subscribe();
    }

    public bool CanStart() => true;

    /// <summary>
    /// Finished quests never; then the building goal, the resources mined since the start and the quest items
    /// held, in that order. A quest without goals can be finished at once.
    /// </summary>
    public bool CanFinish(Inventory? inventory = null)
    {
        if (QuestFinished.Value) return false;
        if (!string.IsNullOrEmpty(buildGoal))
        {
            if (ABuilding is not { } b || b.isBuilded is not { Value: true }) return false;
        }
        var progress = ResourceProgress.Value;
        foreach (var (type, amount) in resourceGoal.resources)
        {
            // A plain walk: the givers ask this every frame, and a capturing lookup would allocate each time.
            var collected = 0f;
            foreach (var r in progress)
                if (r.resourceType == type) { collected = r.amount; break; }
            if (collected < amount) return false;
        }
        inventory ??= Hero?.Inventory;
        foreach (var goal in itemGoals)
            if (CountHeld(inventory, goal.itemType) < goal.count) return false;
        return true;
    }

    public void Start()
    {
        QuestStarted.Value = true;
        OnStarted?.Invoke(this);
        Subscribe();
        AnalyticsSdk.Report(AnalyticsEvent, new Dictionary<string, object?> { ["QuestStarted"] = questKey.ToString() });
    }

    /// <summary>
    /// Takes every quest item of each goal's type (also those beyond the goal), pays the rewards and marks the
    /// quest finished. The inventory stores each removal at once, so a game killed right after still finds the
    /// items gone.
    /// </summary>
    public void Finish()
    {
        Unsubscribe();
        var hero = Hero;
        var inventory = hero?.Inventory;
        if (inventory is not null)
            foreach (var goal in itemGoals)
                for (var i = inventory.questItems.Count - 1; i >= 0; i--)
                    if (inventory.questItems[i].configType == goal.itemType) inventory.Remove(inventory.questItems[i], inventory.questItems);
        if (resourceRewards.resources.Count > 0) ResourcesData.Of(hero)?.Add(resourceRewards, RewardReason);
        var config = inventory?.itemConfig ?? ItemConfig.Current;
        foreach (var reward in itemRewards) GrantReward(reward, hero, inventory, config);
        QuestFinished.Value = true;
        OnFinished?.Invoke(this);
        AnalyticsSdk.Report(AnalyticsEvent, new Dictionary<string, object?> { ["QuestFinished"] = questKey.ToString() });
    }

    public void FinishUnit() => QuestUnitFinished.Value = true;

    /// <summary>Where a ring reward lands (the current giver's drop point); the hero's feet while none is set.</summary>
    public static Func<Player?, Vector3>? RewardDropPoint { get => Statics.RewardDropPoint; set => Statics.RewardDropPoint = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Func<Player?, Vector3>? RewardDropPoint;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private static void GrantReward(QuestItem reward, Player? hero, Inventory? inventory, ItemConfig? config)
    {
        if (config is null) throw new InvalidOperationException("there is no item configuration to grant a quest reward from");
        if (reward.isRing)
        {
            var ring = BuildRing(reward, config);
            var at = RewardDropPoint?.Invoke(hero) ?? hero?.Transform.Position ?? Vector3.Zero;
            var loot = Enemies.Scripts.Loot.Drop(new ItemLoot(ring), at, hero);
            loot?.Transform.DOLocalJump(at, 3f, 1, 0.5f);
            return;
        }
        if (!config.questData.TryGetValue(reward.itemType, out var data))
            throw new InvalidOperationException($"quest reward {reward.itemType} has no quest-item entry in the item configuration");
        if (inventory is null) return;
        var item = new Equipment.Scripts.QuestItem { configType = reward.itemType, rarity = Rarity.Common, name = data.name };
        inventory.Add(item, inventory.questItems);
        if (data.icons.TryGetValue(reward.itemClass, out var icon)) item.icon = icon;
    }

    /// <summary>A level-1 outfit ring of the reward's type and class, its stats from the ring templates of that class.</summary>
    public static OutfitRing BuildRing(QuestItem reward, ItemConfig config)
    {
        if (!config.itemData.TryGetValue(reward.itemType, out var data))
            throw new InvalidOperationException($"ring reward {reward.itemType} has no entry in the item configuration");
        var ring = new OutfitRing
        {
            configType = reward.itemType,
            itemClassType = reward.itemClass,
            name = data.name,
            level = 1,
            maxLevel = 1,
            ringPower = 1,
        };
        if (data.icons.TryGetValue(reward.itemClass, out var icon)) ring.icon = icon;
        if (config.attributesConfig.attributes.TryGetValue(ItemType.Ring, out var node) && node.stats.TryGetValue(reward.itemClass, out var templates))
            foreach (var t in templates.statModifiers) ring.wrappers.Add(new StatWrapper(t.statType, t.type, t.baseValue, t.suffix));
        ring.Init(config, 0);
        return ring;
    }

    /// <summary>Held quest items of a type, counted in the inventory's list: its per-type counter is kept when the lists are cleared, the list is not.</summary>
    public static int CountHeld(Inventory? inventory, ItemConfigType type)
    {
        if (inventory is null) return 0;
        var n = 0;
        foreach (var q in inventory.questItems) if (q.configType == type) n++;
        return n;
    }

    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;

    // Initialised at every world start: the collector is taken off before it is put on, so it is never on twice.
    private void Subscribe()
    {
        if (!IsRunning || resourceGoal.resources.Count == 0) return;
        _collector ??= Collect;
        ResourceNode.OnMinedResources -= _collector;
        ResourceNode.OnMinedResources += _collector;
    }

    private void Unsubscribe()
    {
        if (_collector is not null) ResourceNode.OnMinedResources -= _collector;
    }

    /// <summary>Adds a mined amount of a goal type to the persisted progress (stored at once).</summary>
    public void Collect(ResourceType type, float amount)
    {
        if (!resourceGoal.resources.ContainsKey(type)) return;
        var list = new List<ResourceCollected>(ResourceProgress.Value);
        var entry = list.Find(r => r.resourceType == type);
        if (entry is null) list.Add(new ResourceCollected { resourceType = type, amount = amount });
        else entry.amount += amount;
        ResourceProgress.Value = list;
    }
}
