/*
 * Turns an authored QuestInfo into a running goal that counts, saves and pays out. The constructor
 * opens the saved values and hooks the listener, whose increments then flow through OnValueUpdated
 * into currentValue, from which the progress properties are worked out. Reaching the target only
 * makes IsCompleted true; the reward waits for ClaimReward, which also raises the static
 * QuestCompleted. A goal no longer used must be disposed, or its listener goes on feeding it.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.DailyQuests.Scripts;

/// <summary>Which list a counted goal belongs to.</summary>
public enum QuestType
{
    DailyQuest = 0,
    Achievement = 1,
}

/// <summary>A progress source: watches one kind of game event and reports increments for its goal.</summary>
[Dornak.Platform.ContentType]
public interface IValueListener : IDisposable
{
    event Action<int>? ValueUpdated;
    void Initialize();
}

/// <summary>One authored goal of a quest list.</summary>
public sealed class QuestInfo
{
    public string name = "";
    public int targetValue;
    public IValueListener? listener;
    public ILootable? lootReward;
    public string lockedByQuest = "";
    public bool isLocked;
    public int basePriority;
    public bool inBuilding;
}

/// <summary>
/// A counted goal at run time: its progress and flags are saved under keys made of its name, it pays its reward
/// once when claimed, and every claim is announced.
/// </summary>
public class Quest : IDisposable
{
    public const string AnalyticsEvent = "DailyQuests";

    public readonly string name;
    public readonly string lockedByQuest;
    public readonly int targetValue;
    public readonly IValueListener? listener;
    public readonly ILootable? lootReward;
    public readonly SavableInt currentValue;
    public readonly SavableBool rewardClaimed;
    public readonly SavableBool isLocked;
    public readonly SavableInt basePriority;
    public readonly SavableBool inBuilding;
    public readonly SavableBool currentTracked;
    public readonly QuestType questType;

    private readonly Action<int> _onValue;
    private bool _disposed;

    private sealed class RunStatics
    {
        public Action<Quest>? QuestCompleted;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>Raised at every claim (reaching the target raises nothing).</summary>
    public static event Action<Quest>? QuestCompleted
    {
        add => Statics.QuestCompleted += value;
        remove => Statics.QuestCompleted -= value;
    }

    public Quest(QuestInfo info, QuestType questType)
    {
        name = info.name;
        lockedByQuest = info.lockedByQuest;
        targetValue = info.targetValue;
        listener = info.listener;
        lootReward = info.lootReward;
        this.questType = questType;
        // The name alone tells saves apart: two goals with the same name use the same keys, and a
        // renamed goal no longer reads its old progress.
        currentValue = new SavableInt("QUEST_VALUE_" + name, 0);
        rewardClaimed = new SavableBool("QUEST_REWARD_" + name, false);
        isLocked = new SavableBool("QUEST_LOCKED_" + name, info.isLocked);
        basePriority = new SavableInt("QUEST_PRIORITY_" + name, info.basePriority);
        inBuilding = new SavableBool("QUEST_INBUILDING_" + name, info.inBuilding);
        currentTracked = new SavableBool("QUEST_CURRENTTRACKED_" + name, false);
        _onValue = OnValueUpdated;
        if (listener is not null)
        {
            // Subscribing comes before Initialize, so an increment raised while the listener
            // starts up is not lost.
            listener.ValueUpdated += _onValue;
            listener.Initialize();
        }
        Refresh();
    }

    public string Name => name;
    public string LockedByQuest => lockedByQuest;
    public int TargetValue => targetValue;
    public QuestType QuestType => questType;
    /// <summary>
    /// Capped on reading only, as the saved value may run past the target: 70 saved against a
    /// target of 50 gives 50 here and "50/50" in Progress.
    /// </summary>
    public int CurrentValue => Math.Min(currentValue.Value, targetValue);
    public string Progress => CurrentValue.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                              targetValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// Compares the uncapped value. A target of 0 is met with no progress at all, in line with
    /// Ratio giving 1.
    /// </summary>
    public bool IsCompleted => currentValue.Value >= targetValue;
    public bool IsRewardClaimed => rewardClaimed.Value;
    public bool IsLocked => isLocked.Value;
    public int BasePriority => basePriority.Value;
    public bool InBuilding => inBuilding.Value;
    public bool CurrentTracked => currentTracked.Value;

    /// <summary>The share of the target reached, 0 to 1; a goal without a target counts as reached.</summary>
    public float Ratio => targetValue > 0 ? CurrentValue / (float)targetValue : 1f;

    public static readonly Color Unset = new(0.25f, 0.3f, 0.5f, 1f);

    private LootData Data => lootReward?.GetData(Service<Player>.Get()) ?? default;

    public Color ViewColor
    {
        get
        {
            var c = Data.color;
            var white = new Color(1f, 1f, 1f, 1f);
            // Squared distance over all four channels: a colour within about 0.00001 of white
            // counts as uncoloured and gives Unset.
            var d = (c.R - white.R) * (c.R - white.R) + (c.G - white.G) * (c.G - white.G) + (c.B - white.B) * (c.B - white.B) + (c.A - white.A) * (c.A - white.A);
            return d < 9.99999944e-11f ? Unset : c;
        }
    }

    public float ViewCount => Data.amount;
    public string ViewIcon => Data.icon ?? "";

    /// <summary>
    /// Adds without looking at the lock or the claim, so a locked goal gathers progress too and may
    /// already be complete when unlocked.
    /// </summary>
    public void OnValueUpdated(int value) => currentValue.Value += value;

    /// <summary>Resizes a reward that follows the daily estimate.</summary>
    public void Refresh()
    {
        BotGPM.instance?.CalcGPD();
        if (lootReward is ResourcesDynamicLoot dynamic) dynamic.UpdateRPM();
    }

    /// <summary>
    /// Starts the goal over so that it can be claimed again; lock, priority and tracking are left
    /// as they are.
    /// </summary>
    public void FullRefresh()
    {
        currentValue.Value = 0;
        rewardClaimed.Value = false;
        Refresh();
    }

    public void ClaimReward()
    {
        if (!IsCompleted || IsRewardClaimed) return;
        // Set before the subscribers and Collect run, so a claim made from inside them stops at
        // the check above instead of paying twice.
        rewardClaimed.Value = true;
        Statics.QuestCompleted?.Invoke(this);
        var hero = Service<Player>.Get();
        lootReward?.Collect(hero);
        // A QuestExp reward is collected like the others but not shown.
        if (lootReward is not null and not QuestExp) LootChain.ShowReward(Service<NewItem>.Get(), lootReward, hero);
        VardelosAnalytics.Report(AnalyticsEvent, "RewardClaimed", name);
    }

    public void UnlockQuest() => isLocked.Value = false;

    public void SetTracking(bool isTracked) => currentTracked.Value = isTracked;

    public virtual void Dispose()
    {
        // Goals built from one record share its listener, which counts its users. With two goals
        // on it, disposing one twice would take the count from 2 to 0 and silence the other; the
        // flag prevents that.
        if (_disposed) return;
        _disposed = true;
        if (listener is null) return;
        listener.ValueUpdated -= _onValue;
        listener.Dispose();
    }
}

/// <summary>Unclaimed goals first, then the nearer to its target, then the smaller target.</summary>
public sealed class QuestsComparer : IComparer<Quest>
{
    public static readonly QuestsComparer Instance = new();

    public int Compare(Quest? x, Quest? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return 1;
        if (y is null) return -1;
        var claimed = x.IsRewardClaimed.CompareTo(y.IsRewardClaimed);
        if (claimed != 0) return claimed;
        // The operands are swapped to put the larger ratio first: 40/50 (0.8) comes before 100/200
        // (0.5). Completed goals tie at 1 and are ordered by target.
        var ratio = y.Ratio.CompareTo(x.Ratio);
        if (ratio != 0) return ratio;
        return x.targetValue.CompareTo(y.targetValue);
    }
}
