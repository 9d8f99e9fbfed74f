using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>The pilots' and the smith's texts, in the player's language.</summary>
public static class PilotTexts
{
    public static string L(string key) => Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(key);

    public static string Format(string key, string name, string value) =>
        Qor.Foundation.Scripts.Styles.StringUtils.Replace(L(key), [name, value]);
}

/// <summary>One task the saved pilot asks for: what it costs and how many minutes he then works on it.</summary>
public sealed class PilotTask
{
    public string description = "";
    public Cost cost = new();
    public int taskTimeMinutes = 1;

    /// <summary>The description in the player's language (the authored text is its key).</summary>
    public string Description => PilotTexts.L(description);
    public Cost Cost => cost;
    public int TaskTimeMinutes => taskTimeMinutes;
}

/// <summary>
/// The endangered pilot's count: every kill of his spawners counts (also past the goal, so the saved count only
/// grows), and he can be rescued once the goal is reached.
/// </summary>
public sealed class EndangeredPilotProgress
{
    public const string RescuedKey = "Expeditions_epilot_isrescued";
    public const string KillsKey = "Expeditions_epilot_killsamount";

    public readonly SavableBool isRescued = new(RescuedKey, false);
    public readonly SavableInt killsAmount = new(KillsKey, 0);
    public int killsDestination = 50;

    public int KillsDestination => killsDestination;
    public int KillsRemaining => Math.Max(0, killsDestination - killsAmount.Value);
    public bool IsCompleted => KillsRemaining <= 0;

    public void CountKill() => killsAmount.Value = killsAmount.Value + 1;

    public static string RemainingText(int remaining) =>
        PilotTexts.Format("pilot_remaining_kills", "count", "<color=\"green\">" + remaining.ToString(CultureInfo.InvariantCulture) + "</color>");
}

/// <summary>
/// The saved pilot's chain of tasks: each is paid, then runs a timer of whole minutes on the UTC clock (so it goes on
/// while the game is closed), which crystals can cut short at a price per minute left.
/// </summary>
public sealed class SavedPilotTasks
{
    public const string CurrentTaskKey = "Expeditions_spilot_curtask";
    public const string TimerStartKey = "Expeditions_spilot_timerstart";
    public const string ProcessingKey = "Expeditions_spilot_isprocessingtimer";
    public const string VisitedKey = "Expeditions_spilot_isvisited";

    public readonly List<PilotTask> tasks;
    public readonly Cost minuteSkipCost;
    public readonly SavableInt currentTask = new(CurrentTaskKey, 0);
    public readonly SavableLong timerStart = new(TimerStartKey, 0);
    public readonly SavableBool isProcessingTimer = new(ProcessingKey, false);
    public readonly SavableBool isVisited = new(VisitedKey, false);

    public event Action TimerStarted = static () => { };
    public event Action TimerEnded = static () => { };

    public SavedPilotTasks(List<PilotTask> tasks, Cost minuteSkipCost)
    {
        this.tasks = tasks;
        this.minuteSkipCost = minuteSkipCost;
    }

    public int CurrentTaskIndex => currentTask.Value;
    public bool IsTasksCompleted => CurrentTaskIndex >= tasks.Count;
    /// <summary>The current task, or none once the chain is done (or a saved index is out of range).</summary>
    public PilotTask? CurrentTask => CurrentTaskIndex >= 0 && CurrentTaskIndex < tasks.Count ? tasks[CurrentTaskIndex] : null;
    public bool IsProcessingTimer => isProcessingTimer.Value;
    public int OverallTime => CurrentTask?.TaskTimeMinutes ?? 0;

    public int TimeRemainingAt(long now) => Math.Max(0, OverallTime - TimeUtils.MinutesBetween(timerStart.Value, now));

    /// <summary>The per-minute price times the whole minutes left; a new cost (the authored one is shared).</summary>
    public Cost SkipCostAt(long now) => minuteSkipCost * TimeRemainingAt(now);

    public bool IsCanBeCompleted(ResourcesData? wallet) => CurrentTask is { } task && wallet is not null && wallet >= task.Cost;

    /// <summary>Pays the current task and starts its timer; false when it cannot be paid or a timer already runs.</summary>
    public bool ConfirmTask(ResourcesData? wallet, long now)
    {
        if (IsProcessingTimer || CurrentTask is not { } task || wallet is null) return false;
        if (!wallet.TrySub(task.Cost, "Pilot Task Confirm").Paid) return false;
        timerStart.Value = now;
        isProcessingTimer.Value = true;
        TimerStarted();
        return true;
    }

    /// <summary>Pays the price of the minutes left and finishes the task; false when no timer runs or it cannot be paid.</summary>
    public bool SkipTimer(ResourcesData? wallet, long now)
    {
        if (!IsProcessingTimer || wallet is null) return false;
        if (!wallet.TrySub(SkipCostAt(now), "Pilot Task Skip").Paid) return false;
        OnTaskCompleted();
        return true;
    }

    /// <summary>Finishes the running task once its time is up; true when it did.</summary>
    public bool CheckTimer(long now)
    {
        if (!IsProcessingTimer || TimeRemainingAt(now) > 0) return false;
        OnTaskCompleted();
        return true;
    }

    public void OnTaskCompleted()
    {
        isProcessingTimer.Value = false;
        currentTask.Value = CurrentTaskIndex + 1;
        TimerEnded();
    }

    /// <summary>Whether the pilot has something for the player now (his marker shows).</summary>
    public bool WantsAttention(ResourcesData? wallet, long now) =>
        !IsTasksCompleted && (IsProcessingTimer ? TimeRemainingAt(now) <= 0 : IsCanBeCompleted(wallet));
}

/// <summary>A map drawn as pieces: the count of pieces revealed, saved under the map's key.</summary>
public sealed class PilotMapProgress
{
    public const string KeyPrefix = "Expeditions_ptpw_";

    public readonly SavableInt currentProgress;
    public readonly int pieces;

    public PilotMapProgress(string key, int startProgress, int pieces)
    {
        currentProgress = new SavableInt(KeyPrefix + key, startProgress);
        this.pieces = pieces;
    }

    public int Shown => Math.Clamp(currentProgress.Value, 0, pieces);

    public string CountText => Shown.ToString(CultureInfo.InvariantCulture) + "/" + pieces.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reveals the next piece: its index, or -1 when every piece was shown already.</summary>
    public int IncreaseProgress()
    {
        var p = currentProgress.Value + 1;
        currentProgress.Value = p;
        return p >= 1 && p <= pieces ? p - 1 : -1;
    }
}
