using Dornak.Features.PiggyBank;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Subscriptions;

/// <summary>
/// The console's handles on the subscription: the store stand-in renews, ends or trials it, the day's step runs at
/// once, and the offer, the daily reward and the piggy bank open from the "Windows" group.
/// </summary>
public sealed class SubscriptionDebugActions : Behaviour
{
    public const string Group = "Subscription";
    public const float DebugPiggyGold = 1000f;

    private static LocalStore? Store => Engine.Current.GetModule<OutsideServices>()?.Store;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Renew subscription", Renew, Group);
        console.AddAction("End subscription", End, Group);
        console.AddAction("Cancel renewal", static () => { foreach (var id in SubscriptionUIController.Products) Store?.CancelSubscription(id); }, Group);
        console.AddAction("Next subscription is a trial", static () => { if (Store is { } s) s.OfferFreeTrial = true; }, Group);
        console.AddAction("Run the daily step", static () => Service<SubscriptionUIController>.Get()?.DailyStep(Utils.FloatExtension.UtcNowSeconds()), Group);
        console.AddAction("Piggy bank: enemy gold 1000", static () => Service<PiggyBankWindow>.Get()?.OnEnemyGoldCollected(DebugPiggyGold), Group);
        console.AddAction("Validate purchases", static () => GameObject.FindObjectOfType<EntitlementListener>()?.ValidatePurchases(), Group);
        console.AddAction("Subscription offer", static () => Service<SubscriptionWindow>.Get()?.Open(), WindowsDebugActions.Group);
        console.AddAction("Piggy bank", static () => Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
            { type = WindowType.PiggyBank, buttonType = WindowButtonType.Open, mode = WindowMode.Single }), WindowsDebugActions.Group);
        console.AddAction("Subscription daily reward", static () => Service<SubsDailyRewardWindow>.Get()?.ShowDailyReaward(100, 50, 5, null), WindowsDebugActions.Group);
    }

    private static void Renew()
    {
        if (Store is not { } store) return;
        var any = false;
        foreach (var id in SubscriptionUIController.Products) any |= store.RenewSubscription(id);
        if (!any) Log.Info("No running subscription to renew");
    }

    /// <summary>Ends every running subscription, as a lapsed payment does, and lets the game find out as on a focus.</summary>
    private static void End()
    {
        if (Store is not { } store) return;
        foreach (var id in SubscriptionUIController.Products) store.EndSubscription(id);
        GameObject.FindObjectOfType<SampleIAPManager>()?.CheckSubscription();
    }
}
