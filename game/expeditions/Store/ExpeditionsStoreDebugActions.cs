using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>The console's way to the zone's store (group "Expeditions"): its windows, the sliding button, low energy.</summary>
public class ExpeditionsStoreDebugActions : Behaviour
{
    public const string LowEnergyReason = "Debug low energy";

    protected override void Awake()
    {
        var console = DebugConsole.Current;
        console.AddAction("Expedition store window", static () => Toggle(WindowType.ExpeditionsStore), ZoneHud.DebugGroup);
        console.AddAction("Ad offer window", static () => Toggle(WindowType.ExpeditionsAdvertisingOffer), ZoneHud.DebugGroup);
        console.AddAction("Slide in the ad button", static () =>
        {
            if (GameObject.FindObjectOfType<ExpeditionsRewardedAdButton>() is not { } b || b.IsShowing) return;
            if (!b.isInitialized) b.Initialize();
            b.Show();
        }, ZoneHud.DebugGroup);
        console.AddAction("Spend energy to the offer's threshold", SpendToThreshold, ZoneHud.DebugGroup);
    }

    /// <summary>Takes the expedition energy down to a fifth of the maximum, as play would (the offer is then due).</summary>
    private static void SpendToThreshold()
    {
        if (ResourcesData.Current is not { } wallet || Service<EnergyRestorer>.Get() is not { IsAlive: true } restorer) return;
        var target = MathF.Floor(restorer.MaxValue * 0.2f);
        var held = wallet[ResourceType.ExpeditionsEnergy];
        if (held > target) wallet.TryTake(ResourceType.ExpeditionsEnergy, held - target, LowEnergyReason);
    }

    private static void Toggle(WindowType type) =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = type, buttonType = WindowButtonType.Both, mode = WindowMode.Single });
}
