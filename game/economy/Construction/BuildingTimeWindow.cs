using System.Globalization;
using Dornak.Features.Ads;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Buildings;

/// <summary>
/// The shared window of a running construction: its progress, the time left and the full duration, the crystal
/// skip with its price, and the ad that takes an hour off.
/// </summary>
public class BuildingTimeWindow : AWindow
{
    /// <summary>The old no-ads flag, a plain preference: the ad button hides when it is 1.</summary>
    public const string NoAdsWeekKey = "NoAdsWeekIAP";

    [Authored] public Slider? progressBar;
    [Authored] public Text? txtProgress;
    [Authored] public Text? txtCostSkip;
    [Authored] public Text? txtMaxTime;
    [Authored] public Text? txtonADBtn;
    [Authored] public Button? btnSkip;
    [Authored] public Button? btnAD;
    public bool isShow;
    public ABuilding? aBuilding;
    public BuildingTimeWidget? buildingTimeWidget;
    public Player? player;
    public TimeSpan timeLeft;
    public RewardedAdButton? rewardedAdButton;
    private long _shownSecond = long.MinValue;
    private bool _bound;

    public static BuildingTimeWindow? Current => Service<BuildingTimeWindow>.Get() is { IsAlive: true } w ? w : null;

    // Registered at creation, not on the first frame: the buildings may ask for it in their own first frame.
    public override void OnCreate()
    {
        base.OnCreate();
        Service<BuildingTimeWindow>.Set(this);
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        rewardedAdButton = Service<RewardedAdButton>.Get();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<BuildingTimeWindow>.Get(), this)) Service<BuildingTimeWindow>.Set(null);
    }

    public override void RefreshView() { }

    public void InitWindow(ABuilding building)
    {
        aBuilding = building;
        buildingTimeWidget = building.buildingTimeWidget;
        if (progressBar is not null) progressBar.maxValue = 1f;
        if (txtMaxTime is not null && buildingTimeWidget is not null)
            txtMaxTime.text = DurationText(TimeSpan.FromSeconds(buildingTimeWidget.timeBuilding));
        _shownSecond = long.MinValue;
    }

    public override void Open()
    {
        base.Open();
        isShow = true;
        if (!_bound)
        {
            _bound = true;
            btnSkip?.onClick.RemoveAllListeners();
            btnSkip?.onClick.AddListener(Skip);
            btnAD?.onClick.RemoveAllListeners();
            btnAD?.onClick.AddListener(WatchAd);
        }
        // Read at every opening: the flag is written by the store's purchase code, not through this window.
        var noAdsWeek = new SavableInt(NoAdsWeekKey, 0) { LocalOnly = true };
        btnAD?.GameObject.SetActive(noAdsWeek.Value != 1);
        // The skip price is computed before the window shows: the button never offers the first-made placeholder.
        if (buildingTimeWidget is not null)
        {
            var now = FloatExtension.UtcNowSeconds();
            buildingTimeWidget.UpdateSkipCost(now);
            UpdateBuildingTime(now);
        }
    }

    public override void Close()
    {
        base.Close();
        isShow = false;
    }

    private void Skip()
    {
        if (buildingTimeWidget is not { } widget) return;
        if (widget.TrySkip(FloatExtension.UtcNowSeconds()) && isShow) Close();
    }

    private void WatchAd()
    {
        rewardedAdButton ??= Service<RewardedAdButton>.Get();
        if (rewardedAdButton is { IsAlive: true } ads) ads.ShowRewardedAds(AdsOffer.SkipBuilding);
    }

    /// <summary>Shows the state at that second; the texts are written once a second, the skip button's state every call.</summary>
    public void UpdateBuildingTime(long diff)
    {
        if (buildingTimeWidget is not { } widget) return;
        player ??= Service<Player>.Get();
        var wallet = ResourcesData.Of(player) ?? ResourcesData.Current;
        if (btnSkip is not null) btnSkip.interactable = wallet is not null && wallet >= widget.costSkip;
        if (diff == _shownSecond) return;
        _shownSecond = diff;
        if (txtCostSkip is not null)
            txtCostSkip.text = wallet is not null ? widget.costSkip.ToColoredCost(wallet, false, false) : widget.costSkip.ToStringCost(false);
        if (progressBar is not null) progressBar.value = Progress(diff - widget.timeStartedBuild.Value, widget.timeBuilding);
        var left = widget.timeBuilding + widget.timeStartedBuild.Value - diff;
        timeLeft = TimeSpan.FromSeconds(Math.Max(0, left));
        if (txtonADBtn is not null) txtonADBtn.text = timeLeft.Hours <= 0 ? "SKIP" : "-1 HOUR";
        if (txtProgress is not null) txtProgress.text = "TIME LEFT " + DurationText(timeLeft);
    }

    /// <summary>The share of the construction done, 0 to 1; a construction of no duration shows full.</summary>
    public static float Progress(long elapsed, long duration) =>
        duration <= 0 ? 1f : Math.Clamp((float)elapsed / duration, 0f, 1f);

    /// <summary>"06h", "01h 30m", "00m": seconds are never shown.</summary>
    public static string DurationText(TimeSpan span)
    {
        var h = span.Hours;
        var m = span.Minutes;
        if (h == 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}m", m);
        if (m == 0) return string.Format(CultureInfo.InvariantCulture, "{0:D2}h", h);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", (int)span.TotalHours, m);
    }
}
