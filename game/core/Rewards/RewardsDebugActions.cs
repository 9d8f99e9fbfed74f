/*
 * Registers console actions that drive the reward windows and the camera. Each action looks up its
 * service when run, not at registration, and does nothing if the lookup gives null.
 */
using Dornak.Features.Cameras;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Rewards;

/// <summary>Debug console actions that present rewards and move the camera ("Rewards" group).</summary>
public class RewardsDebugActions : Behaviour
{
    public const string Group = "Rewards";
    public const string Reason = "Cheats";

    /// <summary>Where "Camera focus" looks.</summary>
    [Authored] public Transform? focusPoint;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Reward resources", PresentResources, Group);
        console.AddAction("Reward 1000 gold", () => Service<RewardLootWindow>.Get()?.Debug(), Group);
        console.AddAction("Reward choice", PresentChoice, Group);
        console.AddAction("Claim reward", () => Service<RewardLootWindow>.Get()?.Claim(), Group);
        console.AddAction("Camera focus", () =>
        {
            if (focusPoint is not null) Service<CameraFollowSystem>.Get()?.MoveToTarget(focusPoint.Position);
        }, Group);
    }

    /// <summary>
    /// Four resources make four entries, at 0, 0.2, 0.4 and 0.6 s, and the buttons unlock at 4 *
    /// 0.2 + 0.25 = 1.05 s. If a reward is already on screen, this one queues behind it.
    /// </summary>
    private static void PresentResources()
    {
        var cost = new Cost();
        cost.resources[ResourceType.Gold] = 250f;
        cost.resources[ResourceType.Wood] = 40f;
        cost.resources[ResourceType.Stone] = 25f;
        cost.resources[ResourceType.MoonEssence] = 5f;
        Service<RewardLootWindow>.Get()?.ShowAndCollectLoot(cost, Reason);
    }

    private static void PresentChoice()
    {
        var window = Service<ChooseRewardWindow>.Get();
        if (window is null) return;
        // Must come before Open, which builds its cells from the drawn list; skipping it would
        // show the previous draw again.
        window.InitView();
        window.Open();
    }
}
