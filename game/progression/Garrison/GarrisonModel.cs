using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Garrison;

/// <summary>A model asset: set up when the default world starts, stepped by its owner, let go when the world ends.</summary>
public abstract class BaseModel : Asset
{
    public virtual void Init() { }
    public virtual void Process(float deltaTime) { }
    public virtual void Destroy() { }
}

public enum GarrisonQuestState
{
    Available = 0,
    InProgress = 1,
    CanComplete = 2,
    Completed = 3,
}

public sealed class QuestCondition
{
    public StatType statType;
}

/// <summary>One authored mission: its duration, the ring stats it asks for and what it pays.</summary>
public sealed class GarrisonQuestData
{
    public string key = "";
    public int refresh;
    public List<QuestCondition> questConditions = new();
    public List<ILootable> lootRewards = new();
    public string icon = "";
}

public class GarrisonQuestsData : Asset
{
    [Authored] public List<GarrisonQuestData> quests = new();

    private static readonly GarrisonQuestData Empty = new();

    public GarrisonQuestData GetByKey(string key)
    {
        foreach (var q in quests)
            if (q.key == key) return q;
        return Empty;
    }
}

/// <summary>
/// One mission at run time: its state, start time and the pet rings sent on it are saved under keys made of the
/// garrison's and the mission's keys.
/// </summary>
public sealed class GarrisonQuest
{
    public readonly GarrisonQuestData data;
    public readonly SavableInt state;
    public readonly SavableLong time;
    public readonly SavableList<int> itemIdentifiers;
    public readonly Player? player;
    public readonly List<Item> items = new();
    public readonly HashSet<StatType> types = new();

    public GarrisonQuest(string garrisonKey, GarrisonQuestData data, Player? player)
    {
        this.data = data;
        this.player = player;
        var suffix = garrisonKey + "_" + data.key;
        state = new SavableInt("quest_state_" + suffix, 0);
        time = new SavableLong("quest_time_" + suffix, 0);
        itemIdentifiers = new SavableList<int>("quest_item_" + suffix, new List<int>());
        var ids = itemIdentifiers.Value;
        foreach (var ring in Rings(player))
            if (ids.Contains(ring.identifier)) items.Add(ring);
        foreach (var c in data.questConditions) types.Add(c.statType);
    }

    public GarrisonQuestData Data => data;
    public int Refresh => data.refresh;
    public IReadOnlyList<Item> Items => items;
    public IReadOnlySet<StatType> Types => types;

    public GarrisonQuestState State
    {
        get => (GarrisonQuestState)state.Value;
        set => state.Value = (int)value;
    }

    public long Time
    {
        get => time.Value;
        set => time.Value = value;
    }

    /// <summary>The hero's pet rings, in inventory order.</summary>
    public static IReadOnlyList<Item> Rings(Player? player)
    {
        var inventory = LootRules.InventoryOf(player);
        return inventory?.petRings ?? (IReadOnlyList<Item>)Array.Empty<Item>();
    }

    /// <summary>The stat a ring is matched on: that of its first stat.</summary>
    public static StatType? MainStat(Item item) => item.stats.Count > 0 ? item.stats[0].statType : null;

    public int ConditionCount(StatType s)
    {
        var n = 0;
        foreach (var c in data.questConditions)
            if (c.statType == s) n++;
        return n;
    }

    private int HeldCount(StatType s)
    {
        var n = 0;
        foreach (var i in items)
            if (MainStat(i) == s) n++;
        return n;
    }

    public bool CanStart => items.Count == data.questConditions.Count;

    /// <summary>Takes a ring for a condition on its main stat that is still free; refuses any other.</summary>
    public bool TryAddItemToQuest(Item item)
    {
        if (MainStat(item) is not { } s || items.Contains(item)) return false;
        var wanted = ConditionCount(s);
        if (wanted == 0 || HeldCount(s) >= wanted) return false;
        item.IsUsingInQuest = true;
        var ids = new List<int>(itemIdentifiers.Value) { item.identifier };
        itemIdentifiers.Value = ids;
        items.Add(item);
        return true;
    }

    public void RemoveItemFromQuest(Item item)
    {
        item.IsUsingInQuest = false;
        items.Remove(item);
        var ids = new List<int>(itemIdentifiers.Value);
        ids.Remove(item.identifier);
        itemIdentifiers.Value = ids;
    }

    public void ClearItems()
    {
        foreach (var i in items) i.IsUsingInQuest = false;
        items.Clear();
        itemIdentifiers.Value = new List<int>();
    }

    public void Start(long now)
    {
        if (State != GarrisonQuestState.Available) return;
        State = GarrisonQuestState.InProgress;
        Time = now;
    }

    public void Start() => Start(FloatExtension.UtcNowSeconds());

    /// <summary>Frees the rings and pays every reward once; only a mission whose time is up can be completed.</summary>
    public bool Complete()
    {
        if (State != GarrisonQuestState.CanComplete) return false;
        State = GarrisonQuestState.Completed;
        ClearItems();
        foreach (var r in data.lootRewards) r.Collect(player ?? Service<Player>.Get());
        return true;
    }

    /// <summary>A mission under way becomes completable once strictly more than its duration has passed.</summary>
    public void Process(long now)
    {
        if (State == GarrisonQuestState.InProgress && now - Time > Refresh) State = GarrisonQuestState.CanComplete;
    }

    /// <summary>The time left of a mission under way, "hh:mm:ss".</summary>
    public string TimeLeft(long now) => LongExtension.TimeToString(Time + Refresh - now, 3);

    public string Duration => LongExtension.TimeToString(Refresh, 3);
}

/// <summary>
/// The garrison: a few timed missions offered at a time, redrawn at every boundary of the refresh grid (00:00 UTC by
/// default); missions under way keep their place across redraws.
/// </summary>
public class GarrisonModel : BaseModel
{
    [Authored] public string key = "";
    [Authored] public int questCount = 5;
    [Authored] public long refreshSeconds = 86400;
    [Authored] public GarrisonQuestsData? questsData;

    public SavableLong? lastRefresh;
    public SavableList<string>? currentQuestKeys;
    public readonly Dictionary<string, GarrisonQuest> quests = new();
    private readonly List<GarrisonQuest> _order = new();
    public readonly List<GarrisonQuest> CurrentQuests = new();
    public GarrisonQuest? CurrentQuest { get; private set; }
    public IRandomSource? random;

    public event Action? OnUpdateQuests;

    public long TimeToRefresh => lastRefresh?.Value ?? 0;
    public long RefreshSeconds => refreshSeconds;

    public override void Init()
    {
        lastRefresh = new SavableLong("last_refresh_garrison_" + key, 0);
        currentQuestKeys = new SavableList<string>("current_quests_garrison_" + key, new List<string>());
        quests.Clear();
        _order.Clear();
        CurrentQuest = null;
        var hero = Service<Player>.Get();
        foreach (var d in questsData?.quests ?? new List<GarrisonQuestData>())
        {
            if (quests.ContainsKey(d.key)) { Log.Warning($"Garrison {key}: mission '{d.key}' is authored twice; the first stands"); continue; }
            var q = new GarrisonQuest(key, d, hero);
            quests[d.key] = q;
            _order.Add(q);
        }
        // Keys the data no longer holds would never be drawn, completed or freed again: they leave the offer.
        var keys = currentQuestKeys.Value;
        var kept = new List<string>(keys.Count);
        foreach (var k in keys)
        {
            if (quests.ContainsKey(k)) kept.Add(k);
            else Log.Warning($"Garrison {key}: the offered mission '{k}' is no longer in the data and is dropped");
        }
        if (kept.Count != keys.Count) currentQuestKeys.Value = kept;
        FillCurrent();
    }

    private void FillCurrent()
    {
        CurrentQuests.Clear();
        foreach (var k in currentQuestKeys!.Value)
            if (quests.TryGetValue(k, out var q)) CurrentQuests.Add(q);
    }

    public override void Process(float deltaTime)
    {
        var now = FloatExtension.UtcNowSeconds();
        Refresh(now);
        RefreshQuests(now);
    }

    /// <summary>At the first look after a boundary of the grid: missions not under way leave the offer and free places are drawn anew.</summary>
    public void Refresh(long totalSeconds)
    {
        if (lastRefresh is null || currentQuestKeys is null) return;
        if (!LongExtension.NeedRefreshAt(lastRefresh.Value, refreshSeconds, totalSeconds)) return;
        lastRefresh.Value = totalSeconds;
        var keys = new List<string>(currentQuestKeys.Value);
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            if (!quests.TryGetValue(keys[i], out var q)) { keys.RemoveAt(i); continue; }
            if (q.State is GarrisonQuestState.Available or GarrisonQuestState.Completed)
            {
                q.State = GarrisonQuestState.Available;
                // Rings sent on a mission that leaves the offer would stay in use with no row left to free them.
                q.ClearItems();
                keys.RemoveAt(i);
            }
        }
        // A stream of its own: the daily draw must not shift what the island's shared stream gives everything else.
        var rng = random ??= new RandomSource(unchecked(Engine.Current.Random.Seed * 31 + 0x6a11));
        var candidates = new List<(float order, int index, GarrisonQuest quest)>();
        foreach (var q in _order)
        {
            if (q.State != GarrisonQuestState.Available) continue;
            var v = rng.Value;
            candidates.Add((v >= 1f ? 0f : v, candidates.Count, q));
        }
        candidates.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));
        var free = Math.Max(0, questCount - keys.Count);
        for (var i = 0; i < candidates.Count && i < free; i++) keys.Add(candidates[i].quest.data.key);
        currentQuestKeys.Value = keys;
        FillCurrent();
        OnUpdateQuests?.Invoke();
    }

    public void RefreshQuests(long now)
    {
        foreach (var q in CurrentQuests) q.Process(now);
    }

    public void SelectQuest(GarrisonQuest quest) => CurrentQuest = quest;

    public void DeselectQuest() => CurrentQuest = null;

    public override void Destroy() { }
}
