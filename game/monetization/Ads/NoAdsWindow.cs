/*
 * Shows the state of the two no-ads products and sends a purchase to the store. Open writes the
 * prices and forces a full redraw; after that Update calls Refresh each frame while the window is
 * visible. Refresh lets NoAdsState end what has run out, then redraws only on a change. Buying
 * changes nothing here directly: the window shows a product as active once its flag in NoAdsState
 * is 1.
 */
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Ads;

/// <summary>
/// The two no-ads products: each with its active mark, its purchased text and remaining time while it runs,
/// and its price button (the store's purchase dialog) while it does not.
/// </summary>
public class NoAdsWindow : AWindow
{
    public const string WeekProduct = "zql.noads.week";
    public const string YearProduct = "zql.noads.year";

    [Authored] public RectTransform? body;
    // Written with the window's template (tools/scenes/make_no_ads_window.py).
    [Authored] public Text? weekName, yearName, weekPurchased, yearPurchased, weekTimer, yearTimer, weekPrice, yearPrice;
    [Authored] public RectTransform? weekMark, yearMark;
    [Authored] public Button? weekBuy, yearBuy;

    /// <summary>
    /// What was last drawn, compared by Refresh; while _shown is false the other three are ignored
    /// and the next Refresh draws.
    /// </summary>
    private int _shownMinute = -1;
    private bool _shownWeek, _shownYear, _shown;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NoAdsWindow>.Set(this);
        weekBuy?.onClick.AddListener(() => Buy(WeekProduct));
        yearBuy?.onClick.AddListener(() => Buy(YearProduct));
    }

    protected override void OnDestroy()
    {
        // Clears the service only if it still points here, so a window registered later keeps its
        // place.
        if (ReferenceEquals(Service<NoAdsWindow>.Get(), this)) Service<NoAdsWindow>.Set(null);
    }

    protected override void Start()
    {
        Features.UI.Scripts.HudMenu.Add("no-ads", "noads_title", () =>
            Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.NoAdsWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
    }

    public override void Open()
    {
        base.Open();
        // Prices are written on opening only, while marks and timers follow in Refresh.
        _shown = false;
        WritePrices();
        Refresh();
    }

    private static void Buy(string productId)
    {
        if (!SampleIAPManager.IsInitialized) { Log.Warning("The store is not ready: no-ads cannot be bought now"); return; }
        SampleIAPManager.BuyProductID(productId);
    }

    private void WritePrices()
    {
        // Without a store, its controller or the product, the price is left blank.
        var store = GameObject.FindObjectOfType<SampleIAPManager>()?.Controller;
        if (weekPrice is not null) weekPrice.text = store?.WithId(WeekProduct)?.Metadata.LocalizedPriceString ?? "";
        if (yearPrice is not null) yearPrice.text = store?.WithId(YearProduct)?.Metadata.LocalizedPriceString ?? "";
    }

    protected override void Update()
    {
        if (IsVisible) Refresh();
    }

    /// <summary>Writes the marks and timers; texts change only when the minute or the ownership does.</summary>
    public void Refresh()
    {
        var state = NoAdsState.Current;
        // Must come before the flags are read, so a product that has just run out gets its price
        // button back in this same pass.
        state.Tick();
        var week = state.noadsWeekSavable.Value == 1;
        var year = state.noadsYearSavable.Value == 1;
        var left = state.TimeToReset();
        // Whole minutes are enough because the timer text has no seconds: 6d 23h 30m gives 10050,
        // and the labels stay untouched until that number or a flag changes.
        var minute = (int)left.TotalMinutes;
        if (_shown && week == _shownWeek && year == _shownYear && minute == _shownMinute) return;
        _shown = true;
        _shownWeek = week;
        _shownYear = year;
        _shownMinute = minute;
        Show(week, weekMark, weekPurchased, weekTimer, weekBuy, state.EndOf(true));
        Show(year, yearMark, yearPurchased, yearTimer, yearBuy, state.EndOf(false));
    }

    private static void Show(bool active, RectTransform? mark, Text? purchased, Text? timer, Button? buy, DateTime? end)
    {
        mark?.GameObject.SetActive(active);
        purchased?.GameObject.SetActive(active);
        timer?.GameObject.SetActive(active);
        buy?.GameObject.SetActive(!active);
        // EndOf gives null for a product whose flag is not 1. An end already passed is shown as
        // zero time, never as a negative one.
        if (active && timer is not null && end is { } e)
        {
            var now = Engine.Current.Clock.UtcNow;
            timer.text = NoAdsState.TimerText(e > now ? e - now : TimeSpan.Zero);
        }
    }
}
