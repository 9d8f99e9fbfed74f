using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Subscriptions;

/// <summary>
/// The subscription offer: the three periods with their prices, what the daily reward holds (and, before the first
/// subscription, the pile the player gets at once), the store's legal text and the countdown to midnight.
/// </summary>
public class SubscriptionWindow : AWindow
{
    [Authored] public Text? weekPriceText, monthPriceText, yearPriceText;
    [Authored] public Button? weekBuy, monthBuy, yearBuy;
    [Authored] public Text? totallCrystalsTxt, totallTicketsTxt, totallCartridgesTxt;
    [Authored] public GameObject? instantRewardPanel;
    [Authored] public UITimerTillNextMidNight? midnight;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SubscriptionWindow>.Set(this);
        weekBuy?.onClick.AddListener(BuyWeek);
        monthBuy?.onClick.AddListener(BuyMonth);
        yearBuy?.onClick.AddListener(BuyYear);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<SubscriptionWindow>.Get(), this)) Service<SubscriptionWindow>.Set(null);
    }

    private static void BuyWeek() => Buy(SubscriptionUIController.WeekProduct);
    private static void BuyMonth() => Buy(SubscriptionUIController.MonthProduct);
    private static void BuyYear() => Buy(SubscriptionUIController.YearProduct);

    private static void Buy(string productId)
    {
        if (!SampleIAPManager.IsInitialized) { Log.Warning("The store is not ready: the subscription cannot be bought now"); return; }
        SampleIAPManager.BuyProductID(productId);
    }

    public override void Open()
    {
        WritePrices();
        if (Service<SubscriptionUIController>.Get() is { } c) c.UpdateUICollectedReward();
        midnight?.UpdateTimeText();
        base.Open();
    }

    /// <summary>Each period's price as the store gives it: the decimal price and the currency code, no space between.
    /// A product the catalogue lacks keeps the text it had.</summary>
    public void WritePrices()
    {
        var store = SampleIAPManager.StoreController;
        if (store is null) return;
        Write(weekPriceText, store.WithId(SubscriptionUIController.WeekProduct));
        Write(monthPriceText, store.WithId(SubscriptionUIController.MonthProduct));
        Write(yearPriceText, store.WithId(SubscriptionUIController.YearProduct));
    }

    public static string PriceText(Product p) =>
        p.Metadata.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + p.Metadata.IsoCurrencyCode;

    private static void Write(Text? text, Product? p)
    {
        if (text is not null && p is not null) text.text = PriceText(p);
    }

    public void ShowTotals(float crystals, float tickets, float cartridges)
    {
        if (totallCrystalsTxt is not null) totallCrystalsTxt.text = "x" + crystals.Format();
        if (totallTicketsTxt is not null) totallTicketsTxt.text = "x" + tickets.Format();
        if (totallCartridgesTxt is not null) totallCartridgesTxt.text = "x" + cartridges.Format();
    }

    /// <summary>After the first subscription nothing piles up any more: the promise of it goes.</summary>
    public void HidePile() => instantRewardPanel?.SetActive(false);
}

/// <summary>The daily reward of a subscriber: its three amounts and a confirm that credits them.</summary>
public class SubsDailyRewardWindow : AWindow
{
    [Authored] public Text? totallCrystalsTxt, totallTicketsTxt, totallCartridgesTxt;
    [Authored] public Button? btn;

    private Action? _onConfirm;
    private Action? _confirm;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SubsDailyRewardWindow>.Set(this);
        _confirm = Confirm;
        btn?.onClick.AddListener(_confirm);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<SubsDailyRewardWindow>.Get(), this)) Service<SubsDailyRewardWindow>.Set(null);
    }

    public void ShowDailyReaward(float crist, float cartr, float tickets, Action? onConfirm)
    {
        if (totallCrystalsTxt is not null) totallCrystalsTxt.text = "x" + crist.Format();
        if (totallTicketsTxt is not null) totallTicketsTxt.text = "x" + tickets.Format();
        if (totallCartridgesTxt is not null) totallCartridgesTxt.text = "x" + cartr.Format();
        _onConfirm = onConfirm;
        if (!IsVisible) Open();
    }

    private void Confirm()
    {
        if (IsVisible) Close();
        else RunConfirm();
    }

    /// <summary>However the window is closed (its button, Escape, a click beside it), the reward it shows is credited:
    /// a reward the player has seen is never lost.</summary>
    public override void Close()
    {
        base.Close();
        RunConfirm();
    }

    private void RunConfirm()
    {
        var confirm = _onConfirm;
        _onConfirm = null;
        confirm?.Invoke();
    }
}

/// <summary>The time to the next local midnight, as "5h 07min".</summary>
public class UITimerTillNextMidNight : Behaviour
{
    [Authored] public Text? text;
    [Authored] public bool selfUpdate = true;

    private int _frames;

    protected override void Update()
    {
        if (selfUpdate && ++_frames % 60 == 0 && text is { } t && t.GameObject.ActiveInHierarchy) UpdateTimeText();
    }

    public void UpdateTimeText()
    {
        if (text is null) return;
        // As characters: each new minute would otherwise make its text, a string a minute for as long as it shows.
        Span<char> chars = stackalloc char[32];
        if (TryWriteTillMidnight(Engine.Current.Clock.Now, chars, out var n)) text.SetText(chars[..n]);
        else text.text = TillMidnight(Engine.Current.Clock.Now);
    }

    /// <summary><see cref="TillMidnight"/>'s text written into <paramref name="to"/>; false when it does not fit.</summary>
    public static bool TryWriteTillMidnight(DateTime localNow, Span<char> to, out int written)
    {
        written = 0;
        var minutes = MinutesTillMidnight(localNow);
        var n = 0;
        if (!SpanText.Append(to, ref n, minutes / 60) || !SpanText.Append(to, ref n, "h ")) return false;
        if (minutes % 60 < 10 && !SpanText.Append(to, ref n, "0")) return false;
        if (!SpanText.Append(to, ref n, minutes % 60) || !SpanText.Append(to, ref n, "min")) return false;
        written = n;
        return true;
    }

    private static int MinutesTillMidnight(DateTime localNow) => (int)(localNow.Date.AddDays(1) - localNow).TotalMinutes;

    public static string TillMidnight(DateTime localNow)
    {
        var minutes = MinutesTillMidnight(localNow);
        // At most 1440 values, each made once.
        return TextCache.Of(minutes, static m => ((int)m / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + "h " +
                                                 ((int)m % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "min");
    }
}

/// <summary>The store's fixed legal text about the subscription's periods, prices and renewal.</summary>
public class SubsStoreSpecificDescription : Behaviour
{
    public const string Description =
        "Weekly VIP Membership offers a weekly subscription for $4.99 after a 3-day free trial. Gives 5 Free Spin; 50 Green Crtridges and 100 Crystals everyday. " +
        "Monthly VIP Membership offers a monthly subscription for $14.99. Gives 5 Free Spin; 50 Green Crtridges and 100 Crystals everyday. " +
        "Annual VIP Membership offers a annual subscription for $99.99. Gives 5 Free Spin; 50 Green Crtridges and 100 Crystals everyday. " +
        "End of trial period and subscription renewal. This price is established for United States customers. Pricing in other countries may vary " +
        "and actual charges may be converted to your local currency depending on the country of residence. " +
        "Payment will be charged to your Google Play Account at confirmation of purchase.";

    [Authored] public Text? text;

    protected override void Start()
    {
        if (text is not null) text.text = Description;
    }
}

/// <summary>A button that opens the subscription offer (the HUD's subscribe button, the piggy bank's premium button).</summary>
public class OpenSubscriptionOffer : Behaviour
{
    private Action? _open;

    protected override void Start()
    {
        _open = Open;
        GetComponent<Button>()?.onClick.AddListener(_open);
    }

    protected override void OnDestroy()
    {
        if (_open is not null) GetComponent<Button>()?.onClick.RemoveListener(_open);
    }

    private void Open()
    {
        if (Service<SubscriptionWindow>.Get() is not { } offer) { Log.Warning("The subscription offer is missing from the scene"); return; }
        // From inside another window (the piggy bank) the offer takes its place.
        if (GetComponentInParent<AWindow>() is { IsVisible: true } from && from != offer) from.Close();
        offer.Open();
    }
}
