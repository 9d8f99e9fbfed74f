/*
 * Checks what follows from a subscription: the daily reward that SubscriptionUIController collects
 * and its window pays out, the revenue events of EntitlementListener, and the piggy bank's share
 * of gold. The constructor builds a world with a manual clock and waits for the purchase manager,
 * and each test then adds only the component it needs. Time passes when a test moves the clock,
 * but components react only in the frames run afterwards or when called directly. Purchases,
 * renewals and endings go through the local store, and results are read from the wallet, the
 * component's own values and the recorded events.
 */
using Dornak.Features.Analytics;
using Dornak.Features.PiggyBank;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Subscriptions;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Subscriptions;

/// <summary>
/// The subscription's daily reward, the revenue reports of the entitlement listener and the piggy bank, on a small
/// world with the store stand-in and a manual clock.
/// </summary>
public sealed class SubscriptionRuleTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly SampleIAPManager _manager;

    public SubscriptionRuleTests()
    {
        _w.AddHero();
        _w.AddFacade();
        _w.AddClock();
        _manager = new GameObject("Store").AddComponent<SampleIAPManager>();
        _w.T.Frames(3);
        Assert.True(_w.T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 300));
    }

    public void Dispose() => _w.Dispose();

    private ManualClock Clock => _w.T.Clock;
    private LocalStore Store => _w.Services.Store;
    private ResourcesData Wallet => _w.Wallet;

    /// <summary>
    /// Buys through the store and waits until the manager reports a subscription. It suits only the
    /// first subscription of a test, because the wait is already satisfied while another one is
    /// running.
    /// </summary>
    private void Subscribe(string product = SubscriptionUIController.WeekProduct)
    {
        SampleIAPManager.BuyProductID(product);
        Assert.True(_w.T.Engine.RunUntil(() => SampleIAPManager.IsSubscribed, 120));
    }

    private (SubscriptionUIController Controller, SubsDailyRewardWindow Daily) AddController()
    {
        var go = new GameObject("Daily");
        // The object stays inactive until its button is assigned, so that the window is complete
        // when it becomes active.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var ok = new GameObject("Ok");
        ok.AddComponent<RectTransform>();
        var daily = go.AddComponent<SubsDailyRewardWindow>();
        daily.btn = ok.AddComponent<Button>();
        go.SetActive(true);
        var controller = new GameObject("Subscription").AddComponent<SubscriptionUIController>();
        // The controller needs these frames to notice the store. They also let it take the first
        // day's step, so the totals are no longer zero when this method returns.
        _w.T.Frames(2);
        Assert.True(controller.isStoreInitialized);
        return (controller, daily);
    }

    /// <summary>
    /// Goes to 09:00 on the next UTC date, which crosses exactly one midnight whatever the time was
    /// before. The two frames let the controller take that day's step.
    /// </summary>
    private void NextUtcDay()
    {
        Clock.UtcNow = Clock.UtcNow.Date.AddDays(1).AddHours(9);
        _w.T.Frames(2);
    }

    /// <summary>
    /// The reward collected but not yet paid, in the same order as Held, so that the two can be
    /// compared directly.
    /// </summary>
    private (float Crystals, float Tickets, float Cartridges) Totals(SubscriptionUIController c) =>
        (c.totallCrystalsInSubs.Value, c.totallTicketsInSubs.Value, c.totallCartridgesInSubs.Value);

    private (float Crystals, float Tickets, float Cartridges) Held() =>
        (Wallet[ResourceType.Crystal], Wallet[ResourceType.SmithWheelTicket], Wallet[ResourceType.MoonEssence]);

    [Fact]
    public void Before_the_first_subscription_the_daily_reward_piles_up_to_a_thousand_crystals_and_the_first_subscription_pays_it_all()
    {
        var (c, daily) = AddController();
        // The first run takes the day's step at once.
        Assert.Equal((100f, 5f, 50f), Totals(c));
        // Eleven more days make twelve steps. Without a cap they would give 1200, 60 and 600; the
        // totals stop at 1000, 50 and 500, which the tenth day reaches.
        for (var day = 2; day <= 12; day++) NextUtcDay();
        Assert.Equal((1000f, 50f, 500f), Totals(c));
        Assert.False(daily.IsVisible);

        Subscribe();
        Assert.True(daily.IsVisible);
        daily.btn!.onClick.Invoke();
        Assert.Equal((1000f, 50f, 500f), Held());
        Assert.Equal((0f, 0f, 0f), Totals(c));
        // One wallet change for each of the three resources, so the whole pile is paid in a single
        // round and not day by day.
        Assert.Equal(3, Reported(SubscriptionUIController.Reason));
    }

    /// <summary>How many wallet changes were reported with <paramref name="reason"/>.</summary>
    private int Reported(string reason) =>
        _w.EventsNamed("Replay").Count(e => e.Data!.ToString().Contains(reason, StringComparison.Ordinal));

    /// <summary>
    /// A subscriber's reward does not pile up: after two unconfirmed days the totals still hold one
    /// step of 100, 5 and 50, where a player without a subscription would have two.
    /// </summary>
    [Fact]
    public void A_subscriber_who_leaves_the_daily_window_unconfirmed_over_two_days_gets_one_days_reward()
    {
        var (c, daily) = AddController();
        Subscribe();
        daily.btn!.onClick.Invoke();
        // Taken after the first reward is confirmed, so that the later comparison measures only
        // the two days that follow.
        var start = Held();
        NextUtcDay();
        NextUtcDay();
        Assert.True(daily.IsVisible);
        Assert.Equal((100f, 5f, 50f), Totals(c));
        daily.btn.onClick.Invoke();
        Assert.Equal((start.Crystals + 100f, start.Tickets + 5f, start.Cartridges + 50f), Held());
        // The step runs once a day: later frames of the same day credit nothing more.
        _w.T.Frames(30);
        Assert.False(daily.IsVisible);
        Assert.Equal((0f, 0f, 0f), Totals(c));
    }

    [Fact]
    public void Closing_the_daily_window_any_way_credits_what_it_showed_once()
    {
        var (c, daily) = AddController();
        Subscribe();
        Assert.True(daily.IsVisible);
        daily.Close();
        Assert.Equal((100f, 5f, 50f), Held());
        // The first close pays and clears the totals, so a second one has nothing left to credit.
        daily.Close();
        Assert.Equal((100f, 5f, 50f), Held());
        Assert.Equal((0f, 0f, 0f), Totals(c));
    }

    /// <summary>
    /// Unfinished minutes are dropped, so 30 seconds before midnight reads 0h 00min. Exactly at
    /// midnight a whole day lies ahead, which reads 24h 00min and not 0h.
    /// </summary>
    [Theory]
    [InlineData(18, 53, 0, "5h 07min")]
    [InlineData(0, 0, 0, "24h 00min")]
    [InlineData(23, 59, 30, "0h 00min")]
    [InlineData(12, 0, 0, "12h 00min")]
    public void The_countdown_to_local_midnight_shows_hours_and_two_digit_minutes(int hour, int minute, int second, string shown)
    {
        var at = new DateTime(2026, 3, 4, hour, minute, second);
        Assert.Equal(shown, UITimerTillNextMidNight.TillMidnight(at));
        // Written as characters, the same text.
        Span<char> chars = stackalloc char[32];
        Assert.True(UITimerTillNextMidNight.TryWriteTillMidnight(at, chars, out var n));
        Assert.Equal(shown, chars[..n].ToString());
        // A buffer one character too short gives false. For 5h 07min, which has 8 characters, that
        // is a buffer of 7.
        Assert.False(UITimerTillNextMidNight.TryWriteTillMidnight(at, chars[..(n - 1)], out _));
    }

    [Fact]
    public void The_countdown_to_midnight_shows_each_new_minute_without_allocating()
    {
        var timer = new GameObject("Midnight").AddComponent<UITimerTillNextMidNight>();
        timer.text = new GameObject("Text").AddComponent<Text>();
        // Moves the clock a full minute for every update, so each call has new text to show
        // instead of repeating the last one.
        long Minutes(int count) => CountedBytes.Of(count, _ => _w.T.Clock.AdvanceSeconds(60), _ => timer.UpdateTimeText());
        // A warm-up whose count is ignored: one-time allocations of the first calls would
        // otherwise spoil the zero expected over the next 100 minutes.
        Minutes(5);
        Assert.Equal(0, Minutes(100));
        Assert.Equal(UITimerTillNextMidNight.TillMidnight(_w.T.Engine.Clock.Now), timer.text.text);
    }

    /// <summary>
    /// The number is written with the invariant culture, so 4.99 gives 4.99USD on any machine, with
    /// a point and no space.
    /// </summary>
    [Fact]
    public void A_price_is_the_decimal_price_followed_by_its_currency_code()
    {
        var week = SampleIAPManager.GetProduct(SubscriptionUIController.WeekProduct)!;
        Assert.Equal(week.Metadata.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + "USD", SubscriptionWindow.PriceText(week));
    }

    [Fact]
    public void A_running_week_is_not_hidden_by_an_ended_month_bought_beside_it()
    {
        Subscribe(SubscriptionUIController.WeekProduct);
        // Bought directly and followed by fixed frames, because the running week would satisfy the
        // wait in Subscribe before the month arrives.
        SampleIAPManager.BuyProductID(SubscriptionUIController.MonthProduct);
        _w.T.Frames(30);
        Assert.True(Store.EndSubscription(SubscriptionUIController.MonthProduct));
        // With the month ended and the week still running the check must say true. It turns false
        // only after both have ended, so one expired product cannot decide the answer alone.
        Assert.True(_manager.CheckSubscription());
        Assert.True(Store.EndSubscription(SubscriptionUIController.WeekProduct));
        Assert.False(_manager.CheckSubscription());
    }

    // ---- revenue ---------------------------------------------------------------------------------------------------

    private EntitlementListener AddListener() => new GameObject("Entitlements").AddComponent<EntitlementListener>();

    private int Revenues(string product) =>
        _w.Services.Analytics.Events.Count(e => e.Name == EntitlementListener.RevenueEvent && (string?)e.Data?["productId"] == product);

    /// <summary>
    /// The frames after the call let the validation finish and its events arrive before a test
    /// counts them.
    /// </summary>
    private void Validate(EntitlementListener l)
    {
        l.ValidatePurchases();
        _w.T.Frames(30);
    }

    /// <summary>
    /// The trial counts 0, the first renewal makes 1 and the second makes 2. Validating twice
    /// within one paid period must not add to the count, or the same payment would be reported as
    /// new revenue.
    /// </summary>
    [Fact]
    public void A_subscription_is_reported_once_per_paid_period_and_never_for_its_trial()
    {
        var l = AddListener();
        // Has to be set before the purchase, so that the subscription begins as a trial.
        Store.OfferFreeTrial = true;
        Subscribe();
        Validate(l);
        Assert.Equal(0, Revenues(SubscriptionUIController.WeekProduct));

        Clock.Advance(TimeSpan.FromDays(6));
        Assert.True(Store.RenewSubscription(SubscriptionUIController.WeekProduct));
        _w.T.Frames(30);
        Validate(l);
        Validate(l);
        Assert.Equal(1, Revenues(SubscriptionUIController.WeekProduct));

        Clock.Advance(TimeSpan.FromDays(7));
        Assert.True(Store.RenewSubscription(SubscriptionUIController.WeekProduct));
        _w.T.Frames(30);
        Validate(l);
        Assert.Equal(2, Revenues(SubscriptionUIController.WeekProduct));
    }

    [Fact]
    public void A_no_ads_year_is_reported_once_from_its_own_receipt_and_leaves_the_subscription_date_alone()
    {
        var l = AddListener();
        SampleIAPManager.BuyProductID("zql.noads.year");
        _w.T.Frames(30);
        Assert.Contains(_manager.ValidatedReceipts, r => r.identifier == "zql.noads.year");
        Validate(l);
        Validate(l);
        Assert.Equal(1, Revenues("zql.noads.year"));
        // A reported receipt leaves the list, so the second validation finds nothing to report
        // again.
        Assert.DoesNotContain(_manager.ValidatedReceipts, r => r.identifier == "zql.noads.year");
        // This date belongs to subscription reports. If a no-ads purchase moved it, it could
        // affect which subscription period still counts as unreported.
        Assert.Equal(0L, l.latestRevenueReportTicks.Value);
    }

    [Fact]
    public void The_first_sync_waits_ten_seconds_of_play()
    {
        var l = AddListener();
        // At 60 frames a second, 590 frames are about 9.8 seconds and the 20 below bring it to
        // about 10.2, so the pair encloses the ten-second mark.
        _w.T.Frames(590);
        Assert.False(l.isInitialized);
        _w.T.Frames(20);
        Assert.True(l.isInitialized);
    }

    /// <summary>
    /// Only the first receipt has a payload that is itself JSON with a Json entry. A plain product
    /// id, text that is not JSON and an empty receipt count as unsigned and must not throw. A null
    /// result and an empty Json are treated alike.
    /// </summary>
    [Theory]
    [InlineData("{\"Payload\":\"{\\\"Json\\\":\\\"{}\\\",\\\"signature\\\":\\\"s\\\"}\"}", true)]
    [InlineData("{\"Store\":\"LocalStore\",\"Payload\":\"zql.noads.year\"}", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void A_receipt_gives_its_signed_purchase_only_when_it_holds_one(string receipt, bool signed) =>
        Assert.Equal(signed, EntitlementListener.ReadSigned(receipt) is { Json.Length: > 0 });

    // ---- piggy bank ------------------------------------------------------------------------------------------------

    private PiggyBankWindow AddPiggy(params (int Day, float Share)[] table)
    {
        var piggy = new GameObject("Piggy").AddComponent<PiggyBankWindow>();
        // Without arguments the table gives 10% from day 1, 20% from day 3 and 30% from day 7. It
        // is filled before the first frames, so the component never runs with an empty one.
        foreach (var (day, share) in table.Length > 0 ? table : [(1, 0.1f), (3, 0.2f), (7, 0.3f)]) piggy.daysSettings[day] = share;
        _w.T.Frames(2);
        return piggy;
    }

    [Fact]
    public void A_subscriber_of_four_days_keeps_the_third_day_share_of_enemy_and_ad_gold()
    {
        var piggy = AddPiggy();
        // Going unsubscribed restarts the day count, and turning true again works out the share.
        // Four days and two hours lie between the entries for days 3 and 7, so the share is 0.2 at
        // index 1.
        piggy.IsSubscribed = false;
        Clock.Advance(TimeSpan.FromDays(4) + TimeSpan.FromHours(2));
        piggy.IsSubscribed = true;
        Assert.Equal(0.2f, piggy.currentMultiplier);
        Assert.Equal(1, piggy.currentElement);

        // Adds 500 × 0.2 = 100, then 1000 × 0.2 = 200 from the ad, 300 in all. Wood from an ad
        // changes nothing, since only gold is shared.
        piggy.OnEnemyGoldCollected(500f);
        Assert.Equal(100f, piggy.CurrentAmount, 3);
        piggy.OnAdRewardCollected(ResourceType.Gold, 1000f);
        Assert.Equal(300f, piggy.CurrentAmount, 3);
        piggy.OnAdRewardCollected(ResourceType.Wood, 1000f);
        Assert.Equal(300f, piggy.CurrentAmount, 3);

        // Losing the subscription starts the days again.
        piggy.IsSubscribed = false;
        piggy.IsSubscribed = true;
        Assert.Equal((0.1f, 0), (piggy.currentMultiplier, piggy.currentElement));
    }

    /// <summary>
    /// Days between entries keep the earlier one, so day 6 still has the share of day 3, and day
    /// 400 keeps the last. Day 0 lies below the first entry and gives a share of 0 with index -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, 0)]
    [InlineData(2, 0.1f, 0)]
    [InlineData(3, 0.2f, 1)]
    [InlineData(6, 0.2f, 1)]
    [InlineData(7, 0.3f, 2)]
    [InlineData(400, 0.3f, 2)]
    [InlineData(0, 0f, -1)]
    public void The_share_in_force_is_the_last_entry_at_or_below_the_day(int day, float share, int index)
    {
        var piggy = AddPiggy();
        Assert.Equal(share, piggy.GetMultiplier(day, out var id));
        Assert.Equal(index, id);
    }

    [Fact]
    public void Collecting_pays_the_whole_amount_to_a_subscriber_and_a_lapse_the_game_missed_pays_nothing()
    {
        var piggy = AddPiggy();
        var changes = new List<(float Event, float Stored)>();
        // Reads the stored value inside the event, which shows that listeners are called before
        // the new amount is saved.
        piggy.OnAmountChanged += v => changes.Add((v, piggy.currentAmount.Value));
        piggy.CurrentAmount = 12345f;
        piggy.CurrentAmount = 12345f;
        // The event comes with the new value before it is stored, and not at all for the same value.
        Assert.Equal([(12345f, 0f)], changes);

        Subscribe();
        Assert.True(piggy.IsSubscribed);
        piggy.Collect();
        Assert.Equal(12345f, Wallet[ResourceType.Gold]);
        Assert.Equal(0f, piggy.CurrentAmount);
        Assert.Equal(1, Reported(PiggyBankWindow.CollectReason));

        piggy.CurrentAmount = 500f;
        // The store ends the subscription; the game has not checked since.
        Store.EndSubscription(SubscriptionUIController.WeekProduct);
        Assert.True(piggy.IsSubscribed);
        // Collect asks the store again instead of relying on the flag, which is still true here.
        // It finds the lapse, pays nothing, keeps the 500 and clears the flag.
        piggy.Collect();
        Assert.Equal(12345f, Wallet[ResourceType.Gold]);
        Assert.Equal(500f, piggy.CurrentAmount);
        Assert.False(piggy.IsSubscribed);
    }

    /// <summary>
    /// Here the manager's own check passes the lapse on, without any call to Collect.
    /// </summary>
    [Fact]
    public void A_lapse_found_by_a_check_reaches_the_piggy_bank()
    {
        var piggy = AddPiggy();
        Subscribe();
        Assert.True(piggy.IsSubscribed);
        Store.EndSubscription(SubscriptionUIController.WeekProduct);
        _manager.CheckSubscription();
        Assert.False(piggy.IsSubscribed);
    }

    /// <summary>
    /// Day numbers, view count and a part of the expected fault, with null for a valid table. A
    /// first day of 0 is accepted as well as 1, while 2 is refused because the days before it would
    /// have no share.
    /// </summary>
    public static TheoryData<int[], int, string?> Tables => new()
    {
        { [1, 3, 7], 3, null },
        { [0, 5], 2, null },
        { [2, 5], 2, "first day is 2" },
        { [1, 5, 3], 3, "must rise" },
        { [1, 3], 3, "2 share entries but 3 day views" },
        { [], 0, "no share table" },
    };

    [Fact]
    public void The_shipped_share_table_passes_its_check() => Assert.Empty(PiggyBankContentCheck.Check(_w.T.ContentRoot));

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_share_table_starts_at_day_one_rises_and_has_a_view_per_entry(int[] days, int views, string? fault)
    {
        var table = new PigMultipliers();
        // All shares are equal, so only the days and the view count can cause a fault. The days go
        // in as listed, and the check has to see that order to find that 1, 5, 3 does not rise.
        foreach (var d in days) table[d] = 0.1f;
        var found = PiggyBankWindow.CheckTable(table, views);
        if (fault is null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }
}
