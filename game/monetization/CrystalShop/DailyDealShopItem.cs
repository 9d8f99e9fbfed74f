using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>A daily-deal item of the shop: its event is for the scene to bind; the game itself neither raises nor hears it.</summary>
public sealed class DailyDealShopItem : Behaviour
{
    [Authored] public float amount;
    [Authored] public Button? btn;

    private sealed class RunStatics
    {
        public Action? OnClaimedDailyBtnDoIAPShop;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static event Action? OnClaimedDailyBtnDoIAPShop
    {
        add => Statics.OnClaimedDailyBtnDoIAPShop += value;
        remove => Statics.OnClaimedDailyBtnDoIAPShop -= value;
    }
}
