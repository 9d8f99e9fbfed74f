using Dornak.Features.Analytics;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Promo;

/// <summary>
/// The install offer: another app of ours with the rewards for installing it. Until the device has the app the
/// window offers its install link; once it has, the claim button credits the rewards once (the claimed flag is
/// saved with the game) and the offer ends.
/// </summary>
public sealed class PromoAdWindow : AWindow
{
    public const string ShowKey = "VardelosAnalytics__PROMOWINDOWSHOW";
    public const string OpenKey = "VardelosAnalytics__PROMOWINDOWOPEN";
    public const string RewardKey = "VardelosAnalytics__PROMOWINDOWREWARD";
    public const string TimeKey = "PromoWindowTime";
    public const string OfferKey = "PromoWindowOffer";
    public const string RewardedPrefix = "PromoOfferRewarded_";
    public const string AmountKey = "promo_reward_amount";

    // Written with the window's template (tools/scenes/make_promo.py).
    [Authored] public Button? installButton, claimButton;
    [Authored] public Text? promoText;
    [Authored] public RectTransform? rewardsGroup;
    [Authored] public Template? rewardTemplate;
    [Authored] public Image? icon;
    [Authored] public PromoConfig? config;

    public Player? player;
    /// <summary>The promotion button's object: hidden while an install offer is shown.</summary>
    public GameObject? promoAdButton;
    public PromoConfig.PromoWindowData? promoData;
    public PromoConfig.OfferData? currentPromo;

    public SavableInt showEvents = null!, openEvents = null!, rewardEvents = null!;
    /// <summary>The offer period's end as a clock number; 0 after a claim. Shared with the offer's HUD button.</summary>
    public readonly SavableFloat endTime = new(TimeKey) { LocalOnly = true };
    /// <summary>The name of the offer shown last; empty once it ended or was claimed.</summary>
    public readonly SavableString shownOffer = new(OfferKey) { LocalOnly = true };
    private readonly Dictionary<PromoConfig.OfferData, SavableBool> _rewarded = new();
    private readonly HashSet<PromoConfig.OfferData> _current = new();
    private Action<SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PromoAdWindow>.Set(this);
        showEvents = new SavableInt(ShowKey);
        openEvents = new SavableInt(OpenKey);
        rewardEvents = new SavableInt(RewardKey);
        installButton?.onClick.AddListener(PromoUrlOpen);
        claimButton?.onClick.AddListener(PromoReward);
        _onLanguage = _ => { if (IsVisible) RefreshView(); };
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<PromoAdWindow>.Get(), this)) Service<PromoAdWindow>.Set(null);
    }

    protected override void Start()
    {
        currentPromo = null;
        promoAdButton = GameObject.FindObjectOfType<PromoAdButton>(includeInactive: true)?.GameObject;
        player = Service<Player>.Get();
        promoData = config?.promoWindowData;
        if (!new SavableInt(Ads.RewardedAdButton.FirstSessionKey) { LocalOnly = true }.IsStored)
        {
            showEvents.Value = 0;
            openEvents.Value = 0;
            rewardEvents.Value = 0;
        }
        if (promoData is null || (promoData.offerList.Count == 0 && promoData.defaultOffer is null))
            GameObject.FindObjectOfType<PromoWindowButton>(includeInactive: true)?.GameObject.SetActive(false);
        var console = DebugConsole.Current;
        console.AddAction("Install offer window", () => { if (FindOffer() is not null) Open(); }, WindowsDebugActions.Group);
        if (promoData is null) return;
        foreach (var offer in promoData.offerList)
        {
            var o = offer;
            console.AddAction("Mark " + o.gameName + " installed", () =>
            {
                PromoServices.MarkInstalled(o.bundleID);
                if (IsVisible) RefreshView();
            }, PromoWindowButton.DebugGroup);
        }
    }

    /// <summary>Whether the offer's rewards were claimed; saved with the game, so a claim stays claimed across runs.</summary>
    public SavableBool Rewarded(PromoConfig.OfferData offer)
    {
        if (!_rewarded.TryGetValue(offer, out var flag)) _rewarded[offer] = flag = new SavableBool(RewardedPrefix + offer.gameName);
        return flag;
    }

    /// <summary>Some offer of the list is not claimed yet.</summary>
    public bool HasValidOffer()
    {
        if (promoData is null) return false;
        foreach (var offer in promoData.offerList)
            if (!Rewarded(offer).Value) return true;
        return false;
    }

    public PromoConfig.OfferData? FindOffer()
    {
        if (promoData is null) return null;
        return currentPromo = PromoRules.FindOffer(promoData.offerList, shownOffer.IsStored ? shownOffer.Value : null,
            o => o.isCurrent || _current.Contains(o), o => Rewarded(o).Value, Engine.Current.Random);
    }

    public override void RefreshView()
    {
        if (FindOffer() is not { } offer) return;
        promoAdButton?.SetActive(false);
        if (promoText is not null) promoText.text = LocalizeTextStyle.GetLocalizedString(offer.gameName);
        if (icon is not null) icon.sprite = offer.icon;
        if (rewardsGroup is not null && rewardTemplate is not null)
        {
            foreach (var child in rewardsGroup.Transform.Children.ToList()) Destroy(child.GameObject);
            var wallet = ResourcesData.Of(player);
            var amountText = LocalizeTextStyle.GetLocalizedString(AmountKey);
            foreach (var reward in offer.offerRewards)
            {
                var line = rewardTemplate.Instantiate(rewardsGroup.Transform);
                foreach (var image in line.GetComponentsInChildren<Image>())
                    if (image.GameObject.Name == "Icon") image.sprite = wallet?.GetIcon(reward.resourceType) ?? "";
                foreach (var text in line.GetComponentsInChildren<Text>())
                    if (text.GameObject.Name == "Amount") text.text = amountText.Replace("<amount>", reward.resourceAmount.Format());
            }
        }
        _current.Add(offer);
        var installed = PromoServices.IsAppInstalled(offer.bundleID);
        installButton?.GameObject.SetActive(!installed);
        claimButton?.GameObject.SetActive(installed);
    }

    public override void Open()
    {
        RefreshView();
        base.Open();
        if (currentPromo is not null) shownOffer.Value = currentPromo.gameName;
        showEvents.Value++;
        VardelosAnalytics.Report("Promo", "PromoWindow", "ShowEvents", InvariantText.Of(showEvents.Value));
    }

    /// <summary>The install button: the offer's install link.</summary>
    public void PromoUrlOpen()
    {
        if (currentPromo is null) return;
        PromoServices.Open(currentPromo.androidURL);
        openEvents.Value++;
        VardelosAnalytics.Report("Promo", "PromoWindow", "OpenEvents", InvariantText.Of(openEvents.Value));
        RefreshView();
    }

    /// <summary>The claim button: the rewards once the app is installed; the window closes either way.</summary>
    public void PromoReward()
    {
        if (currentPromo is { } offer && PromoServices.IsAppInstalled(offer.bundleID) && !Rewarded(offer).Value
            && ResourcesData.Of(player) is { } wallet)
        {
            // Claimed first, so no second press or re-entry can credit it again.
            Rewarded(offer).Value = true;
            PromoRules.Credit(wallet, offer.offerRewards);
            rewardEvents.Value++;
            offer.isCurrent = false;
            _current.Remove(offer);
            currentPromo = null;
            endTime.Value = 0f;
            shownOffer.Value = "";
            SavableStore.Flush();
            VardelosAnalytics.Report("Promo", "PromoWindow", "RewardEvents", InvariantText.Of(rewardEvents.Value));
        }
        WindowOrder.Close(this);
    }

    // An app installed while the game was away shows its claim button on return.
    protected override void OnApplicationPause(bool paused) { if (IsVisible) RefreshView(); }

    protected override void OnApplicationFocus(bool focus) { if (IsVisible) RefreshView(); }
}
