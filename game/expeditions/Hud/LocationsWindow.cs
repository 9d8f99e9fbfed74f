using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// The zones reached so far, one widget each in ascending order: chests opened, the share of obstacles cleared, a
/// teleport there and the one-time reward for clearing it. Widgets are made as zones are reached and never removed.
/// </summary>
public class LocationsWindow : AWindow, IRewardsWindow
{
    public const string AnalyticsEvent = "Expeditions";
    public const string AnalyticsKind = "LocationRewardClaimed";

    [Authored] public ExpeditionsLocationsConfig? config;
    [Authored] public RectTransform? containerRect;
    [Authored] public LocationWidget? locationWidgetPrefab;
    [Authored] public RectTransform? popupContainer;
    /// <summary>Texts that hold a localization key until the window is created.</summary>
    [Authored] public List<Text> localizedTexts = new();

    public readonly Dictionary<int, LocationWidget> locationWidgetsDict = new();
    /// <summary>The widgets in the order they were made (ascending ids).</summary>
    public readonly List<LocationWidget> widgetsInOrder = new();
    private Action? _onUnlocked;
    private Action<Location>? _onClaimed;
    private Action<RewardPopup>? _onPopupShowed;

    public event Action? RewardUnlockedEvent;
    public event Action? RewardClaimedEvent;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<LocationsWindow>.Set(this);
        foreach (var t in localizedTexts) if (t is not null) t.text = LocalizeTextStyle.GetLocalizedString(t.text);
        _onUnlocked = OnRewardUnlocked;
        _onClaimed = OnRewardClaimed;
        _onPopupShowed = OnRewardPopupShowed;
    }

    protected override void Start() => RefreshView();

    protected override void OnDestroy()
    {
        foreach (var w in widgetsInOrder)
        {
            w.RewardUnlockedEvent -= _onUnlocked;
            w.RewardClaimedEvent -= _onClaimed;
            w.RewardPopupShowed -= _onPopupShowed;
        }
        if (Service<LocationsWindow>.Get() == this) Service<LocationsWindow>.Set(null);
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    public override void RefreshView()
    {
        if (config is null) return;
        // Read afresh: the zone registry writes it through a value of its own.
        var latest = new SavableInt(ZoneKeys.LatestLocation, LevelObserver.FirstZoneLocation).Value;
        for (var id = LevelObserver.FirstZoneLocation; id <= latest; id++)
        {
            var location = (Location)id;
            if (!config.IsContains(location)) continue;
            if (!locationWidgetsDict.TryGetValue(id, out var widget))
            {
                if (locationWidgetPrefab is null) return;
                widget = Component.Instantiate(locationWidgetPrefab, containerRect?.Transform);
                widget.GameObject.SetActive(true);
                widget.RewardUnlockedEvent += _onUnlocked;
                widget.RewardClaimedEvent += _onClaimed;
                widget.RewardPopupShowed += _onPopupShowed;
                locationWidgetsDict[id] = widget;
                widgetsInOrder.Add(widget);
            }
            widget.SetData(id, config.GetIcon(location), DisplayName(config.GetName(location), id), config.GetReward(location));
        }
    }

    /// <summary>The configured name in the player's language; a "{0}" in it is the zone's number (11 is zone 1).</summary>
    public static string DisplayName(string name, int locationId)
    {
        var text = LocalizeTextStyle.GetLocalizedString(name);
        return text.Contains("{0}", StringComparison.Ordinal)
            ? text.Replace("{0}", (locationId - LevelObserver.FirstZoneLocation + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : text;
    }

    private void OnRewardUnlocked() => RewardUnlockedEvent?.Invoke();

    private void OnRewardClaimed(Location location)
    {
        RewardClaimedEvent?.Invoke();
        VardelosAnalytics.Report(AnalyticsEvent, new Dictionary<string, object?> { [AnalyticsKind] = location.ToString() });
    }

    private void OnRewardPopupShowed(RewardPopup popup)
    {
        if (popupContainer is not null) popup.Transform.SetParent(popupContainer.Transform, worldPositionStays: true);
    }
}

/// <summary>
/// One reached zone in the locations window. Its clear reward is announced once: when the zone's share reaches 100 %
/// while this widget shows it below that and the reward is not claimed. The zone's recounts at its start and after a
/// claim report the same 100 % again, and announcing each of them would leave the HUD button counting rewards that
/// are not there.
/// </summary>
public class LocationWidget : Behaviour
{
    public const string RewardKeyPrefix = "location_";

    [Authored] public Image? locationIcon;
    [Authored] public Text? locationNameText;
    [Authored] public Text? chestsLeftText;
    [Authored] public Text? obstaclesClearedPercentText;
    [Authored] public Scrollbar? obstaclesClearedBar;
    [Authored] public ProgressRewardButton? rewardButton;
    [Authored] public Button? teleportButton;

    public int locationId;
    private int _knownPercent;
    private LevelObserver? _observer;
    private Action? _onClaimed;
    private Action<RewardPopup>? _onPopupShowed;
    private Action? _onPopupClosed;
    private Action<int, int>? _onPercent;
    private Action? _onTeleport;

    public event Action? RewardUnlockedEvent;
    public event Action<Location>? RewardClaimedEvent;
    public event Action<RewardPopup>? RewardPopupShowed;
    public event Action? RewardPopupClosed;

    public Location Location => (Location)locationId;

    public static string RewardKey(int locationId) => RewardKeyPrefix + locationId.ToString(CultureInfo.InvariantCulture);

    public void SetData(int locationId, string? icon, string name, ILootable? reward)
    {
        this.locationId = locationId;
        var location = (Location)locationId;
        var left = new SavableInt(ZoneKeys.ForZone(ZoneKeys.ChestsLeftPrefix, location)).Value;
        var overall = new SavableInt(ZoneKeys.ForZone(ZoneKeys.ChestsOverallPrefix, location)).Value;
        var percent = new SavableInt(ZoneKeys.ForZone(ZoneKeys.ObstaclesClearedPrefix, location)).Value;
        _knownPercent = percent;
        if (locationNameText is not null) locationNameText.text = name ?? "";
        if (chestsLeftText is not null) chestsLeftText.text = ChestsText(left, overall);
        if (obstaclesClearedPercentText is not null) obstaclesClearedPercentText.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (locationIcon is not null) locationIcon.sprite = icon;
        if (obstaclesClearedBar is not null) obstaclesClearedBar.size = Math.Clamp(percent / 100f, 0f, 1f);
        rewardButton?.SetData(RewardKey(locationId), reward, percent >= 100, false, -1);
    }

    /// <summary>Chests opened out of all: 7 in all with 2 left reads "5/7".</summary>
    public static string ChestsText(int left, int overall) =>
        (overall - left).ToString(CultureInfo.InvariantCulture) + "/" + overall.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (rewardButton is not null)
        {
            rewardButton.RewardClaimedEvent += _onClaimed = OnRewardClaimed;
            rewardButton.RewardPopupShowedEvent += _onPopupShowed = p => RewardPopupShowed?.Invoke(p);
            rewardButton.RewardPopupClosedEvent += _onPopupClosed = () => RewardPopupClosed?.Invoke();
        }
        _observer = Service<LevelObserver>.Get();
        if (_observer is { IsAlive: true }) _observer.ObstaclesClearedPercentUpdated += _onPercent = OnPercentUpdated;
        teleportButton?.onClick.AddListener(_onTeleport = OnTPButtonClick);
    }

    protected override void OnDestroy()
    {
        if (rewardButton is not null)
        {
            rewardButton.RewardClaimedEvent -= _onClaimed;
            rewardButton.RewardPopupShowedEvent -= _onPopupShowed;
            rewardButton.RewardPopupClosedEvent -= _onPopupClosed;
        }
        if (_observer is not null) _observer.ObstaclesClearedPercentUpdated -= _onPercent;
        if (_onTeleport is not null) teleportButton?.onClick.RemoveListener(_onTeleport);
    }

    public void OnPercentUpdated(int id, int value)
    {
        if (id != locationId) return;
        var before = _knownPercent;
        _knownPercent = value;
        if (value < 100 || before >= 100 || rewardButton is { IsClaimed: true }) return;
        RewardUnlockedEvent?.Invoke();
    }

    private void OnRewardClaimed() => RewardClaimedEvent?.Invoke(Location);

    /// <summary>Boots the widget's zone with the avatar at its start point; the saved last zone is left as it was.</summary>
    public void OnTPButtonClick()
    {
        if (Service<BootLoader>.Get() is not { IsAlive: true } loader) return;
        new SavableVector3(ZoneKeys.PlayerPosition).Value = Vector3.Zero;
        loader.Boot(Location);
    }
}

/// <summary>The HUD button of the locations window: it pulses with its notice while clear rewards wait.</summary>
public class LocationsWindowOpeningButton : AUnclaimedRewardsButton
{
    protected override string CounterKey => ProgressKeys.LocationsUnclaimed;

    protected override IRewardsWindow? FindWindow() => Service<LocationsWindow>.Get() is { IsAlive: true } w ? w : null;
}
