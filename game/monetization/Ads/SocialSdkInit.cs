using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Ads;

/// <summary>
/// The social SDK check of the rewarded-ad set-up: when the social SDK is initialised, advertiser tracking
/// and advertiser-id collection are switched on and the rewarded-ad button is set up with it; otherwise the
/// button is set up without it.
/// </summary>
public sealed class SocialSdkInit : Behaviour
{
    public void Init()
    {
        var button = GameObject.FindObjectOfType<RewardedAdButton>(includeInactive: true);
        var social = Engine.Current.GetModule<OutsideServices>()?.Social;
        if (social is { IsInitialized: true })
        {
            social.SetAdvertiserTrackingEnabled(true);
            social.SetAdvertiserIdCollectionEnabled(true);
            button?.Init(true);
            return;
        }
        Log.Info("SocialSdkInit: the social SDK is not initialised; the rewarded ads start without it");
        button?.Init(false);
    }
}
