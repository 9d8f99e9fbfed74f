/*
 * Announces the free start buff and sells the bought week, both around the StartBuffBtn, which
 * owns the period's saved state; the windows only read that state. StartBuffBtn opens the
 * announcement as it starts the free period, and closing it calls ShowBtn on that button. The info
 * window refreshes on Open, whenever the button starts a period, and on each wall-clock step that
 * reaches Process while it is visible. Both register as services in OnCreate, and they look the
 * button up again on use if they do not hold it yet.
 */
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.StartBuff;

/// <summary>
/// Announces the free start buff: its big picture over spinning rays, which the close button flies into the HUD
/// button. However it closes (its button, Escape, its dim layer) the HUD button slides in.
/// </summary>
public sealed class NewStartBuffWindow : AWindow
{
    public const float FlyDuration = 0.25f;

    [Authored] public StartBuffBtn? startBuffBtn;
    [Authored] public RectTransform? rays;
    [Authored] public RectTransform? buffView;
    public Vector3 position;

    private Tween _spin;
    private Tween _fly;
    private Tween _shrink;
    private Action? _flyOut;
    private Action? _flown;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NewStartBuffWindow>.Set(this);
        // The picture's resting place is kept because FlyOut moves it away; Open puts it back from
        // here.
        if (buffView is not null) position = buffView.Transform.LocalPosition;
    }

    public override void RefreshView() { }

    public override void Open()
    {
        base.Open();
        // Opening again without a Close in between would otherwise leave two endless spins on the
        // rays.
        _spin.Kill();
        // One turn of 360 degrees in 5 s, so 72 degrees a second, linear so that the loop shows no
        // jolt.
        if (rays is not null)
            _spin = rays.Transform.DORotate(new Vector3(0, 0, 360), 5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        closeButton?.GameObject.SetActive(true);
        if (buffView is not null)
        {
            // Undoes the last flight, which left the picture moved, shrunk to 0.4 and hidden.
            buffView.Transform.LocalPosition = position;
            buffView.Transform.LocalScale = Vector3.One;
            buffView.GameObject.SetActive(true);
        }
        if (closeButton is not null)
        {
            _flyOut ??= FlyOut;
            // Listeners from an earlier Open go first, so one click runs FlyOut once and nothing
            // else closes the window under the flight.
            closeButton.onClick.RemoveAllListeners();
            closeButton.onClick.AddListener(_flyOut);
        }
        VardelosAnalytics.Report("OpenStartBuffWindow", new Dictionary<string, object?>());
    }

    private void FlyOut()
    {
        // Hidden during the flight so that a second click cannot start another; Open shows it
        // again.
        closeButton?.GameObject.SetActive(false);
        var button = startBuffBtn ?? Service<StartBuffBtn>.Get();
        // With no picture to fly or no button to fly to, the window closes at once.
        if (buffView is null || button is null)
        {
            WindowOrder.Close(this);
            return;
        }
        _flown ??= Flown;
        // Shrinking and moving last equally long; only the move reports the end, so Flown runs
        // once.
        _shrink = buffView.Transform.DOScale(0.4f, FlyDuration).SetUpdate(true);
        _fly = buffView.Transform.DOLocalMove(button.Transform.LocalPosition, FlyDuration).SetUpdate(true).OnComplete(_flown);
    }

    private void Flown()
    {
        buffView?.GameObject.SetActive(false);
        WindowOrder.Close(this);
    }

    public override void Close()
    {
        // Read before base.Close, so a Close on a window that was not open does not slide the
        // button in.
        var wasOpen = isVisible;
        base.Close();
        _spin.Kill();
        // A flight cut short must not reach Flown later and close the window again.
        _fly.Kill();
        _shrink.Kill();
        // Closed before the picture reached the button (Escape, the dim layer): the button slides in all the same.
        if (wasOpen) (startBuffBtn ?? Service<StartBuffBtn>.Get())?.ShowBtn();
    }

    protected override void OnDestroy()
    {
        _spin.Kill();
        _fly.Kill();
        _shrink.Kill();
        // Cleared only while this window is the registered one, so a successor stays registered.
        if (ReferenceEquals(Service<NewStartBuffWindow>.Get(), this)) Service<NewStartBuffWindow>.Set(null);
    }
}

/// <summary>
/// Explains the start buff and sells the week: the status, the share of the period left, its time left, and the
/// store button, which is off while a period runs.
/// </summary>
public sealed class StartBuffInfoWindow : AWindow, IDiffProcessable
{
    public const string ActiveText = "Active";
    public const string Description = "Activate subscription and get x2 <sprite=\"Wood\" index=0> for a week.";

    [Authored] public SampleIAPProductButton? buyButton;
    [Authored] public Button? buyControl;
    [Authored] public Slider? slider;
    [Authored] public Text? subscriptionStatusText;
    [Authored] public Text? descriptionText;
    [Authored] public Text? sliderTime;
    public StartBuffBtn? startBuffBtn;
    public Entity entity;

    /// <summary>
    /// The last time text written, which spares the label and style a rewrite on steps where
    /// nothing changed.
    /// </summary>
    private string _shownTime = "";

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StartBuffInfoWindow>.Set(this);
    }

    protected override void Start()
    {
        entity = EcsWorld.Default.NewEntity();
        // This entity is what brings the wall-clock steps to Process.
        entity.Replace(new DiffProcessableComponent { diffProcessable = this });
        startBuffBtn = Service<StartBuffBtn>.Get();
        if (descriptionText is not null && descriptionText.text.Length == 0) descriptionText.text = Description;
    }

    public override void Open()
    {
        VardelosAnalytics.Report("HypothesesWindowsOpen", new Dictionary<string, object?> { ["OpenStartBuffWindow"] = "" });
        RefreshView();
        base.Open();
        // RefreshView ran before base.Open, when its own price update is still barred by
        // isVisible, so the price is fetched here. During a period it is left alone, to keep the
        // "Active" text.
        if (SampleIAPManager.IsInitialized && (startBuffBtn ??= Service<StartBuffBtn>.Get()) is { PeriodRuns: false }) buyButton?.UpdateText();
    }

    public override void RefreshView()
    {
        var b = startBuffBtn ??= Service<StartBuffBtn>.Get();
        // A missing button counts as no running period.
        var runs = b is { PeriodRuns: true };
        var status = LocalizeTextStyle.GetLocalizedString(runs ? "start_buff_active" : "start_buff_inactive");
        // Process comes here on every step, so the style is touched only when the text differs.
        if (styleContext is not null && styleContext.HasVariable("status") && styleContext.GetVariable("status") != status)
            styleContext.SetVariable("status", status);
        if (runs)
        {
            if (buyButton?.priceText is { } price) price.text = LocalizeTextStyle.GetLocalizedString(ActiveText);
            if (buyControl is not null) buyControl.interactable = false;
        }
        else
        {
            if (slider is not null) slider.value = 0f;
            SetTime("00:00:00");
            if (buyControl is not null) buyControl.interactable = true;
            // Fetches the price only if the label is empty or still says "Active" from the period
            // that ended. Once the price stands there, later steps skip it.
            if (isVisible && SampleIAPManager.IsInitialized && buyButton?.priceText is { } p
                && (p.text.Length == 0 || p.text == LocalizeTextStyle.GetLocalizedString(ActiveText))) buyButton.UpdateText();
        }
    }

    /// <summary>Only while the window shows: the HUD button's time left and the share of the period left.</summary>
    public void Process(long totalSeconds)
    {
        if (!isVisible) return;
        var b = startBuffBtn ??= Service<StartBuffBtn>.Get();
        if (b is null) return;
        RefreshView();
        // Without a period RefreshView has already set the slider to 0 and the time to "00:00:00".
        if (!b.PeriodRuns) return;
        // Takes the text the HUD button last wrote rather than formatting its own, so both show
        // the same time.
        SetTime(b.Label);
        var length = (float)b.PeriodLength;
        if (slider is not null) slider.value = Math.Clamp((length + b.activationTime.Value - totalSeconds) / length, 0f, 1f);
    }

    private void SetTime(string text)
    {
        if (text == _shownTime) return;
        _shownTime = text;
        if (sliderTime is not null) sliderTime.text = text;
        if (styleContext is not null && styleContext.HasVariable("time")) styleContext.SetVariable("time", text);
    }

    protected override void OnDestroy()
    {
        // Ends the steps to Process along with the window.
        if (entity.IsAlive) entity.Destroy();
        if (ReferenceEquals(Service<StartBuffInfoWindow>.Get(), this)) Service<StartBuffInfoWindow>.Set(null);
    }
}
