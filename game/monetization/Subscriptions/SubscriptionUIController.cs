/*
 * Prepares a periodic reward in three saved totals and passes them to the daily window, whose
 * confirm callback credits the wallet and empties them. Awake creates the savables and subscribes
 * to the store events; nothing is prepared by Update until OnInitializationCompleted has run, from
 * the event or from Start. After that Update calls DailyStep whenever the interval since
 * lastRefresh is over. A new subscription shows the same window at once with whatever the totals
 * hold. The offer window and the HUD button only display the totals, so they are rewritten after
 * each change.
 */
using Dornak.Features.Savables;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Subscriptions;

/// <summary>
/// The subscription's daily reward and its HUD button. Every UTC day a reward of crystals, wheel tickets and moon
/// essence is prepared; a subscriber gets it through the daily window, while a player who never subscribed sees
/// it pile up (to a cap) as what subscribing gives at once.
/// </summary>
public class SubscriptionUIController : Behaviour
{
    public const string WeekProduct = "zql.subscription.week";
    public const string MonthProduct = "zql.subscription.month";
    public const string YearProduct = "zql.subscription.year";
    public static readonly string[] Products = [WeekProduct, MonthProduct, YearProduct];

    public const float DailyCrystals = 100f;
    public const float DailyTickets = 5f;
    public const float DailyCartridges = 50f;
    /// <summary>Before the first subscription the crystals pile up to this, then stop.</summary>
    public const float PileCap = 1000f;
    public const string Reason = "SubsDailyReward";
    public const string ButtonFormat = "{0} <sprite=\"{1}\" index=0>";
    /// <summary>The button's "… Free", in the player's language; "&lt;amount&gt;" is the crystals with their sprite.</summary>
    public const string FreeKey = "subs_free";

    [Authored] public GameObject? subsButton;
    [Authored] public Text? FreeCrystalsOnButton;
    /// <summary>
    /// In seconds, like the UtcNowSeconds value it is compared against: 86400 is 24 × 60 × 60, one
    /// day.
    /// </summary>
    [Authored] public long refreshFrequency = 86400;
    [Authored] public Text? timeToRefresh;

    /// <summary>
    /// The three totals are what the next confirm credits. They are saved, so an unclaimed reward
    /// survives a restart, and they change together.
    /// </summary>
    public SavableFloat totallCrystalsInSubs = null!;
    public SavableFloat totallTicketsInSubs = null!;
    public SavableFloat totallCartridgesInSubs = null!;
    public SavableLong lastRefresh = null!;
    public bool isStoreInitialized;

    private Action? _onInitialized, _onActivated;
    private Action? _grant;
    private Action<SystemLanguage>? _onLanguage;
    private int _frames;

    /// <summary>The offer window, when the scene has one: it shows the prices and the piled-up totals.</summary>
    private static SubscriptionWindow? Window => Service<SubscriptionWindow>.Get();

    protected override void Awake()
    {
        subsButton?.SetActive(false);
        totallCrystalsInSubs = new SavableFloat("totallCrystalsInSubs", 0f);
        totallTicketsInSubs = new SavableFloat("totallTicketsInSubs", 0f);
        totallCartridgesInSubs = new SavableFloat("totallCartridgesInSubs", 0f);
        lastRefresh = new SavableLong("lastSubscriptionUIControllerRefresh", 0);
        _onInitialized = OnInitializationCompleted;
        _onActivated = OnSubscriptionActivated;
        _grant = GrantSubsDailyRewadToUser;
        _onLanguage = OnLanguageChanged;
        // These events outlive this object, so each subscription made here needs its removal in
        // OnDestroy.
        LocalizationDataTable.LanguageChanged += _onLanguage;
        SampleIAPManager.OnInitializationComplete += _onInitialized;
        SampleIAPManager.OnSubscriptionActivated += _onActivated;
        Service<SubscriptionUIController>.Set(this);
    }

    protected override void OnDestroy()
    {
        SampleIAPManager.OnInitializationComplete -= _onInitialized;
        SampleIAPManager.OnSubscriptionActivated -= _onActivated;
        LocalizationDataTable.LanguageChanged -= _onLanguage;
        // Cleared only while this object is the registered one, so a successor that has already
        // registered itself stays reachable.
        if (ReferenceEquals(Service<SubscriptionUIController>.Get(), this)) Service<SubscriptionUIController>.Set(null);
    }

    protected override void Start()
    {
        UpdateUICollectedReward();
        // The store may have come up before this object existed.
        if (SampleIAPManager.IsInitialized && !isStoreInitialized) OnInitializationCompleted();
    }

    /// <summary>
    /// Looks the manager up on each call; without one in the scene the answer is false and the
    /// reward follows the pile-up rule.
    /// </summary>
    public static bool WasEverSubscribed => GameObject.FindObjectOfType<SampleIAPManager>()?.WasEverSubscribed ?? false;

    public void UpdateUICollectedReward()
    {
        if (FreeCrystalsOnButton is not null)
            FreeCrystalsOnButton.text = LocalizeTextStyle.GetLocalizedString(FreeKey).Replace("<amount>",
                string.Format(ButtonFormat, totallCrystalsInSubs.Value.Format(), ResourceTypes.GetName(ResourceType.Crystal)), StringComparison.Ordinal);
        Window?.ShowTotals(totallCrystalsInSubs.Value, totallTicketsInSubs.Value, totallCartridgesInSubs.Value);
    }

    private void OnLanguageChanged(SystemLanguage _) => UpdateUICollectedReward();

    public void OnInitializationCompleted()
    {
        Window?.WritePrices();
        // Two different questions: a running subscription keeps the button hidden, while any past
        // one removes the free-crystals promise. A lapsed subscriber therefore sees the button
        // without that text.
        if (!SampleIAPManager.IsSubscribed) subsButton?.SetActive(true);
        if (WasEverSubscribed)
        {
            Window?.HidePile();
            FreeCrystalsOnButton?.GameObject.SetActive(false);
        }
        isStoreInitialized = true;
    }

    public void OnSubscriptionActivated()
    {
        subsButton?.SetActive(false);
        Window?.HidePile();
        FreeCrystalsOnButton?.GameObject.SetActive(false);
        // The offer is closed before the daily window opens.
        if (Window is { IsVisible: true } w) w.Close();
        ShowDailyWindow();
    }

    protected override void Update()
    {
        if (!isStoreInitialized) return;
        var now = FloatExtension.UtcNowSeconds();
        // One step runs however long the player was away: DailyStep sets lastRefresh to now, so
        // three missed days still add a single day's amounts.
        if (LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now)) DailyStep(now);
        if (++_frames % 30 == 0 && timeToRefresh is { } line && line.GameObject.ActiveInHierarchy)
            line.text = "next refresh in : " + LongExtension.CooldownStringAt(lastRefresh.Value, refreshFrequency, 3, now) +
                        "\n SampleIAPManager.isSubscribed = " + (SampleIAPManager.IsSubscribed ? "True" : "False");
    }

    /// <summary>The day's step: prepare the reward, and show it to a subscriber.</summary>
    public void DailyStep(long now)
    {
        // The totals must change first, because both the texts and the daily window read them.
        IncreseTotalCollectedReward();
        UpdateUICollectedReward();
        if (SampleIAPManager.IsSubscribed) ShowDailyWindow();
        // Also reached from the debug console, where it restarts the interval from that moment.
        lastRefresh.Value = now;
    }

    private void ShowDailyWindow()
    {
        var daily = Service<SubsDailyRewardWindow>.Get();
        if (daily is null) { Log.Warning("The subscription's daily reward window is missing: the reward waits"); return; }
        // The order is crystals, cartridges, tickets, unlike ShowTotals; all are floats, so the
        // compiler will not catch a swap. The callback reads the totals again when it runs, not
        // the amounts passed here.
        daily.ShowDailyReaward(totallCrystalsInSubs.Value, totallCartridgesInSubs.Value, totallTicketsInSubs.Value, _grant);
    }

    public void IncreseTotalCollectedReward()
    {
        if (WasEverSubscribed)
        {
            // Assigned, not added: an unclaimed reward is replaced by the new day's, so a
            // subscriber's totals do not pile up.
            totallCrystalsInSubs.Value = DailyCrystals;
            totallTicketsInSubs.Value = DailyTickets;
            totallCartridgesInSubs.Value = DailyCartridges;
        }
        else if (totallCrystalsInSubs.Value < PileCap)
        {
            // Only the crystals are tested against the cap, and they stop all three. From zero,
            // ten steps reach 1000 crystals, 50 tickets and 500 cartridges; the eleventh adds
            // nothing.
            totallCrystalsInSubs.Value += DailyCrystals;
            totallTicketsInSubs.Value += DailyTickets;
            totallCartridgesInSubs.Value += DailyCartridges;
        }
    }

    public void GrantSubsDailyRewadToUser()
    {
        var wallet = ResourcesData.Current;
        // Returns before the totals are touched, so the reward is kept for a later grant.
        if (wallet is null) { Log.Warning("No wallet: the subscription's daily reward waits"); return; }
        wallet.Add(ResourceType.Crystal, totallCrystalsInSubs.Value, Reason);
        // The cartridge total is paid out as moon essence, and the ticket total below as smith
        // wheel tickets.
        wallet.Add(ResourceType.MoonEssence, totallCartridgesInSubs.Value, Reason);
        wallet.Add(ResourceType.SmithWheelTicket, totallTicketsInSubs.Value, Reason);
        // Emptied only after crediting, so calling this again before the next step credits zero
        // amounts.
        totallCrystalsInSubs.Value = 0f;
        totallTicketsInSubs.Value = 0f;
        totallCartridgesInSubs.Value = 0f;
        UpdateUICollectedReward();
    }
}
