/*
 * Drives a button that slides in from its resting place, offers a rewarded ad and slides back.
 * Update steps the clock, which decides when a showing starts or ends, and Show and Hide then
 * move, enable and pulse the button to match. Nothing runs until Initialize has chosen the reward
 * and started the clock, which waits for the A/B tests to be ready. A press starts the ad and
 * hides the button at once; the reward is credited later, from the callback given to the ad
 * routine.
 */
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// A rewarded-ad button at the screen's edge that slides in every so often in game time (20 s after the zone starts,
/// then every 30 s for 10 s with the defaults), pulses while it is in, and pays its reward (or its second reward in
/// cohort 1 of "ExpeditionsAdsReward") after a watched ad. Game time stands still while an ad pauses the game.
/// </summary>
public class ExpeditionsRewardedAdButton : Behaviour
{
    public const string ButtonKind = "Button";

    [Authored] public Button? button;
    [Authored] public Text? valueText;
    [Authored] public Slider? timerSlider;
    [Authored] public Text? timerText;
    [Authored] public ILootable? reward;
    [Authored] public ILootable? rewardB;
    [Authored] public float timeout = 20f;
    [Authored] public float showTime = 10f;
    [Authored] public float moveOffset = 200f;

    public ILootable? currentReward;
    public bool isSubscribedOnAb;
    public bool isInitialized;
    public Sequence pulseSequence;
    public readonly SlidingAdClock clock = new();

    private RectTransform? _rect;
    private Vector2 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private Tween _move;
    /// <summary>
    /// The second last written to the timer text; -1 matches no real count, so it forces the next
    /// write.
    /// </summary>
    private int _shownSeconds = -1;
    private Action? _onClick, _initialize, _onRewarded;

    public bool IsShowing => clock.IsShowing;

    protected override void Awake()
    {
        if (button is not null)
        {
            button.interactable = false;
            button.onClick.AddListener(_onClick = OnClick);
            _rect = button.GetComponent<RectTransform>();
            if (_rect is not null)
            {
                // Taken before the first slide or pulse, because later moves and scale resets are
                // measured from these values.
                _restPosition = _rect.anchoredPosition;
                _restScale = _rect.Transform.LocalScale;
            }
        }
        _onRewarded = OnRewardedCompleted;
    }

    protected override void Start()
    {
        if (ABTestingSystem.isReady) Initialize();
        else
        {
            ABTestingSystem.OnTestsReadyToUse += _initialize = Initialize;
            isSubscribedOnAb = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_onClick is not null) button?.onClick.RemoveListener(_onClick);
        if (isSubscribedOnAb && _initialize is not null) ABTestingSystem.OnTestsReadyToUse -= _initialize;
        // Both tweens act on the button's transform, and the pulse loops without end, so neither
        // may outlive this component.
        _move.Kill();
        pulseSequence.Kill();
    }

    /// <summary>
    /// Reached from Start, from the tests-ready event or from the debug console. The guard lets
    /// just the first call through, since a second one would restart the clock in the middle of a
    /// showing.
    /// </summary>
    public void Initialize()
    {
        if (isSubscribedOnAb && _initialize is not null) ABTestingSystem.OnTestsReadyToUse -= _initialize;
        isSubscribedOnAb = false;
        if (isInitialized) return;
        isInitialized = true;
        currentReward = ABTestingSystem.GetExpeditionsAdsRewardCohort() && rewardB is not null ? rewardB : reward;
        // The timer begins at showTime, so with 20 and 10 it starts at 10 and reaches the 30 that
        // the clock waits for after 20 seconds.
        clock.Start(timeout, showTime);
        if (valueText is not null && currentReward is not null)
        {
            var data = currentReward.GetData();
            valueText.text = "<sprite=\"" + data.name + "\" index=0>" + data.amount.Format();
        }
    }

    protected override void Update()
    {
        if (!isInitialized) return;
        switch (clock.Step(Time.DeltaTime))
        {
            case SlideStep.Show: Show(); break;
            case SlideStep.Hide: Hide(); break;
        }
        if (clock.IsShowing) ProcessShowing();
        AdCooldownPanel.KeepAdLoaded();
    }

    public void ProcessShowing()
    {
        var remaining = clock.Remaining;
        if (timerSlider is not null) timerSlider.normalizedValue = clock.ShowTime > 0f ? remaining / clock.ShowTime : 0f;
        // Halves round to even: 9.6 seconds left reads 10, and 2.5 reads 2. The text is written
        // again only when this number changes, while the slider moves every frame.
        var seconds = (int)MathF.Round(remaining, MidpointRounding.ToEven);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (timerText is not null) timerText.text = ExpeditionsStoreRules.CountText(seconds);
    }

    public void Show()
    {
        // Step has already set these two when it asked for the showing; they are set again for the
        // debug action, which calls Show directly.
        clock.IsShowing = true;
        clock.LastShowTime = clock.Timer;
        _shownSeconds = -1;
        if (button is not null) button.interactable = true;
        SlideTo(_restPosition.X + moveOffset);
        pulseSequence.Kill();
        if (_rect is not null)
        {
            var t = _rect.Transform;
            // The old pulse may have been stopped midway, so the scale returns to rest before the
            // new one starts. One beat lasts a second: 0.25 up, 0.25 down, 0.5 still.
            t.LocalScale = _restScale;
            pulseSequence = Tweens.Sequence()
                .Append(t.DOScale(_restScale + new Vector3(0.1f, 0.1f, 0.1f), 0.25f).SetEase(Ease.InCubic))
                .Append(t.DOScale(_restScale, 0.25f).SetEase(Ease.InCubic))
                .AppendInterval(0.5f)
                .SetLoops(-1);
        }
    }

    public void Hide()
    {
        clock.HideNow();
        if (button is not null) button.interactable = false;
        SlideTo(_restPosition.X);
        pulseSequence.Kill();
        if (_rect is not null) _rect.Transform.LocalScale = _restScale;
    }

    // To a place measured from where the button rests, not from where it is: a hide during the slide in ends at rest.
    private void SlideTo(float x)
    {
        if (_rect is null) return;
        _move.Kill();
        _move = Tweens.To(_rect, AnchoredPosition.Instance, new Vector2(x, _restPosition.Y), 0.5f).SetEase(Ease.OutBack);
    }

    public void OnClick()
    {
        if (!clock.IsShowing || currentReward is null || !AdsSdkWrapper.IsRewardedAvailable()) return;
        StartCoroutine(AdsSdkWrapper.ShowRewardedRoutine(_onRewarded!, currentReward.GetData().name, null));
        // Hiding leaves the start time of the showing alone, so a press 4 seconds in puts the next
        // showing 26 seconds of game time away with the defaults.
        Hide();
    }

    public void OnRewardedCompleted()
    {
        if (currentReward is null) return;
        currentReward.Collect();
        if (Service<RewardPresentationWindow>.Get() is { IsAlive: true } window)
        {
            // The reward was credited just above, so the window is told only to present it.
            window.SetReward(currentReward, collect: false);
            window.Open();
        }
        AdCooldownPanel.ReportAdReward(currentReward, ButtonKind);
    }
}
