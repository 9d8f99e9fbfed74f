using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Localization;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.StartBuff;

/// <summary>
/// The start buff: a boost of one hero stat, given once for free for 45 minutes as soon as the hero owns a shovel
/// and enough bridges stand, then sold a week at a time. Its HUD button slides in once the announcement is closed
/// and shows "x2 Wood" or the time left; the info window opens by itself once after each period ends.
/// </summary>
public sealed class StartBuffBtn : Behaviour, IDiffProcessable, IStartBuff
{
    public const long FreeDuration = 2700;
    public const long WeekDuration = 604800;
    /// <summary>Frames between two tests of the free buff's conditions.</summary>
    public const int CheckFrames = 60;
    /// <summary>Unscaled seconds after the store is ready until the info window opens by itself.</summary>
    public const float InfoDelay = 100f;
    /// <summary>The button's anchored x when slid in, and when out of sight.</summary>
    public const float ShownX = -125f, HiddenX = 150f;
    public const string TimeVariable = "time";
    public const string WoodKey = "start_buff_x2";

    [Authored] public int bridgeNumberForOpen = 1;
    [Authored] public GameObject? mention;
    [Authored] public Button? btn;
    [Authored] public Text? txtTime;
    [Authored] public StyleContext? style;
    [Authored] public float valueMultiplier = 100f;
    [Authored] public StatType statType = StatType.WoodDrop;
    public long freeDuration = FreeDuration;
    public long weekDuration = WeekDuration;

    public SavableLong activationTime = null!;
    public SavableBool subscriptionFreeIsActive = null!;
    public SavableBool subscriptionIsBuyed = null!;
    public SavableBool subWindowShowed = null!;
    public SavableBool isShowed = null!;
    public SavableBool freeSubFinished = null!;
    public RectTransform? rectTransform;
    public StatModifier? statModifier;
    public StartBuffInfoWindow? StartBuffInfoWindow;
    public Tween show, hide;
    public Entity entity;
    public Player? player;

    private Player? _boosted;
    private Action? _delayedOpen;
    private Action? _onStoreReady;
    private Action<SystemLanguage>? _onLanguage;
    private Tween _delay;
    private bool _subscribedToStore;
    private long _shownLeft = long.MinValue;

    /// <summary>Whether a period runs now, free or bought.</summary>
    public bool PeriodRuns => subscriptionFreeIsActive.Value || subscriptionIsBuyed.Value;
    /// <summary>The running period's length.</summary>
    public long PeriodLength => subscriptionFreeIsActive.Value ? freeDuration : weekDuration;
    /// <summary>The label's text now.</summary>
    public string Label => style?.GetVariable(TimeVariable) ?? "";

    protected override void Awake()
    {
        Service<StartBuffBtn>.Set(this);
        Service<IStartBuff>.Set(this);
        rectTransform = GetComponent<RectTransform>();
        activationTime = new SavableLong("Start_buff_activation_time", 0);
        subscriptionFreeIsActive = new SavableBool("Start_buff_subscription_Active", false);
        subscriptionIsBuyed = new SavableBool("Start_buff_subscription_buyed", false);
        subWindowShowed = new SavableBool("Start_buff_Sub_window_showed", false);
        isShowed = new SavableBool("Start_buff_Button_Showed", false);
        freeSubFinished = new SavableBool("Start_buff_free_sub_finished", false);
    }

    protected override void Start()
    {
        entity = EcsWorld.Default.NewEntity();
        entity.Replace(new DiffProcessableComponent { diffProcessable = this });
        player = Service<Player>.Get();
        StartBuffInfoWindow = Service<StartBuffInfoWindow>.Get();
        statModifier = new StatModifier
        {
            name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", GameObject.Name, valueMultiplier),
            sourceName = "StartBuff", statType = statType, value = valueMultiplier, type = StatModType.PercentMult, source = this,
        };
        if (isShowed.Value) SetX(ShownX, punch: false);
        else if (rectTransform is not null) rectTransform.anchoredPosition = new Vector2(HiddenX, rectTransform.anchoredPosition.Y);
        if (PeriodRuns) Boost(true);
        else ShowInfoWindowAtOnce(true);
        UpdateBtn(0);
        _onLanguage = Relabel;
        LocalizationDataTable.LanguageChanged += _onLanguage;
        var console = DebugConsole.Current;
        console.AddAction("Start buff: announce", ShowNewBuff, StarterPacks.StarterPackCanvas.DebugGroup);
        console.AddAction("Start buff info window", OpenInfoNow, StarterPacks.StarterPackCanvas.DebugGroup);
        console.AddAction("Start buff: end the period", () => { if (PeriodRuns) DisactivateSubscription(); }, StarterPacks.StarterPackCanvas.DebugGroup);
        console.AddAction("Start buff state", () => Log.Info(
            $"start buff: free {subscriptionFreeIsActive.Value}, bought {subscriptionIsBuyed.Value}, free used {freeSubFinished.Value}, " +
            $"shown {isShowed.Value}, {TimeLeft(FloatExtension.UtcNowSeconds())} s left"), StarterPacks.StarterPackCanvas.DebugGroup);
    }

    // The label follows the language; a running period's time is written again by the next wall-clock step.
    private void Relabel(SystemLanguage _)
    {
        _shownLeft = long.MinValue;
        if (!PeriodRuns) UpdateBtn(0);
    }

    protected override void Update()
    {
        if (isShowed.Value || Time.FrameCount % CheckFrames != 0) return;
        if (Service<NewStartBuffWindow>.Get() is { IsVisible: true }) return;
        if (!CheckConditions()) return;
        // A free period that ran out is never given again, and one that runs needs no second announcement: the
        // button only slides in.
        if (freeSubFinished.Value || PeriodRuns) ShowBtn();
        else ShowNewBuff();
    }

    /// <summary>Whether the free buff may start: the hero owns a shovel and enough bridges stand.</summary>
    public bool CheckConditions()
    {
        var tools = (player ??= Service<Player>.Get())?.Inventory?.tools;
        if (tools is null || tools.Count == 0) return false;
        var shovel = false;
        foreach (var t in tools)
            if (t is not null && t.configType == ItemConfigType.Shovel) { shovel = true; break; }
        return shovel && BuiltBridges() >= bridgeNumberForOpen;
    }

    public static int BuiltBridges()
    {
        var n = 0;
        foreach (var b in ABuilding.BuildingsMap.Values)
            if (b is Bridge { IsAlive: true } bridge && bridge.isBuilded is { Value: true }) n++;
        return n;
    }

    public void ShowNewBuff()
    {
        Service<NewStartBuffWindow>.Get()?.Open();
        ActivateSubscription(false);
    }

    /// <summary>
    /// Starts a period. The free one starts once and never again. A bought week is never lost: bought during the free
    /// period it replaces what is left of it, bought during a week it adds a week to that one.
    /// </summary>
    public void ActivateSubscription(bool fromShop)
    {
        var now = FloatExtension.UtcNowSeconds();
        if (fromShop)
        {
            if (subscriptionIsBuyed.Value)
            {
                activationTime.Value += weekDuration;
                Log.Info("Start buff: a week added to the running one");
                RefreshAfterStart();
                return;
            }
            if (subscriptionFreeIsActive.Value)
            {
                subscriptionFreeIsActive.Value = false;
                freeSubFinished.Value = true;
            }
            subscriptionIsBuyed.Value = true;
            subWindowShowed.Value = false;
        }
        else
        {
            if (PeriodRuns || freeSubFinished.Value) return;
            subscriptionFreeIsActive.Value = true;
        }
        activationTime.Value = now;
        Boost(true);
        RefreshAfterStart();
    }

    private void RefreshAfterStart()
    {
        _shownLeft = long.MinValue;
        StartBuffInfoWindow ??= Service<StartBuffInfoWindow>.Get();
        StartBuffInfoWindow?.RefreshView();
        UpdateBtn(0);
    }

    public void DisactivateSubscription()
    {
        if (subscriptionFreeIsActive.Value)
        {
            subscriptionFreeIsActive.Value = false;
            freeSubFinished.Value = true;
        }
        subscriptionIsBuyed.Value = false;
        Boost(false);
        _shownLeft = long.MinValue;
        UpdateBtn(0);
        ShowInfoWindowAtOnce(false);
    }

    public void Process(long totalSeconds)
    {
        if (!PeriodRuns) return;
        UpdateBtn(totalSeconds);
        if (activationTime.Value + PeriodLength - totalSeconds < 1) DisactivateSubscription();
    }

    /// <summary>Time left of the running period at <paramref name="now"/>, 0 when none runs.</summary>
    public long TimeLeft(long now) => PeriodRuns ? Math.Max(0, activationTime.Value + PeriodLength - now) : 0;

    /// <summary>The label: the time left while a period runs (rewritten once a second), else "x2 Wood" with the dot.</summary>
    public void UpdateBtn(long diff)
    {
        if (subscriptionIsBuyed.Value || diff > 0 && subscriptionFreeIsActive.Value)
        {
            var length = subscriptionIsBuyed.Value ? weekDuration : freeDuration;
            var left = activationTime.Value + length - diff;
            if (left != _shownLeft)
            {
                _shownLeft = left;
                SetLabel(activationTime.Value.TimeString(length, diff), "Time");
            }
            SetMention(false);
            return;
        }
        _shownLeft = long.MinValue;
        SetLabel(LocalizeTextStyle.GetLocalizedString(WoodKey), "Default");
        SetMention(true);
    }

    private void SetLabel(string text, string styleName)
    {
        if (style is null)
        {
            if (txtTime is not null) txtTime.text = text;
            return;
        }
        if (style.CurrentStyle != styleName) style.ApplyStyle(styleName);
        if (style.HasVariable(TimeVariable)) style.SetVariable(TimeVariable, text);
        else if (txtTime is not null) txtTime.text = text;
    }

    public void SetMention(bool shown)
    {
        if (mention is not null && mention.ActiveSelf != shown) mention.SetActive(shown);
    }

    /// <summary>Opens the info window by itself once after a period: at once, or 100 s after the store is ready.</summary>
    public void ShowInfoWindowAtOnce(bool withDelay)
    {
        if (subWindowShowed.Value || !isShowed.Value) return;
        if (!withDelay)
        {
            OpenInfo();
            return;
        }
        _delayedOpen ??= DelayedOpen;
        if (SampleIAPManager.IsInitialized) StartDelay();
        if (_subscribedToStore) return;
        _onStoreReady ??= StartDelay;
        SampleIAPManager.OnInitializationComplete += _onStoreReady;
        _subscribedToStore = true;
    }

    private void StartDelay()
    {
        _delay.Kill();
        _delay = Tweens.DelayedCall(InfoDelay, _delayedOpen!, true);
    }

    private void DelayedOpen()
    {
        if (subWindowShowed.Value || PeriodRuns) return;
        Log.Info("Open after delay");
        OpenInfo();
    }

    private void OpenInfoNow() => (StartBuffInfoWindow ??= Service<StartBuffInfoWindow>.Get())?.Open();

    private void OpenInfo()
    {
        StartBuffInfoWindow ??= Service<StartBuffInfoWindow>.Get();
        StartBuffInfoWindow?.Open();
        subWindowShowed.Value = true;
    }

    public void ShowBtn()
    {
        if (isShowed.Value) return;
        SetX(ShownX, punch: true);
        isShowed.Value = true;
    }

    public void HideBtn()
    {
        show.Kill();
        if (rectTransform is not null)
            hide = Tweens.To(rectTransform, AnchoredPosition.Instance, new Vector2(HiddenX, rectTransform.anchoredPosition.Y), 0.4f).SetEase(Ease.InBack).SetUpdate(true);
        isShowed.Value = false;
    }

    private void SetX(float x, bool punch)
    {
        hide.Kill();
        show.Kill();
        if (rectTransform is null) return;
        show = Tweens.To(rectTransform, AnchoredPosition.Instance, new Vector2(x, rectTransform.anchoredPosition.Y), 0.4f).SetEase(Ease.OutBack).SetUpdate(true);
        if (!punch) return;
        var t = Transform;
        show.OnComplete(() => Tweens.Sequence()
            .Append(t.DOPunchScale(new Vector3(0.2f), 0.25f, 10, 1f))
            .Append(t.DOPunchScale(new Vector3(0.2f), 0.25f, 10, 1f)).SetUpdate(true));
    }

    private void Boost(bool on)
    {
        if (statModifier is null) return;
        if (on)
        {
            player ??= Service<Player>.Get();
            if (_boosted is not null || player?.playerStats is not { } stats) return;
            stats.AddModifier(statModifier);
            _boosted = player;
        }
        else
        {
            _boosted?.playerStats?.RemoveModifier(statModifier);
            _boosted = null;
        }
    }

    /// <summary>Whether the boost is on the hero now.</summary>
    public bool Boosted => _boosted is not null;

    public void ReEquip() { }

    protected override void OnDestroy()
    {
        show.Kill();
        hide.Kill();
        _delay.Kill();
        // The boost goes with its button; the next button applies it again while a period runs.
        Boost(false);
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (_subscribedToStore && _onStoreReady is not null) SampleIAPManager.OnInitializationComplete -= _onStoreReady;
        if (entity.IsAlive) entity.Destroy();
        if (ReferenceEquals(Service<StartBuffBtn>.Get(), this)) Service<StartBuffBtn>.Set(null);
        if (ReferenceEquals(Service<IStartBuff>.Get(), this)) Service<IStartBuff>.Set(null);
    }
}
