/*
 * Hands the overlay SDK its settings and decides when it launches. Awake claims the per-engine
 * Instance slot, and Start pushes the sticker settings, then starts LaunchRoutine at once or from
 * the A/B readiness event. The routine checks the cohort, waits, and calls Launch. The public
 * methods forward to the SDK through Sdk, and do nothing or return false when there is no overlay.
 */
using System.Collections;
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.RewardsPlatform;

/// <summary>
/// Starts the rewards-platform overlay (a floating sticker with its own reward screens) for players in the
/// "RewardsPlatform" cohort: its sticker settings go to the SDK on the first frame, and once the A/B tests
/// are ready the overlay launches, after <see cref="initializeDelay"/> on the installation's first launch.
/// </summary>
public sealed class RewardsPlatformManager : Behaviour
{
    public static RewardsPlatformManager? Instance { get => Statics.Instance; private set => Statics.Instance = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public RewardsPlatformManager? Instance;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public bool initializeByDefault = true;
    [Authored] public float initializeDelay;
    [Authored] public bool setStickerPosition;
    [Authored] public Vector2 stickerPosition;
    [Authored] public bool setStickerSize;
    [Authored] public int stickerSize = 56;
    [Authored] public bool useCustomStickerImage;
    [Authored] public string customStickerURL = "";
    [Authored] public bool isStickerDraggable = true;
    [Authored] public bool keepAlive;

    /// <summary>No delayed launch has been started on this installation yet.</summary>
    public SavableBool isFirstLaunchRewardsPlatform = null!;

    /// <summary>
    /// Kept so that OnDestroy can unsubscribe the same delegate; stays null when the tests were
    /// already ready in Start.
    /// </summary>
    private Action? _onReady;

    private static IRewardsOverlay? Sdk => Engine.Current.GetModule<OutsideServices>()?.Overlay;

    protected override void Awake()
    {
        // The IsAlive test lets a new manager take over the slot from one that is already
        // destroyed.
        if (Instance is not null && Instance.IsAlive && !ReferenceEquals(Instance, this))
        {
            Log.Warning("RewardsPlatformManager: a second manager removes itself");
            EngineObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        Log.Info("RewardsPlatformManager: created");
        isFirstLaunchRewardsPlatform = new SavableBool("isFirstLaunchRewardsPlatform", true);
        // Applied only to a root object; under a parent, keepAlive has no effect.
        if (keepAlive && GameObject.Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Position, size and image are sent only when their switch is on, while draggability is
        // sent on every start.
        if (setStickerPosition) SetStickerPosition(stickerPosition.X, stickerPosition.Y);
        if (setStickerSize) SetStickerSize(stickerSize);
        if (useCustomStickerImage && !string.IsNullOrEmpty(customStickerURL)) SetStickerImage(customStickerURL);
        SetStickerIsDraggable(isStickerDraggable);
        if (ABTestingSystem.isReady)
        {
            StartCoroutine(LaunchRoutine());
            return;
        }
        _onReady = () => { if (IsAlive) StartCoroutine(LaunchRoutine()); };
        ABTestingSystem.OnTestsReadyToUse += _onReady;
    }

    protected override void OnDestroy()
    {
        if (_onReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onReady;
        // A duplicate that removes itself must not clear the slot held by the first manager.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private IEnumerator LaunchRoutine()
    {
        if (!ABTestingSystem.GetRewardsPlatform()) yield break;
        // With a delay of 30, the first run waits 30 seconds and later runs only until the end of
        // the frame. With a delay of 0 the flag stays true, so a positive delay set later still
        // applies once.
        if (isFirstLaunchRewardsPlatform.Value && initializeDelay > 0)
        {
            // Cleared before the wait, so quitting during the delay still uses it up.
            isFirstLaunchRewardsPlatform.Value = false;
            yield return new WaitForSeconds(initializeDelay);
        }
        else yield return WaitForEndOfFrame.Instance;
        // Read after the wait, so SetInitializeByDefault can still stop a launch that is pending.
        if (!initializeByDefault) yield break;
        AnalyticsSdk.Report("LaunchRewardsPlatform", new Dictionary<string, object?>());
        _ = Launch();
    }

    public void SetInitializeByDefault(bool on, float delay)
    {
        initializeByDefault = on;
        // A negative delay keeps the current one: (false, -1) changes only the switch.
        if (delay >= 0) initializeDelay = delay;
    }

    public void Close() => Sdk?.Close();
    public Task<bool> Launch() => Sdk?.Launch() ?? Task.FromResult(false);
    public void Show() => Sdk?.Show("RewardsPlatform");
    public void ShowMilestone() => Sdk?.ShowMilestone();
    public void RewardUser() => Sdk?.RewardUser();
    public void SetStickerImage(string url) => Sdk?.SetStickerImage(url);
    public void SetStickerPosition(float x, float y) => Sdk?.SetStickerPosition(x, y);
    public void SetStickerSize(int size) => Sdk?.SetStickerSize(size);
    public void SetStickerIsDraggable(bool draggable) => Sdk?.SetStickerIsDraggable(draggable);
    public bool IsOnboardingSkipped() => Sdk?.IsOnboardingSkipped ?? false;
}
