using Dornak.Features.Ads;
using Dornak.Features.Store;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// A no-ads product among the shop's listings: its store button while not owned, its remaining time while it runs.
/// It keeps its texts only while the shop shows it (<see cref="isShowed"/>); a closed shop leaves it idle.
/// </summary>
public sealed class NoAdsShopListing : Behaviour
{
    [Authored] public Text? title, timer;
    [Authored] public RectTransform? purchased;
    [Authored] public SampleIAPProductButton? buy;

    /// <summary>The week product (false: the year product).</summary>
    public bool week = true;
    public bool isShowed;

    private int _shownMinute = -1;
    private bool _shownActive, _drawn;

    public string ProductId => week ? NoAdsWindow.WeekProduct : NoAdsWindow.YearProduct;

    /// <summary>Sets the product; the shop makes its two listings from one row.</summary>
    public void Init(bool isWeek)
    {
        week = isWeek;
        buy?.SetProductID(ProductId);
        _drawn = false;
    }

    /// <summary>The shop opened (true) or closed (false); shown, the listing is drawn at once.</summary>
    public void SetShown(bool shown)
    {
        isShowed = shown;
        if (!shown) return;
        _drawn = false;
        Refresh();
    }

    protected override void Update()
    {
        if (isShowed && Time.FrameCount % 30 == 0) Refresh();
    }

    /// <summary>Draws the owned or buyable face; the texts change only when the minute or the ownership does.</summary>
    public void Refresh()
    {
        var state = NoAdsState.Current;
        state.Tick();
        var active = (week ? state.noadsWeekSavable : state.noadsYearSavable).Value == 1;
        var end = state.EndOf(week);
        var now = Engine.Current.Clock.UtcNow;
        var left = end is { } e && e > now ? e - now : TimeSpan.Zero;
        var minute = (int)left.TotalMinutes;
        if (_drawn && active == _shownActive && (!active || minute == _shownMinute)) return;
        _drawn = true;
        _shownActive = active;
        _shownMinute = minute;
        if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString(week ? "noads_week" : "noads_year");
        purchased?.GameObject.SetActive(active);
        timer?.GameObject.SetActive(active);
        buy?.GameObject.SetActive(!active);
        if (active && timer is not null) timer.text = NoAdsState.TimerText(left);
    }
}
