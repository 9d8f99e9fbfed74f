using Dornak.Features.Ads;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Triggers;

/// <summary>
/// Shown from its first frame while no rewarded ad is ready (asked every 300th frame); once one is ready it hides,
/// and having stopped it does not show itself again.
/// </summary>
public class EnableIfNoRewardedeAvailable : Behaviour
{
    protected override void Start() => GameObject.SetActive(true);

    protected override void Update()
    {
        if (Time.FrameCount % 300 != 0) return;
        GameObject.SetActive(!IsRewardedAvailable());
    }

    private static bool IsRewardedAvailable()
    {
        if (Engine.Current.GetModule<OutsideServices>() is not { } services) return false;
        var unit = services.Settings.GetString("rewardedAdUnit", RewardedAdButton.DefaultAdUnit);
        return services.Ads.IsInitialized && services.Ads.IsAdReady(AdFormat.Rewarded, unit);
    }
}
