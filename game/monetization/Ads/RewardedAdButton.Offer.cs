using System.Globalization;
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Ads;

/// <summary>Opens the resource wheel an ad spins (a service; the wheel variant of the HUD offer falls back to a single resource without it).</summary>
public interface IAdWheelOpener
{
    void Open();
}

// The HUD offer: a card at the left edge that slides in at intervals with a timed reward of its own, counts its
// seconds down on a slider and slides out when they run out or when the player takes it.
public partial class RewardedAdButton
{
    public const float DefaultShowUpInterval = 15f;
    public const float NoAdsShowUpInterval = 60f;
    public const float SlideDistance = 200f;
    public const string ChoiceTextKey = "ads_offer_choice";
    public const string OfferAction = "Ad offer now";

    [Authored] public float showUpIntervalSeconds = DefaultShowUpInterval;
    [Authored] public float activeTimeSeconds = 12f;
    [Authored] public float timeToFirstInSessionActivationSeconds = 30f;
    [Authored] public float firstSessionDelaySeconds = 200f;
    [Authored] public List<ResourceType> possibleRewards = new()
    {
        ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune,
        ResourceType.SmithWheelTicket, ResourceType.Stew, ResourceType.Sushi,
    };
    /// <summary>The card in the HUD; without one there is no timed offer.</summary>
    [Authored] public RectTransform? offerCard;
    [Authored] public Button? btn;
    [Authored] public Text? btnDescriptionText;
    [Authored] public Slider? sld;
    [Authored] public Text? sldTimeText;
    /// <summary>The card's picture: the offered resource's icon, or the variant's sprite.</summary>
    [Authored] public Image? icon;
    [Authored] public List<Text> listTxt = new();
    [Authored] public TestOffers? testOffers;

    public bool isBtnActive;
    public float timeSinceLastDeActivationSeconds;
    public AdOfferVariant variant = AdOfferVariant.None;

    /// <summary>The island the offer reads; tests put a double here.</summary>
    public IAdOfferFacts facts = new IslandAdOfferFacts();

    private readonly List<(ResourceType type, float amount)> _candidates = new();
    private readonly Dictionary<string, object?> _offerPayload = new();
    private Func<Vector2>? _getPos;
    private Action<Vector2>? _setPos;
    private Action? _slidIn, _slidOut, _trace, _single, _double, _five, _wheel, _choice, _onTestsReady;
    private Func<int>? _draw;
    private int _shownSecond = -1;
    private bool _noAdsOwned;

    private static readonly string[] SecondTexts = MakeSecondTexts(100);

    private static string[] MakeSecondTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private bool HasCard => offerCard is { IsAlive: true };

    /// <summary>The offer's part of the set-up: its parts, its interval and the delay of its first show.</summary>
    private void InitOffer(bool firstSetUpEver)
    {
        if (offerCard is { IsAlive: true } card)
        {
            btn ??= card.GetComponent<Button>();
            sld ??= card.GetComponentInChildren<Slider>(includeInactive: true);
            sldTimeText ??= sld?.GetComponentInChildren<Text>(includeInactive: true);
            btnDescriptionText ??= card.GetComponentInChildren<Text>(includeInactive: true);
            _getPos = () => card.anchoredPosition;
            _setPos = v => card.anchoredPosition = v;
            PrepareCard();
        }
        testOffers ??= Service<TestOffers>.Get();
        _slidIn = OnSlidIn;
        _slidOut = OnSlidOut;
        _trace = static () => Log.Info("btn.onClick");
        _single = () => TakeOffer(AdsOffer.RandomResource);
        _double = () => TakeOffer(AdsOffer.DoubleRandomResource);
        _five = () => TakeOffer(AdsOffer.FiveRandomResource);
        _wheel = static () => Service<IAdWheelOpener>.Get()?.Open();
        _choice = static () => Service<ChooseRewardWindow>.Get()?.Open();
        _draw = () => testOffers?.GetRandomOffer() ?? -1;
        // The shown offer's writer is a static field: reading it now builds it here, not at the first offer, in play.
        _writeShown = ShownOffer.Write;
        if (btn is not null) btn.interactable = false;
        HideList();

        if (ABTestingSystem.isReady) ApplyIntervalByBridges(true);
        else
        {
            _onTestsReady = () => ApplyIntervalByBridges(true);
            ABTestingSystem.OnTestsReadyToUse += _onTestsReady;
        }
        _noAdsOwned = NoAdsState.IsOwned;
        if (_noAdsOwned) showUpIntervalSeconds = NoAdsShowUpInterval;
        timeSinceLastDeActivationSeconds = showUpIntervalSeconds
                                           - (firstSetUpEver ? firstSessionDelaySeconds : timeToFirstInSessionActivationSeconds);
        var console = DebugConsole.Current;
        console.AddAction(OfferAction, BringOfferNow, DebugGroup);
        foreach (var (name, offers, multi) in VariantCohorts)
            console.AddAction(VariantActionPrefix + name, () => BringVariant(offers, multi), ABTestsDebugActions.Group);
    }

    /// <summary>Characters an offer's description gets room for at set-up ("+12.5K Gold", a choice's line).</summary>
    internal const int CardTextRoom = 48;

    /// <summary>
    /// Gives the card's parts room for what an offer puts on them, while the card is still hidden: its first
    /// appearance, in play, then grows no list (the labels' characters and glyphs, the button's listeners).
    /// </summary>
    internal void PrepareCard()
    {
        btnDescriptionText?.ReserveChars(CardTextRoom);
        btnDescriptionText?.ReserveGlyphs(CardTextRoom);
        // Seconds from the active time down to 0.
        sldTimeText?.ReserveGlyphs(4);
        // The trace and the variant's action.
        btn?.onClick.Reserve(4);
    }

    public const string VariantActionPrefix = "Ad offer cohort: ";

    /// <summary>The cohorts of the offer tests that give each variant without a draw.</summary>
    public static readonly (string name, int offers, int multi)[] VariantCohorts =
    [
        ("single resource", 0, 0), ("two resources", 0, 2), ("five resources", 0, 3), ("wheel", 1, 0), ("choice", 2, 0),
    ];

    /// <summary>The testers' way to every variant: the player's cohorts of the offer tests are set, and the offer comes at once.</summary>
    private void BringVariant(int offers, int multi)
    {
        if (ABTestingSystem.Instance is not { IsAlive: true } hub) return;
        hub.adsOffers.CurrentCohort = offers;
        hub.adsOffersMultiRewards.CurrentCohort = multi;
        hub.adsOffersDoubleRewards.CurrentCohort = 0;
        if (isBtnActive)
        {
            // The next offer takes the new cohorts; this one leaves first.
            DeactivateAdButton(false);
            timeSinceLastDeActivationSeconds = showUpIntervalSeconds;
            return;
        }
        BringOfferNow();
    }

    protected override void OnDestroy()
    {
        if (_onTestsReady is not null) ABTestingSystem.OnTestsReadyToUse -= _onTestsReady;
    }

    /// <summary>In its cohort the interval follows the built bridges (and so, at set-up, the first session's delay).</summary>
    public void ApplyIntervalByBridges(bool atSetUp)
    {
        if (!ABTestingSystem.GetIntervalByBridgesCohort()) return;
        showUpIntervalSeconds = RewardedBalance.GetShowUpIntervalByBridge(facts.BuiltBridges);
        if (atSetUp) firstSessionDelaySeconds = showUpIntervalSeconds;
    }

    public void ChangeShowUpInterval(float seconds) => showUpIntervalSeconds = seconds;

    /// <summary>The console's shortcut: the next offer comes at once, with an ad ready.</summary>
    private void BringOfferNow()
    {
        if (isBtnActive) return;
        if (!AdsSdkWrapper.IsRewardedAvailable()) AdsSdkWrapper.Load(AdsSdkWrapper.rewardedAdUnit);
        timeSinceLastDeActivationSeconds = showUpIntervalSeconds;
        ActivateAdButton();
    }

    /// <summary>One frame of the offer cycle.</summary>
    private void StepOffer()
    {
        if (Time.FrameCount % 60 == 0) FollowNoAds();
        if (Tweens.IsTweening(HudSlideTween.Id)) return;
        if (Time.FrameCount % LoadEveryFrames == 0)
        {
            if (!AdsSdkWrapper.IsRewardedAvailable()) AdsSdkWrapper.Load(AdsSdkWrapper.rewardedAdUnit);
            if (ABTestingSystem.GetSeparateAdUnits() && !AdsSdkWrapper.IsRewardedAvailable(AdsSdkWrapper.SeparateUnit()))
                AdsSdkWrapper.Load(AdsSdkWrapper.SeparateUnit());
        }
        if (!HasCard) return;
        if (!isBtnActive)
        {
            timeSinceLastDeActivationSeconds += Time.DeltaTime;
            if (Time.FrameCount % 60 == 0 && MayShow()) ActivateAdButton();
            return;
        }
        if (sld is null) return;
        sld.value -= Time.DeltaTime;
        ShowSeconds(sld.value);
        if (sld.value > 0f) return;
        DeactivateAdButton(true);
        if (ABTestingSystem.GetAdsRewardRecalc()) testOffers?.ProcessOffer(false);
    }

    /// <summary>No-ads bought: offers come every minute; no-ads run out: back to the default interval.</summary>
    private void FollowNoAds()
    {
        var owned = NoAdsState.IsOwned;
        if (owned == _noAdsOwned) return;
        _noAdsOwned = owned;
        showUpIntervalSeconds = owned ? NoAdsShowUpInterval : DefaultShowUpInterval;
    }

    private bool MayShow() =>
        !ABTestingSystem.GetNoRewardedAdButtonCohort()
        && timeSinceLastDeActivationSeconds >= showUpIntervalSeconds
        && offerCard!.GameObject.ActiveInHierarchy
        && (AdsSdkWrapper.IsRewardedAvailable(AdsSdkWrapper.DefaultUnit())
            || (ABTestingSystem.GetSeparateAdUnits() && AdsSdkWrapper.IsRewardedAvailable(AdsSdkWrapper.SeparateUnit())));

    private void ShowSeconds(float value)
    {
        var second = Math.Max(0, (int)value);
        if (second == _shownSecond || sldTimeText is null) return;
        _shownSecond = second;
        sldTimeText.text = second < SecondTexts.Length ? SecondTexts[second] : second.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Chooses the reward and the variant and slides the card in.</summary>
    public void ActivateAdButton()
    {
        if (isBtnActive || !HasCard || Tweens.IsTweening(HudSlideTween.Id)) return;
        if (ABTestingSystem.GetAdsRewardRecalc()) SetRecalcedReward();
        else SetNewAdReward();
        Report("RewardedAdOffered", ResourceTypes.GetName(rewardRes), null);
        var card = offerCard!;
        Tweens.To(_getPos!, _setPos!, card.anchoredPosition + new Vector2(SlideDistance, 0f), 0.5f)
            .SetEase(Ease.OutBack).SetId(HudSlideTween.Id).OnComplete(_slidIn!);
        for (var i = 0; i < 2; i++)
            card.Transform.DOScale(1.1f, 0.3f).SetLoops(6, LoopType.Yoyo).SetEase(Ease.InCubic)
                .SetDelay((i == 0 ? 0.3f : 0.7f) * activeTimeSeconds);
        ReportShown();
        SetTypeOffer(ABTestingSystem.GetAdsOffersCohort());
    }

    private void OnSlidIn()
    {
        isBtnActive = true;
        if (btn is not null) btn.interactable = true;
        if (sld is null) return;
        sld.maxValue = activeTimeSeconds;
        sld.value = activeTimeSeconds;
        _shownSecond = -1;
        ShowSeconds(sld.value);
    }

    /// <summary>Slides the card out: reported as skipped when its time ran out.</summary>
    public void DeactivateAdButton(bool deactivatedByTimer)
    {
        if (!isBtnActive || !HasCard || Tweens.IsTweening(HudSlideTween.Id)) return;
        if (deactivatedByTimer) Report("RewardedAdOfferSkipped", ResourceTypes.GetName(rewardRes), null);
        isBtnActive = false;
        if (btn is not null) btn.interactable = false;
        timeSinceLastDeActivationSeconds = 0f;
        Tweens.To(_getPos!, _setPos!, offerCard!.anchoredPosition - new Vector2(SlideDistance, 0f), 0.3f)
            .SetEase(Ease.InBack).SetId(HudSlideTween.Id).OnComplete(_slidOut!);
    }

    private void OnSlidOut()
    {
        if (HasCard) offerCard!.Transform.DOKill(complete: true);
        HideList();
    }

    private void HideList()
    {
        foreach (var line in listTxt) if (line is { IsAlive: true }) line.GameObject.SetActive(false);
    }

    /// <summary>"Replay" {"AdOffers": {"Show": {"type|amount": {"Playtime", "Position"}}}}, straight to the analytics SDK.</summary>
    internal void ReportShown()
    {
        if (Service<Player>.Get() is not { IsAlive: true } hero) return;
        try
        {
            var clock = Service<IncomeHelper>.Get();
            var shown = new ShownOffer(rewardRes, rewardAmont, clock is { IsAlive: true } ? (float)clock.PlayTime : 0f, hero.Transform.Position);
            OutsideServices.Current.AnalyticsSdk.ReportEvent("Replay", shown, _writeShown ?? ShownOffer.Write);
        }
        catch (Exception e)
        {
            Log.Warning("The ad offer was not reported: " + e.Message);
        }
    }

    private JsonPayload<ShownOffer>? _writeShown;

    /// <summary>What the "Replay" event of a shown offer says, written straight into its line: an offer comes every minute or so.</summary>
    internal readonly record struct ShownOffer(ResourceType Type, float Amount, float Playtime, Vector3 At)
    {
        public static readonly JsonPayload<ShownOffer> Write = static (w, s) => s.WriteTo(w);

        private void WriteTo(System.Text.Json.Utf8JsonWriter w)
        {
            Span<char> chars = stackalloc char[128];
            w.WriteStartObject();
            w.WriteStartObject("AdOffers");
            w.WriteStartObject("Show");
            var n = 0;
            // The key reads as string.Format("{0}|{1}") would write it, the position as "({0:F2}, {1:F2}, {2:F2})".
            if (SpanText.Append(chars, ref n, ResourceTypes.GetName(Type)) && SpanText.Append(chars, ref n, "|") && SpanText.Append(chars, ref n, Amount))
                w.WriteStartObject(chars[..n]);
            else w.WriteStartObject(string.Format(CultureInfo.InvariantCulture, "{0}|{1}", ResourceTypes.GetName(Type), Amount));
            w.WritePropertyName("Playtime");
            JsonValues.WriteNumber(w, Playtime);
            n = 0;
            if (SpanText.Append(chars, ref n, "(") && SpanText.Append(chars, ref n, At.X, "F2") && SpanText.Append(chars, ref n, ", ")
                && SpanText.Append(chars, ref n, At.Y, "F2") && SpanText.Append(chars, ref n, ", ") && SpanText.Append(chars, ref n, At.Z, "F2")
                && SpanText.Append(chars, ref n, ")"))
                w.WriteString("Position", chars[..n]);
            else w.WriteString("Position", string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", At.X, At.Y, At.Z));
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }

    /// <summary>The random choice of the single reward, sized and written on the card.</summary>
    public void SetNewAdReward()
    {
        BotGPM.instance?.CalcGPD();
        rewardRes = AdOfferRules.RandomChoice(possibleRewards, facts, Engine.Current.Random);
        SizeReward();
    }

    /// <summary>The weighted choice of the single reward, sized and written on the card.</summary>
    public void SetRecalcedReward()
    {
        BotGPM.instance?.CalcGPD();
        testOffers ??= Service<TestOffers>.Get();
        if (testOffers is null)
        {
            SetNewAdReward();
            return;
        }
        testOffers.UpdateWeights(possibleRewards, facts);
        rewardRes = AdOfferRules.WeightedChoice(possibleRewards, facts, _draw ??= () => testOffers?.GetRandomOffer() ?? -1);
        SizeReward();
    }

    private void SizeReward()
    {
        rewardAmont = AdOfferRules.Amount(rewardRes, facts);
        if (btnDescriptionText is null) return;
        // As characters: a new offer comes every minute or so, each with its own amount.
        Span<char> chars = stackalloc char[256];
        var n = 0;
        if (CostExtensions.AppendCostEntry(chars, ref n, rewardRes, rewardAmont, true)) btnDescriptionText.SetText(chars[..n]);
        else btnDescriptionText.text = new Cost(rewardRes, rewardAmont).ToStringCost(true);
    }

    /// <summary>Sets the variant of the offer by the cohorts, and what a click does.</summary>
    public void SetTypeOffer(int numberCohort)
    {
        btn?.onClick.RemoveAllListeners();
        if (_trace is not null) btn?.onClick.AddListener(_trace);
        var cohorts = new AdOfferCohorts(numberCohort, ABTestingSystem.GetAdsOffersMultiRewardsCohort(), ABTestingSystem.GetAdsOffersDoubleRewardsCohort());
        Apply(AdOfferRules.Variant(cohorts, Engine.Current.Random));
    }

    /// <summary>Shows a variant on the card. The wheel without its window, and the two- and five-resource variants without enough types, offer the single resource instead.</summary>
    public void Apply(AdOfferVariant chosen)
    {
        var ui = Service<UiData>.Get();
        // Only the five-resource list hides the picture, and only while its lines show.
        if (icon is not null) icon.GameObject.SetActive(true);
        HideList();
        if (chosen == AdOfferVariant.Wheel && Service<IAdWheelOpener>.Get() is null) chosen = AdOfferVariant.Single;
        if (chosen == AdOfferVariant.Double && !SetDoubleReward()) chosen = AdOfferVariant.Single;
        if (chosen == AdOfferVariant.Five && !SetFiveResourseReward()) chosen = AdOfferVariant.Single;
        variant = chosen;
        switch (chosen)
        {
            case AdOfferVariant.Wheel:
                Picture(ui?.addWheelBtn);
                Describe("");
                Click(_wheel);
                offer = AdsOffer.SpinWheel;
                break;
            case AdOfferVariant.Choice:
                Describe(LocalizeTextStyle.GetLocalizedString(ChoiceTextKey));
                Picture(ui?.addRewardBtn);
                Service<ChooseRewardWindow>.Get()?.InitView();
                Click(_choice);
                offer = AdsOffer.ChooseReward;
                break;
            case AdOfferVariant.Double:
                Picture(ui?.addRewardBtn);
                Click(_double);
                offer = AdsOffer.DoubleRandomResource;
                break;
            case AdOfferVariant.Five:
                Picture(ui?.addRewardBtn);
                Click(_five);
                offer = AdsOffer.FiveRandomResource;
                break;
            case AdOfferVariant.Single:
                if (ABTestingSystem.GetAdsRewardRecalcIcon()) Picture(ResourcesData.Current?.GetIcon(rewardRes) ?? ResourceTypes.GetName(rewardRes));
                else Picture(ui?.addRewardBtn);
                Click(_single);
                offer = AdsOffer.RandomResource;
                break;
        }
    }

    private void Picture(string? sprite)
    {
        if (icon is not null && !string.IsNullOrEmpty(sprite)) icon.sprite = sprite;
    }

    private void Describe(string text)
    {
        if (btnDescriptionText is not null) btnDescriptionText.text = text;
    }

    private void Click(Action? action)
    {
        if (action is not null) btn?.onClick.AddListener(action);
    }

    private void TakeOffer(AdsOffer taken)
    {
        ShowRewardedAds(taken, null);
        DeactivateAdButton(false);
    }

    /// <summary>Prepares the two-resource reward: false when fewer than two types can be offered.</summary>
    public bool SetDoubleReward()
    {
        AdOfferRules.Candidates(possibleRewards, facts, _candidates);
        Log.Info("Double reward candidates: " + _candidates.Count.ToString(CultureInfo.InvariantCulture));
        if (!AdOfferRules.DoubleReward(_candidates, Engine.Current.Random, doubleReward)) return false;
        Describe(doubleReward.ToStringCost(true));
        return true;
    }

    /// <summary>Prepares the five-resource reward and its lines: false when no type can be offered.</summary>
    public bool SetFiveResourseReward()
    {
        AdOfferRules.Candidates(possibleRewards, facts, _candidates);
        AdOfferRules.FiveReward(_candidates, fiveResourceReward);
        if (_candidates.Count == 0) return false;
        Describe("");
        if (_candidates.Count <= 2)
        {
            Describe(fiveResourceReward.ToStringCost(true));
            return true;
        }
        if (icon is not null) icon.GameObject.SetActive(false);
        var line = AdOfferRules.FirstListLine(_candidates.Count);
        foreach (var (type, _) in _candidates)
        {
            // The content check keeps the list long enough; a shorter one shows what fits.
            if (line >= listTxt.Count) break;
            if (listTxt[line] is { IsAlive: true } text)
            {
                text.text = new Cost(type, fiveResourceReward[type]).ToStringCost(false);
                text.GameObject.SetActive(true);
            }
            line++;
        }
        return true;
    }
}
