using Dornak.Features.Ads;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.AdWheel;

/// <summary>
/// The ad wheel's window, reached from the HUD's "More" menu: opening rebuilds the wheel; the spin button asks for a
/// rewarded ad, and the ad layer spins the wheel once the ad paid out. A second after the reward the window closes.
/// </summary>
public class AddWheelCanvas : AWindow, IAdWheel, IAdWheelOpener
{
    public const float CloseDelay = 1f;

    [Authored] public AddWheel? addWheel;
    [Authored] public Button? spinBtn;

    public RewardedAdButton? rewardedAdButton;

    private Action? _onSpin, _close;
    private Action<AdWheelSlice>? _onEnded;
    private Tween _closing;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<AddWheelCanvas>.Set(this);
        Service<IAdWheel>.Set(this);
        Service<IAdWheelOpener>.Set(this);
        _onSpin = OnSpinPressed;
        _close = Close;
        _onEnded = OnSpinEnded;
    }

    protected override void Start()
    {
        rewardedAdButton = Service<RewardedAdButton>.Get();
        if (_onSpin is not null) spinBtn?.onClick.AddListener(_onSpin);
        if (addWheel is not null && _onEnded is not null) addWheel.SpinEnded += _onEnded;
        HudMenu.Add("ad-wheel", "adwheel_title", OpenThroughWindows);
        DebugConsole.Current.AddAction("Ad wheel", OpenThroughWindows, RewardedAdButton.DebugGroup);
    }

    protected override void OnDestroy()
    {
        _closing.Kill();
        if (addWheel is not null && _onEnded is not null) addWheel.SpinEnded -= _onEnded;
        if (ReferenceEquals(Service<AddWheelCanvas>.Get(), this)) Service<AddWheelCanvas>.Set(null);
        if (ReferenceEquals(Service<IAdWheel>.Get(), this)) Service<IAdWheel>.Set(null);
        if (ReferenceEquals(Service<IAdWheelOpener>.Get(), this)) Service<IAdWheelOpener>.Set(null);
    }

    public override void Open()
    {
        base.Open();
        addWheel?.SetUp();
        // A wheel without slices (no estimate yet, no smith) offers no spin.
        if (spinBtn is not null) spinBtn.interactable = addWheel is { HasSlices: true, isSpinning: false };
    }

    public override void RefreshView() { }

    // The HUD offer's wheel variant opens the wheel as the "More" menu does, through the window queue.
    void IAdWheelOpener.Open() => OpenThroughWindows();

    private static void OpenThroughWindows() =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.AddWheelWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    private void OnSpinPressed()
    {
        if (addWheel is not { HasSlices: true, isSpinning: false }) return;
        rewardedAdButton ??= Service<RewardedAdButton>.Get();
        if (rewardedAdButton is null) return;
        if (spinBtn is not null) spinBtn.interactable = false;
        rewardedAdButton.ShowRewardedAds(AdsOffer.SpinWheel, null);
    }

    /// <summary>The ad paid out: the wheel turns (the ad layer calls this through its wheel service).</summary>
    public void Spin() => addWheel?.Spin();

    private void OnSpinEnded(AdWheelSlice piece)
    {
        _closing.Kill();
        _closing = Tweens.DelayedCall(CloseDelay, _close!, ignoreTimeScale: true);
    }
}
