/*
 * Promotes one other app per run: Start picks it and a timer then decides when its plate is
 * visible. Start either deactivates the whole object, when there is nothing to show, or fills
 * currentPromo and _opened together, and the other methods rely on that pair. Update compares the
 * timer and the stored opened flag with the plate's state, then advances the timer. OpenLink
 * stores the flag, plays the clip and opens the store link from the clip's callback. Awake has to
 * run first, since it creates the counters Start writes.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Promo;

/// <summary>
/// The promotion button: at intervals of play it shows another app of ours; a tap plays the app's clip and then
/// opens its store page. Once that page was opened the app is not promoted again.
/// </summary>
public sealed class PromoAdButton : Behaviour
{
    public const string FirstSessionKey = "isFirstSessionPromo";
    public const string OpenedPrefix = "OpenPromo_";
    public const string ShowKey = "VardelosAnalytics__PROMOBUTTONSHOW";
    public const string ClickKey = "VardelosAnalytics__PROMOBUTTONCLICK";

    [Authored] public Button? button;
    /// <summary>What shows and hides: the button's plate.</summary>
    [Authored] public GameObject? root;
    [Authored] public PromoConfig? config;
    [Authored] public Text? promoText;

    public PromoShowTimer timer;
    public PromoConfig.ButtonData? currentPromo;
    public PromoConfig.PromoButtonData? promoData;

    public SavableInt showEvents = null!;
    public SavableInt clickEvents = null!;
    private SavableInt? _opened;
    private bool _playing;

    /// <summary>A showing is due.</summary>
    public bool isPromoAvailable => timer.isPromoAvailable;

    protected override void Awake()
    {
        showEvents = new SavableInt(ShowKey);
        clickEvents = new SavableInt(ClickKey);
        _onLanguage = _ => WriteName();
        Localization.LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) Localization.LocalizationDataTable.LanguageChanged -= _onLanguage;
    }

    private Action<Localization.SystemLanguage>? _onLanguage;

    protected override void Start()
    {
        DebugConsole.Current.AddAction("Show the promotion button", ShowNow, PromoWindowButton.DebugGroup);
        promoData = config?.promoButtonData;
        if (promoData is null || (promoData.promoList.Count == 0 && promoData.defaultPromo is null))
        {
            GameObject.SetActive(false);
            return;
        }
        // The key's presence is the mark, not its value: storing 0 below is enough to make later
        // starts skip this block.
        var first = new SavableInt(FirstSessionKey) { LocalOnly = true };
        if (!first.IsStored)
        {
            showEvents.Value = 0;
            clickEvents.Value = 0;
            first.Value = 0;
            if (!promoData.showAtFistSession)
            {
                GameObject.SetActive(false);
                return;
            }
        }
        // Opened apps are filtered out of the list only; an opened default app can still be chosen
        // here, and Update's test of _opened keeps its plate hidden.
        currentPromo = PromoRules.ChooseApp(promoData.promoList, promoData.defaultPromo, static a => OpenedFlag(a.gameName).IsStored,
            PromoServices.IsAppInstalled, Engine.Current.Random);
        if (currentPromo is null)
        {
            GameObject.SetActive(false);
            return;
        }
        _opened = OpenedFlag(currentPromo.gameName);
        button?.onClick.AddListener(OpenLink);
        WriteName();
        currentPromo.isCurrent = true;
        showEvents.Value++;
        timer.isPromoAvailable = false;
        root?.SetActive(false);
        VardelosAnalytics.Report("Promo", "PromoButton", "ShowEvents", InvariantText.Of(showEvents.Value));
    }

    private void WriteName()
    {
        if (promoText is not null && currentPromo is not null)
            promoText.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(currentPromo.gameName);
    }

    /// <summary>
    /// The name is part of the key, so renaming an app in the config loses its opened mark.
    /// </summary>
    private static SavableInt OpenedFlag(string gameName) => new(OpenedPrefix + gameName) { LocalOnly = true };

    protected override void Update()
    {
        if (promoData is null || currentPromo is null) return;
        var show = timer.isPromoAvailable && _opened is { IsStored: false };
        if (root is not null && root.ActiveSelf != show) root.SetActive(show);
        // With the config's default times the plate appears after 60 seconds of play, goes after
        // 30 more and returns 300 later. Stepping comes after the test above, so a change shows on
        // the next frame.
        timer.Step(Time.DeltaTime, promoData.timeStart, promoData.timeActive, promoData.timeRepeat);
    }

    /// <summary>The tap: the app's clip, then its store page.</summary>
    public void OpenLink()
    {
        if (currentPromo is not { } app || _playing) return;
        // Set before Play, which runs the callback at once when there is no player or clip; set
        // afterwards it would stay true and block later taps.
        _playing = true;
        clickEvents.Value++;
        // Stored before the clip starts, so the plate hides on the next Update and the app counts
        // as opened even if the clip never finishes.
        _opened!.Value = 1;
        VardelosAnalytics.Report("Promo", "PromoButton", "ClickEvents", InvariantText.Of(clickEvents.Value));
        timer.isPromoAvailable = false;
        timer.currentTime = 0f;
        PromoServices.Play(app.video, app.videoSeconds, () =>
        {
            _playing = false;
            PromoServices.Open(PromoRules.StoreLink(app));
        });
    }

    /// <summary>Makes the showing due now (the console's shortcut past the wait).</summary>
    public void ShowNow()
    {
        // Skips the timeStart phase of Step. Left false, the default times would keep this showing
        // up for 60 + 30 seconds instead of 30.
        timer.firstShowing = true;
        timer.isPromoAvailable = true;
        timer.currentTime = 0f;
    }
}
