using Dornak.Features.ABTests;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Markers;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>
/// "SkullGuy Smith" in the village: the expeditions' smith, buildable once the mode is unlocked. Built, it keeps the
/// reaper items' levels and a free spin of its wheel that returns at every 00:00 UTC, and outlives the period; an
/// unbuilt smith goes when the period ends.
/// </summary>
public class ReaperSmith : ABuilding, IReaperSmithUnlockListener
{
    private const int CheckEveryFrames = 500;

    [Authored] public long refreshFrequency = 86400;

    public ReaperSmithState state = null!;
    public SavableLong startTime = null!;
    public SavableBool isUnlocked = null!;
    public bool isSubscribedOnAb;
    public bool isInitialized;
    private Action? _onAbReady;
    private Action? _open;

    public event Action RefreshedEvent
    {
        add => state.RefreshedEvent += value;
        remove => state.RefreshedEvent -= value;
    }

    public IReadOnlyList<ReaperSmithItem> Items => state.Items;
    public ReaperSmithItem? GetItem(ItemConfigType type) => state.GetItem(type);
    public bool IsSpinned => state.IsSpinned;
    public string RefreshString => state.RefreshStringAt(FloatExtension.UtcNowSeconds());

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ReaperSmith>.Set(this);
        Service<IReaperSmithUnlockListener>.Set(this);
        state = new ReaperSmithState { refreshFrequency = refreshFrequency };
        state.FreeSpinTaken += RemoveMarker;
        startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);
        isUnlocked = new SavableBool(ExpeditionsPeriod.UnlockedKey, false);
        // Buildable only once the mode is open to the player and unlocked (the pilot story's end).
        BuildCondition = () => ABTestingSystem.isReady && ABTestingSystem.GetExpeditionsCohort() && isUnlocked.Value;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (ABTestingSystem.isReady)
        {
            OnABReady();
            return;
        }
        GameObject.SetActive(false);
        isSubscribedOnAb = true;
        ABTestingSystem.OnTestsReadyToUse += _onAbReady ??= OnABReady;
    }

    public void OnABReady()
    {
        if (isInitialized || !IsAlive) return;
        var period = ExpeditionsPeriod.StateNow(startTime.Value);
        if (!ABTestingSystem.GetExpeditionsCohort() || (!isBuilded.Value && period == ExpeditionsPeriodState.Over))
        {
            Destroy(GameObject);
            return;
        }
        isInitialized = true;
        GameObject.SetActive(true);
        if (isBuilded.Value && !state.IsSpinned) ShowMarker();
        else if (!isBuilded.Value && isAvailable()) Unlock();
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        if (!isBuilded.Value && Time.FrameCount % CheckEveryFrames == 0 && ExpeditionsPeriod.IsOver(startTime.Value))
        {
            OnCloseBuilding();
            Destroy(GameObject);
            return;
        }
        if (state.RefreshIfDue(FloatExtension.UtcNowSeconds()) && isBuilded.Value) ShowMarker();
    }

    private void ShowMarker() => CreateMarker(MarkerType.Reaper, _open ??= OnOpenBuilding);

    public override void OnOpenBuilding()
    {
        if (isBuilded.Value)
        {
            RequestWindow(WindowType.ReaperSmith, WindowButtonType.Open);
            return;
        }
        // Unlocked: the build window builds it; before that the locked window says how long the mode lasts.
        if (isAvailable()) ShowBuildWindow(true);
        else RequestWindow(WindowType.LockedReaperSmith, WindowButtonType.Open);
    }

    public override void OnCloseBuilding()
    {
        if (isBuilded.Value) RequestWindow(WindowType.ReaperSmith, WindowButtonType.Close);
        else if (isAvailable()) ShowBuildWindow(false);
        else RequestWindow(WindowType.LockedReaperSmith, WindowButtonType.Close);
    }

    public override void FreeUpgrade()
    {
        base.FreeUpgrade();
        AfterBuilt();
    }

    public override void FirstBuildForWidget()
    {
        base.FirstBuildForWidget();
        AfterBuilt();
    }

    public override void BuildFree()
    {
        base.BuildFree();
        AfterBuilt();
    }

    private void AfterBuilt()
    {
        if (!state.IsSpinned) ShowMarker();
    }

    /// <summary>The mode was unlocked: read the period's start and the flag again, and open the smith for building.</summary>
    public void OnExpeditionsUnlocked()
    {
        startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);
        isUnlocked.Value = true;
        Check();
    }

    /// <summary>Pays and raises the item's level; false when it could not.</summary>
    public bool UpgradeItem(ItemConfigType type) => state.UpgradeItem(type, ResourcesData.Of(player) ?? ResourcesData.Current);

    protected override void OnDestroy()
    {
        if (isSubscribedOnAb && _onAbReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onAbReady;
        if (ReferenceEquals(Service<ReaperSmith>.Get(), this)) Service<ReaperSmith>.Set(null);
        if (ReferenceEquals(Service<IReaperSmithUnlockListener>.Get(), this)) Service<IReaperSmithUnlockListener>.Set(null);
        base.OnDestroy();
    }
}
