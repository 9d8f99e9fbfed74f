using Dornak.Features.Bot.Scripts;
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Game;

/// <summary>
/// Three small global jobs: the tween set-up, the 60 frames per second target, and the rating
/// prompt at play-time milestones (the store's review flow until it has once run through, then the
/// game's own rate-us window; never again once the player has rated). Also holds the static
/// building-completed event.
/// </summary>
public class GameHelper : Behaviour
{
    /// <summary>Present once the store's review flow has run to completion (a plain preference, never synced).</summary>
    public const string NativeReviewKey = "WasEverAskedForNativeReview";
    public const int TargetFrameRate = 60;
    /// <summary>Play-time milestones (minutes) that prompt for a rating.</summary>
    public static readonly int[] Milestones = [20, 50, 100, 200, 300, 500, 800];

    /// <summary>Raised by buildings on a free build, a free upgrade and the first build from the building widget.</summary>
    public static event Action<string> onBuildCompleted
    {
        add => Statics.OnBuildCompleted += value;
        remove => Statics.OnBuildCompleted -= value;
    }

    public static SavableBool? isRated { get => Statics.IsRated; set => Statics.IsRated = value; }
    /// <summary>The last milestone (minutes) prompted for in this run.</summary>
    public static int lastShowedRateUs { get => Statics.LastShowedRateUs; set => Statics.LastShowedRateUs = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<string>? OnBuildCompleted;
        public SavableBool? IsRated;
        public int LastShowedRateUs;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    [Authored] public Template? rateUsCanvas;
    [Authored] public IncomeHelper? incomeHelper;
    [Authored] public bool shouldAskForNativeReview = true;
    public IReviewFlow? reviewManager;
    private SavableInt? _nativeReviewAsked;

    private Action<float>? _onPlayTime;

    /// <summary>The persisted "isRated" flag (made on first use when no helper made it yet).</summary>
    public static SavableBool IsRated => isRated ??= new SavableBool("isRated", false);

    public static void RaiseBuildCompleted(string buildingName) => Statics.OnBuildCompleted?.Invoke(buildingName);

    protected override void Awake()
    {
        Tweens.Init();
        Engine.Current.TargetFrameRate = TargetFrameRate;
        Service<GameHelper>.Set(this);
        isRated = new SavableBool("isRated", false);
        _nativeReviewAsked = new SavableInt(NativeReviewKey) { LocalOnly = true };
        reviewManager = Engine.Current.GetModule<OutsideServices>()?.Review;
    }

    protected override void Start()
    {
        if (IsRated.Value) return;
        incomeHelper ??= GetComponent<IncomeHelper>() ?? Service<IncomeHelper>.Get();
        if (incomeHelper is null) return;
        _onPlayTime = CheckMilestone;
        incomeHelper.playTime.ValueChanged += _onPlayTime;
    }

    protected override void OnDestroy()
    {
        if (incomeHelper is not null && _onPlayTime is not null) incomeHelper.playTime.ValueChanged -= _onPlayTime;
    }

    /// <summary>On every change of the play time (seconds).</summary>
    public void CheckMilestone(float seconds)
    {
        var whole = (long)MathF.Floor(seconds);
        if (whole % 60 != 0) return;
        var minutes = (int)(whole / 60);
        if (Array.IndexOf(Milestones, minutes) >= 0) Prompt(minutes);
    }

    private void Prompt(int minutes)
    {
        if (IsRated.Value || minutes == lastShowedRateUs) return;
        var asked = _nativeReviewAsked ??= new SavableInt(NativeReviewKey) { LocalOnly = true };
        if ((SavableStore.IsAvailable && asked.IsStored) || !shouldAskForNativeReview || reviewManager is null)
        {
            if (rateUsCanvas is not null) InstancingUtil.Instantiate(rateUsCanvas);
        }
        else
        {
            var review = reviewManager;
            review.RequestReviewFlow((info, error) =>
            {
                if (error is not null || info is null) return;
                review.LaunchReviewFlow(info, launchError =>
                {
                    if (launchError is null && SavableStore.IsAvailable) asked.Value = 1;
                });
            });
        }
        lastShowedRateUs = minutes;
    }
}
