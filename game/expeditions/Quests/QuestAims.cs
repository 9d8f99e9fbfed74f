using Dornak.Features.Services;
using KorvelGames.Expeditions.Utils;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>What a quest asks the player to do: a number of targets to deal with, and events to run when it starts and stops.</summary>
[ContentType]
public abstract class AQuestAim : IDisposable
{
    [Authored] public string description = "";
    [Authored] public string? icon;
    [Authored] public List<IQuestEvent> startEvents = new();
    [Authored] public List<IQuestEvent> finishEvents = new();

    protected int targetsAmount = 1;
    protected int remainingTargetsAmount = 1;

    public event Action? ProgressingEvent;
    public event Action? CompletingEvent;

    public string Description => description;
    public string? Icon => icon;
    public int TargetsAmount => targetsAmount;
    public int RemainingTargetsAmount => remainingTargetsAmount;
    public bool IsCompleted => remainingTargetsAmount == 0;

    public virtual Transform? ClosestTarget => null;

    public virtual void Initialize(string questKey, int index) { }

    public virtual void Start() => Execute(startEvents);

    public virtual void Stop() => Execute(finishEvents);

    public virtual void Dispose()
    {
        targetsAmount = 1;
        remainingTargetsAmount = 1;
    }

    private static void Execute(List<IQuestEvent> events)
    {
        foreach (var e in events) e?.Execute();
    }

    public void SetupTargetsAmount(int amount)
    {
        targetsAmount = amount;
        remainingTargetsAmount = amount;
        if (amount == 0) CompletingEvent?.Invoke();
    }

    public void ReduceTargetsAmount(int value)
    {
        if (value <= 0) return;
        remainingTargetsAmount = Math.Max(0, remainingTargetsAmount - value);
        ProgressingEvent?.Invoke();
        if (remainingTargetsAmount == 0) CompletingEvent?.Invoke();
    }

    public void CheckCompleting()
    {
        if (remainingTargetsAmount == 0) CompletingEvent?.Invoke();
    }
}

/// <summary>
/// Counts authored targets as the player deals with them. When it locks its targets they stay locked until its quest
/// starts. A target dealt with before the quest starts still counts.
/// </summary>
public sealed class TargetsInteractQuestAim : AQuestAim
{
    [Authored] public bool isLockTargets;
    [Authored] public List<AQuestTarget?> targets = new();

    private List<AQuestTarget>? allTargets;
    private List<AQuestTarget>? currentTargets;
    private Action<AQuestTarget>? _onAchieved;

    public IReadOnlyList<AQuestTarget>? CurrentTargets => currentTargets;

    public override void Initialize(string questKey, int index)
    {
        allTargets = new List<AQuestTarget>(targets.Count);
        foreach (var t in targets)
        {
            if (t is null) Log.Error("Quest aim [key:" + questKey + ";idx:" + index + "] targets list contains null references");
            else allTargets.Add(t);
        }
        currentTargets = new List<AQuestTarget>(allTargets);
        _onAchieved ??= OnTargetAchieved;
        foreach (var t in currentTargets) t.AchievingEvent += _onAchieved;
        SetupTargetsAmount(allTargets.Count);
        for (var i = currentTargets.Count - 1; i >= 0; i--)
        {
            var t = currentTargets[i];
            if (t.IsAchieved) OnTargetAchieved(t);
            else if (isLockTargets) t.Lock();
        }
    }

    private void OnTargetAchieved(AQuestTarget target)
    {
        // A target may report itself achieved more than once (a zone load replays it); it counts once.
        if (currentTargets is null || !currentTargets.Remove(target)) return;
        ReduceTargetsAmount(1);
    }

    public override void Start()
    {
        base.Start();
        if (!isLockTargets || currentTargets is null) return;
        // A target unlocked may be achieved at once (a fog area whose locks are gone), which takes it off the list.
        var snapshot = currentTargets.ToArray();
        foreach (var t in snapshot) t.Unlock();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (allTargets is null) return;
        foreach (var t in allTargets) t.AchievingEvent -= _onAchieved;
        allTargets = null;
        currentTargets = null;
    }

    public override Transform? ClosestTarget
    {
        get
        {
            if (Service<PlayerCharacter>.Get() is not { IsAlive: true } avatar || currentTargets is null || currentTargets.Count == 0) return null;
            return DistanceUtils.GetClosestToPointObject(avatar.Transform.Position, currentTargets)?.Transform;
        }
    }
}
