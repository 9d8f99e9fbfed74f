using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.UI;
using Qor.Foundation.Scripts.Styles;

namespace KorvelGames.Expeditions;

/// <summary>
/// Debug console actions of the expeditions ("Expeditions" group): energy in and out, the confirm window with and
/// without a price, three presented rewards, and the game's UTC clock moved on (every wall-clock feature follows it).
/// </summary>
public class ExpeditionsDebugActions : Behaviour
{
    public const string Group = "Expeditions";
    public const string Reason = "Cheats";
    public const float InteractionPrice = 40f;

    /// <summary>How many times a confirmed interaction ran.</summary>
    public int interactionsDone;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Add 50 expedition energy", () => ResourcesData.Current?.Add(ResourceType.ExpeditionsEnergy, 50f, Reason), Group);
        console.AddAction("Spend 30 expedition energy", () => Spend(30f), Group);
        console.AddAction("Spend all expedition energy", () => Spend(ResourcesData.Current?[ResourceType.ExpeditionsEnergy] ?? 0f), Group);
        console.AddAction("Confirm window with a price", () => OpenConfirm(new Cost(ResourceType.ExpeditionsEnergy, InteractionPrice)), Group);
        console.AddAction("Confirm window without a price", () => OpenConfirm(null), Group);
        console.AddAction("Present three rewards", PresentThreeRewards, Group);
        // The text walk over every window reaches the presentation through the windows' group.
        console.AddAction("Expedition rewards", PresentThreeRewards, WindowsDebugActions.Group);
        console.AddAction("Expedition energy speed-up", SpeedUp, Group);
        // Until the mode's entry button comes, the zones are entered from here (registered once the home island stands,
        // so a command-line action waits for the start-up to end).
        console.AddAction("Enter expedition zone 1", () => Service<Dornak.Features.Locations.BootLoader>.Get()?.Boot(Dornak.Features.Locations.Location.ExpeditionsZone1), Group);
        console.AddAction("Clock: one hour later", () => ShiftedClock.MoveForward(Engine.Current, TimeSpan.FromHours(1)), Group);
        console.AddAction("Clock: to the next 00:00 UTC",
            () => ShiftedClock.MoveForward(Engine.Current, ShiftedClock.UntilNextMidnight(Engine.Current.Clock.UtcNow)), Group);
    }

    /// <summary>A point every 5 s instead of every 180 s, to watch the bar fill.</summary>
    private static void SpeedUp() =>
        Service<EnergyRestorer>.Get()?.ChangeConfig(new EnergyRestorerConfig { incrementValue = 1, restoreTimeSeconds = 5, maxValue = 150 });

    private static void Spend(float amount)
    {
        if (amount <= 0f) return;
        ResourcesData.Current?.TryTake(ResourceType.ExpeditionsEnergy, amount, Reason);
    }

    private void OpenConfirm(ICost? price) =>
        Service<InteractionConfirmWindow>.Get()?.Open(
            LocalizeTextStyle.GetLocalizedString("expeditions_debug_thing"),
            LocalizeTextStyle.GetLocalizedString("expeditions_debug_thing_info"),
            LocalizeTextStyle.GetLocalizedString("expeditions_debug_thing_question"),
            Interact, price);

    private void Interact()
    {
        interactionsDone++;
        Service<NoticeWindow>.Get()?.Open(LocalizeTextStyle.GetLocalizedString("expeditions_debug_thing_done"));
    }

    /// <summary>A gold amount, a freshly drawn item and crystals, credited at once and shown one by one.</summary>
    public static List<ILootable> ThreeRewards()
    {
        var item = new RandomItemLoot { isSpecificRarity = true, rarity = Rarity.Rare };
        item.Regenerate();
        return [new ResourcesLoot(ResourceType.Gold, 1500f), item, new ResourcesLoot(ResourceType.Crystal, 25f)];
    }

    private static void PresentThreeRewards()
    {
        var window = Service<RewardPresentationWindow>.Get();
        if (window is null) return;
        window.SetRewards(ThreeRewards(), collect: true);
        window.Open();
    }
}
