using Dornak.Features.Analytics;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>An authored quest: what must fire before it starts, what must be done before it finishes, and what finishing pays.</summary>
public sealed class QuestInfo
{
    [Authored] public string name = "";
    [Authored] public List<AQuestTrigger> triggersList = new();
    [Authored] public List<AQuestAim> aimsList = new();
    [Authored] public List<ILootable> rewardsList = new();

    public string Name => name;
    public IReadOnlyList<AQuestTrigger> TriggersList => triggersList;
    public IReadOnlyList<AQuestAim> AimsList => aimsList;
    public IReadOnlyList<ILootable> RewardsList => rewardsList;
}

/// <summary>An authored reference to a quest by its key.</summary>
public struct QuestBlock
{
    [Authored] public string key;

    public QuestBlock(string key) => this.key = key;

    public readonly string Key => key ?? "";
}

/// <summary>What the quest windows read of one aim.</summary>
public readonly struct QuestAimDataProvider
{
    private readonly AQuestAim? questAim;

    public QuestAimDataProvider(AQuestAim? aim) => questAim = aim;

    public bool IsValid => questAim is not null;
    public string Description => questAim?.Description ?? "";
    public string? Icon => questAim?.Icon;
    public int TargetsAmount => questAim?.TargetsAmount ?? 0;
    public int RemainingTargetsAmount => questAim?.RemainingTargetsAmount ?? 0;
    public bool IsCompleted => questAim?.IsCompleted ?? false;
    public Transform? ClosestTarget => questAim?.ClosestTarget;
}

/// <summary>
/// One quest of a zone with its two saved flags. It starts when every trigger has fired and finishes when every aim is
/// completed; finishing pays the rewards once. A quest that finished before it ever started (its targets were dealt with
/// early) stays finished and never starts: triggers firing later would otherwise pay its rewards a second time.
/// </summary>
public sealed class Quest : IDisposable
{
    public const string AnalyticsEvent = "Expeditions";
    public const string AnalyticsKind = "Quests";

    private readonly string key;
    private readonly QuestInfo info;
    private readonly SavableBool isStarted;
    private readonly SavableBool isFinished;
    private readonly Action _onTriggerInvoked;
    private readonly Action _onAimProgressing;
    private readonly Action _onAimCompleting;
    private bool _initializing;

    public event Action<Quest>? StartingEvent;
    public event Action<Quest>? ProgressingEvent;
    public event Action<Quest>? FinishingEvent;

    public Quest(string key, QuestInfo info)
    {
        this.key = key;
        this.info = info;
        isStarted = new SavableBool(StartedKey(key));
        isFinished = new SavableBool(FinishedKey(key));
        _onTriggerInvoked = OnTriggerInvoked;
        _onAimProgressing = OnAimProgressing;
        _onAimCompleting = OnAimCompleting;
    }

    public static string StartedKey(string key) => "Expeditions_quest(" + key + ")_started";
    public static string FinishedKey(string key) => "Expeditions_quest(" + key + ")_finished";

    public string Key => key;
    public string Name => info.Name;
    public QuestInfo Info => info;
    public bool IsStarted => isStarted.Value;
    public bool IsFinished => isFinished.Value;
    /// <summary>The stored key of the started flag, after the store's key cleaning.</summary>
    public string StartedStoreKey => isStarted.name;
    public string FinishedStoreKey => isFinished.name;

    public List<QuestAimDataProvider> GetAimsData()
    {
        var list = new List<QuestAimDataProvider>(info.aimsList.Count);
        foreach (var aim in info.aimsList) list.Add(new QuestAimDataProvider(aim));
        return list;
    }

    public void Initialize()
    {
        _initializing = true;
        try
        {
            foreach (var trigger in info.triggersList)
            {
                if (trigger is null) continue;
                trigger.InvokingEvent += _onTriggerInvoked;
                trigger.Initialize(key);
            }
        }
        finally
        {
            _initializing = false;
        }
        for (var i = 0; i < info.aimsList.Count; i++)
        {
            var aim = info.aimsList[i];
            if (aim is null) continue;
            aim.ProgressingEvent += _onAimProgressing;
            aim.CompletingEvent += _onAimCompleting;
            aim.Initialize(key, i);
            if (IsStarted) aim.Start();
            if (IsFinished) aim.Stop();
        }
    }

    public void Dispose()
    {
        foreach (var trigger in info.triggersList)
        {
            if (trigger is null) continue;
            trigger.InvokingEvent -= _onTriggerInvoked;
            trigger.Dispose();
        }
        foreach (var aim in info.aimsList)
        {
            if (aim is null) continue;
            aim.ProgressingEvent -= _onAimProgressing;
            aim.CompletingEvent -= _onAimCompleting;
            aim.Dispose();
        }
    }

    private void OnTriggerInvoked()
    {
        if (IsStarted) return;
        // Finished early: its rewards are paid, and starting now would only pay them again.
        if (IsFinished) return;
        foreach (var trigger in info.triggersList)
            if (trigger is not null && !trigger.IsInvoked) return;
        isStarted.Value = true;
        // During its own initialization each aim is started right after it is initialized.
        if (!_initializing)
            foreach (var aim in info.aimsList) aim?.Start();
        StartingEvent?.Invoke(this);
        CheckCompletion();
    }

    private void OnAimProgressing()
    {
        if (!IsFinished) ProgressingEvent?.Invoke(this);
    }

    private void OnAimCompleting()
    {
        if (!IsFinished) CheckCompletion();
    }

    private void CheckCompletion()
    {
        if (IsFinished) return;
        foreach (var aim in info.aimsList)
            if (aim is not null && !aim.IsCompleted) return;
        foreach (var reward in info.rewardsList) reward?.Collect();
        isFinished.Value = true;
        foreach (var aim in info.aimsList) aim?.Stop();
        FinishingEvent?.Invoke(this);
        VardelosAnalytics.Report(AnalyticsEvent, new Dictionary<string, object?> { [AnalyticsKind] = key });
    }
}
