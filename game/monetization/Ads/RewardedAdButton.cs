using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Ads;

/// <summary>The offer kinds of rewarded ads. Numbers are scene data: never renumber.</summary>
public enum AdsOffer
{
    ChooseReward = 0,
    AddFishingTry = 9,
}

/// <summary>
/// A rewarded-ad offer button. Set up with <see cref="AdsOffer.ChooseReward"/> it draws the
/// choose-reward window's rewards and its button opens that window; the window's claim asks for the
/// ad, and the granted choice is presented in the reward window.
/// </summary>
public class RewardedAdButton : Behaviour
{
    public const string ReasonPrefix = "RewardedAdButton ";

    [Authored] public AdsOffer offer = AdsOffer.ChooseReward;
    [Authored] public Button? button;
    private bool _initialised;

    protected override void Awake() => Service<RewardedAdButton>.Set(this);

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        if (offer == AdsOffer.ChooseReward)
        {
            Service<ChooseRewardWindow>.Get()?.InitView();
            button?.onClick.AddListener(() => Service<ChooseRewardWindow>.Get()?.Open());
        }
    }

    /// <summary>One-time set-up; a second call does nothing.</summary>
    public void Init(bool socialSdkAvailable)
    {
        if (_initialised) return;
        _initialised = true;
    }

    /// <summary>
    /// Shows a rewarded ad for the offer and grants its reward once the ad has been watched. The ad
    /// itself comes with the rewarded-ad layer; until then the offer is granted at once, as with an
    /// active no-ads purchase.
    /// </summary>
    public void ShowRewardedAds(AdsOffer offer) => Grant(offer);

    private static void Grant(AdsOffer offer)
    {
        if (offer != AdsOffer.ChooseReward) return;
        var window = Service<ChooseRewardWindow>.Get();
        if (window is null || !window.IsAlive) return;
        var (type, amount) = window.GetPlayerChoise();
        if (amount <= 0f) return;
        var cost = new Cost();
        cost.resources[type] = amount;
        Service<RewardLootWindow>.Get()?.ShowAndCollectLoot(cost, ReasonPrefix + offer);
    }
}
