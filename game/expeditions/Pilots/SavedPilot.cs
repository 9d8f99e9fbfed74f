/*
 * Puts the rescued pilot into the building framework and leaves the rules of his task chain to
 * SavedPilotTasks. OnCreate registers him as a service and builds the chain, so the forwarding
 * members work only after it has run. OnRescued makes him stand, and clicks then go through
 * OnOpenBuilding to a window whose type depends on whether the tasks are done. OnStart and Update
 * compare the saved start time with the expedition period and destroy his object once it is over.
 */
using Dornak.Features.Buildings;
using Dornak.Features.Markers;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// The rescued pilot in the village: he asks for a chain of tasks (paid, then timed), and once it is done his place
/// opens the enter window. He appears with the rescue and goes with the period's end.
/// </summary>
public class SavedPilot : ABuilding, ISavedPilotUnlockListener, ISelfBuiltBuilding
{
    /// <summary>The story sets his standing, not a payment: it says nothing about what the player earned.</summary>
    public bool SelfBuilt => true;

    /// <summary>
    /// The period and marker checks run on one frame in 500, about every 8 seconds at 60 frames a
    /// second.
    /// </summary>
    private const int CheckEveryFrames = 500;

    [Authored] public List<PilotTask> tasks = new();
    [Authored] public Cost minuteSkipCost = new(ResourceType.Crystal, 1);
    [Authored] public GameObject? completedState;

    /// <summary>
    /// Null until OnCreate assigns it, which is why SetVisual guards against null while the other
    /// members do not.
    /// </summary>
    public SavedPilotTasks chain = null!;
    public SavableLong startTime = null!;
    private Action? _open;

    /// <summary>
    /// Handlers go straight to the chain, so subscribing before OnCreate would throw.
    /// </summary>
    public event Action TimerStarted
    {
        add => chain.TimerStarted += value;
        remove => chain.TimerStarted -= value;
    }

    public event Action TimerEnded
    {
        add => chain.TimerEnded += value;
        remove => chain.TimerEnded -= value;
    }

    public int CurrentTaskIndex => chain.CurrentTaskIndex;
    public PilotTask? CurrentTask => chain.CurrentTask;
    public bool IsTasksCompleted => chain.IsTasksCompleted;
    public bool IsProcessingTimer => chain.IsProcessingTimer;
    public int OverallTime => chain.OverallTime;
    /// <summary>
    /// The chain keeps no clock of its own here: each time-dependent call is handed the current UTC
    /// seconds.
    /// </summary>
    public int TimeRemaining => chain.TimeRemainingAt(FloatExtension.UtcNowSeconds());
    public Cost SkipCost => chain.SkipCostAt(FloatExtension.UtcNowSeconds());
    public bool IsCanBeCompleted => chain.IsCanBeCompleted(Wallet);

    public override void OnCreate()
    {
        base.OnCreate();
        // The building's own condition never holds; he becomes built through OnRescued, which sets
        // the flag directly.
        BuildCondition = static () => false;
        Service<SavedPilot>.Set(this);
        Service<ISavedPilotUnlockListener>.Set(this);
        chain = new SavedPilotTasks(tasks, minuteSkipCost);
        chain.TimerEnded += ShowCompletedWhenDone;
        startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);
    }

    public override void OnStart()
    {
        base.OnStart();
        // TimerEnded is not raised again for a chain finished earlier, so the completed look is
        // also applied at start.
        ShowCompletedWhenDone();
        if (ExpeditionsPeriod.IsOver(startTime.Value))
        {
            Destroy(GameObject);
            return;
        }
        // A first visit still pending is enough for the marker; after it, the chain must want
        // attention.
        if (!IsTasksCompleted && isBuilded.Value && (!chain.isVisited.Value || WantsAttention())) ShowMarker();
    }

    protected override void Update()
    {
        if (!isBuilded.Value || Time.FrameCount % CheckEveryFrames != 0) return;
        if (ExpeditionsPeriod.IsOver(startTime.Value))
        {
            // His window is asked to close while he still exists, before his object is destroyed.
            OnCloseBuilding();
            Destroy(GameObject);
            return;
        }
        // An existing marker is left alone, so the periodic check does not stack a second one.
        if (marker is null && WantsAttention()) ShowMarker();
    }

    private bool WantsAttention() => chain.WantsAttention(Wallet, FloatExtension.UtcNowSeconds());

    private ResourcesData? Wallet => ResourcesData.Of(player) ?? ResourcesData.Current;

    /// <summary>
    /// The delegate is made once and reused by later markers.
    /// </summary>
    private void ShowMarker() => CreateMarker(MarkerType.Pilot, _open ??= OnOpenBuilding);

    private void ShowCompletedWhenDone()
    {
        if (!IsTasksCompleted) return;
        unlockedState?.SetActive(false);
        completedState?.SetActive(true);
    }

    /// <summary>The endangered pilot was rescued: this one stands in the village from now on.</summary>
    public void OnRescued()
    {
        // The flag comes first because SetState and the click handlers depend on the built state.
        isBuilded.Value = true;
        SetState();
        interactableZone?.SetActive(true);
        ShowMarker();
    }

    public override void SetVisual(bool isBuildedValue)
    {
        // Exactly one look is requested for a built pilot: the normal one while tasks remain, the
        // completed one afterwards. An absent chain counts as unfinished.
        base.SetVisual(isBuildedValue && !(chain?.IsTasksCompleted ?? false));
        completedState?.SetActive(isBuildedValue && (chain?.IsTasksCompleted ?? false));
    }

    public override void OnOpenBuilding()
    {
        if (!isBuilded.Value) return;
        // Set before the window request, so from now on only WantsAttention can bring the marker
        // back at start.
        chain.isVisited.Value = true;
        RemoveMarker();
        RequestWindow(IsTasksCompleted ? WindowType.EnterExpeditions : WindowType.SavedPilot, WindowButtonType.Open);
    }

    public override void OnCloseBuilding()
    {
        if (!isBuilded.Value) return;
        RequestWindow(IsTasksCompleted ? WindowType.EnterExpeditions : WindowType.SavedPilot, WindowButtonType.Close);
    }

    public bool ConfirmTask() => chain.ConfirmTask(Wallet, FloatExtension.UtcNowSeconds());

    public bool SkipTimer() => chain.SkipTimer(Wallet, FloatExtension.UtcNowSeconds());

    public bool CheckTimer() => chain.CheckTimer(FloatExtension.UtcNowSeconds());

    /// <summary>The unlock wrote the period's start: read it again.</summary>
    public void OnExpeditionsUnlocked() => startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);

    protected override void OnDestroy()
    {
        // Each service slot is cleared only if it still holds this pilot; another instance
        // registered since then stays.
        if (ReferenceEquals(Service<SavedPilot>.Get(), this)) Service<SavedPilot>.Set(null);
        if (ReferenceEquals(Service<ISavedPilotUnlockListener>.Get(), this)) Service<ISavedPilotUnlockListener>.Set(null);
        base.OnDestroy();
    }
}
