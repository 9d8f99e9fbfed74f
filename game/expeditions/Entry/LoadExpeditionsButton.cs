using System.Globalization;
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Enemies;
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The mode's entry button on the home island's HUD: shown only to a player who may play the mode and has unlocked
/// it, it shows the expedition energy, the days and hours left of the period (or, before the period starts, the
/// notice badge), swells when a kill yields energy and boots the last visited zone. It removes itself for good once
/// the period is over.
/// </summary>
public class LoadExpeditionsButton : Behaviour
{
    [Authored] public GameObject? notifyObject;
    [Authored] public RectTransform? progressHandler;
    [Authored] public Text? energyCounterText;
    [Authored] public Text? timerText;
    [Authored] public Location defaultZone = Location.ExpeditionsZone1;
    [Authored] public float notificationScaleFactor = 0.25f;
    [Authored] public float notificationScaleDuration = 0.5f;

    public Button? button;
    public BootLoader? bootLoader;
    public EnergyRestorer? energyRestorer;
    public ResourcesData? resourcesData;
    public SavableBool isExpeditionsUnlocked = null!;
    public SavableLong startTime = null!;
    public SavableString lastZone = null!;
    public Vector3 baseScale = Vector3.One;
    public float progressHandlerBaseWidth;
    public bool isInitialized;
    public bool isSubscribedOnAb;

    private Action? _initialize, _apply, _checkNotification, _updateProgress, _onEnergyCollected;
    private Resource? _energyEntry;
    private Tween _swell;
    // The hours the timer shows: the text is written again only when they change.
    private int _shownHours = int.MinValue;

    protected override void Awake()
    {
        Service<LoadExpeditionsButton>.Set(this);
        button = GetComponent<Button>();
        isExpeditionsUnlocked = new SavableBool(ExpeditionsPeriod.UnlockedKey, false);
        startTime = new SavableLong(ExpeditionsPeriod.StartTimeKey, 0);
        lastZone = new SavableString(ExpeditionsPeriod.LastZoneKey, defaultZone.ToString());
        if (progressHandler is not null) progressHandlerBaseWidth = progressHandler.sizeDelta.X;
        baseScale = Transform.LocalScale;
    }

    protected override void Start()
    {
        GameObject.SetActive(false);
        if (ABTestingSystem.isReady)
        {
            Initialize();
            return;
        }
        isSubscribedOnAb = true;
        ABTestingSystem.OnTestsReadyToUse += _initialize ??= Initialize;
    }

    public void Initialize()
    {
        if (isInitialized || !IsAlive) return;
        if (!ABTestingSystem.GetExpeditionsCohort() || ExpeditionsPeriod.IsOver(startTime.Value))
        {
            Destroy(GameObject);
            return;
        }
        GameObject.SetActive(true);
        button?.onClick.AddListener(_apply ??= Apply);
        bootLoader = Service<BootLoader>.Get();
        energyRestorer = Alive(Service<EnergyRestorer>.Get());
        resourcesData = ResourcesData.Current;
        if (energyRestorer is not null)
        {
            UpdateProgress();
            energyRestorer.Updated += _checkNotification ??= OnRestorerUpdated;
        }
        if (resourcesData is not null)
        {
            _energyEntry = resourcesData.GetResource(ResourceType.ExpeditionsEnergy);
            _energyEntry.ValueChanged += _updateProgress ??= UpdateProgress;
        }
        if (startTime.Value != 0)
        {
            notifyObject?.SetActive(false);
            timerText?.GameObject.SetActive(true);
            UpdateTimer();
            CheckNotification();
        }
        else
        {
            notifyObject?.SetActive(true);
            timerText?.GameObject.SetActive(false);
        }
        if (!isExpeditionsUnlocked.Value && IsAlive) GameObject.SetActive(false);
        Enemy.OnEnergyCollected += _onEnergyCollected ??= OnEnergyCollected;
        isInitialized = true;
    }

    protected override void Update() => UpdateTimer();

    public void UpdateTimer()
    {
        var start = startTime.Value;
        if (start == 0 || !IsAlive) return;
        if (ExpeditionsPeriod.IsOver(start))
        {
            Destroy(GameObject);
            return;
        }
        var hours = ExpeditionsPeriod.HoursLeftNow(start);
        if (hours == _shownHours || timerText is null) return;
        _shownHours = hours;
        timerText.text = TimeUtils.DaysHoursString(hours);
    }

    /// <summary>The bar's share of the energy's maximum and "held/maximum"; only with an energy restorer.</summary>
    public void UpdateProgress()
    {
        if (energyRestorer is null) return;
        var current = energyRestorer.CurrentValue;
        var max = energyRestorer.MaxValue;
        if (progressHandler is not null)
        {
            var share = max > 0 ? Math.Clamp((float)current / max, 0f, 1f) : 0f;
            progressHandler.sizeDelta = progressHandler.sizeDelta with { X = progressHandlerBaseWidth * share };
        }
        if (energyCounterText is not null)
            energyCounterText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, max);
    }

    // A restorer that starts after the button takes its wallet only then: until its first update it reads no energy,
    // so the bar is drawn again at every update, not only when the wallet changes.
    private void OnRestorerUpdated()
    {
        UpdateProgress();
        CheckNotification();
    }

    /// <summary>Shows the badge once the energy is full; nothing here ever hides it.</summary>
    public void CheckNotification()
    {
        if (notifyObject is null || notifyObject.ActiveSelf) return;
        if (energyRestorer is { IsValid: true, IsRestoring: false }) notifyObject.SetActive(true);
    }

    /// <summary>A kill yielded energy: the button swells by a quarter and back.</summary>
    public void OnEnergyCollected()
    {
        if (!IsAlive) return;
        _swell.Kill();
        Transform.LocalScale = baseScale;
        var by = new Vector3(notificationScaleFactor, notificationScaleFactor, notificationScaleFactor);
        _swell = Transform.DOScale(by, notificationScaleDuration * 0.5f).SetRelative().SetLoops(2, LoopType.Yoyo);
    }

    /// <summary>Enters the mode: boots the saved last zone; nothing without a loader or when the name is no location.</summary>
    public void Apply()
    {
        if (bootLoader is null || !TryZone(lastZone.Value, out var zone)) return;
        bootLoader.Boot(zone);
    }

    /// <summary>
    /// The location a saved name stands for: only a location's own name (not a number, which any text of digits would
    /// parse as), and never <see cref="Location.None"/>, which would unload everything and load nothing.
    /// </summary>
    public static bool TryZone(string? name, out Location zone)
    {
        zone = Location.None;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out zone) && Enum.IsDefined(zone) && zone != Location.None;
    }

    /// <summary>The mode was unlocked: starts the period if it has not started, and shows the button.</summary>
    public void OnExpeditionsUnlocked()
    {
        if (!IsAlive) return;
        if (startTime.Value == 0)
        {
            startTime.Value = FloatExtension.UtcNowSeconds();
            timerText?.GameObject.SetActive(true);
            UpdateTimer();
        }
        GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        _swell.Kill();
        if (isSubscribedOnAb && _initialize is not null) ABTestingSystem.OnTestsReadyToUse -= _initialize;
        if (!isInitialized) return;
        if (_apply is not null) button?.onClick.RemoveListener(_apply);
        if (_onEnergyCollected is not null) Enemy.OnEnergyCollected -= _onEnergyCollected;
        if (energyRestorer is not null && _checkNotification is not null) energyRestorer.Updated -= _checkNotification;
        if (_energyEntry is not null && _updateProgress is not null) _energyEntry.ValueChanged -= _updateProgress;
    }

    private static T? Alive<T>(T? c) where T : Behaviour => c is { IsAlive: true } ? c : null;
}
