/*
 * Buys packs with console commands in a booted game and compares wallet balances around the
 * purchases. The constructor boots to the loaded home and then waits for SampleIAPManager to
 * initialise, so the test starts with the store up. The test is one long run on one wallet, so the
 * expected crystal gain builds up from 550 to 950 to 1150. Restoring comes last, through Restore,
 * which works the settings window by clicks.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Store;

/// <summary>
/// The shipped island's store played through: packs bought through the store's dialog are granted once, a cancel
/// gives nothing, a promotion multiplies a crystal pack, and restoring from the settings window shows its result.
/// </summary>
public sealed class StorePlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("store", new BootOptions
    {
        Seed = 11,
        Preferences = store =>
        {
            store.SetInt(DebugConsole.PreferenceKey, 1);
            // The promotion double below stands in for the promotions; the first-launch one is over.
            store.SetString(PromotionBehaviour.WelcomingName, "0");
        },
    });

    private sealed class DoublePromotion : IPromotions
    {
        public float HasActivePromotion(bool execute) => 2f;
    }

    public StorePlaythroughTests()
    {
        _game.BootUntil(_game.HomeLoaded, 600);
        Assert.True(_game.RunUntil(() => SampleIAPManager.IsInitialized, 600));
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => ResourcesData.Current!;
    private AutoDialogs Dialogs => (AutoDialogs)_game.Services.Dialogs;

    private void Restore(PurchasesRestoredUIWindow window)
    {
        var settings = Service<Dornak.Features.Settings.SettingsWindow>.Get()!;
        // The settings window may still be open from an earlier restore in the same test, so it is
        // opened just when it is not showing.
        if (!settings.IsVisible) _game.Click("Settings Button", 30);
        Assert.True(settings.IsVisible, "settings window open");
        // Inactive objects are searched too, so a hidden button fails on the assertion below with
        // its message and not on a null.
        var button = GameObject.FindObjectOfType<RestorePurchasesButton>(includeInactive: true)!;
        Assert.True(button.GameObject.ActiveInHierarchy, "restore button shown");
        _game.Click(button.button!, 60);
        Assert.True(_game.RunUntil(() => window.IsVisible, 120));
    }

    [Fact]
    public void Packs_bought_through_the_dialog_are_granted_once_a_cancel_gives_nothing_and_restore_reports_its_result()
    {
        var crystals = Wallet[ResourceType.Crystal];
        _game.Console("Buy zql.crystallpack.2", 60);
        Assert.Equal(crystals + 550f, Wallet[ResourceType.Crystal]);
        // Two retry periods pass, so a purchase still waiting would be delivered again here and
        // raise the balance.
        _game.RunFrames(SampleIAPManager.RetryFrames * 2);
        Assert.Equal(crystals + 550f, Wallet[ResourceType.Crystal]);
        Assert.False(_game.Services.Store.IsPending("zql.crystallpack.2"));

        Dialogs.ConfirmPurchases = false;
        _game.Console("Buy zql.crystallpack.6", 60);
        Assert.Equal(crystals + 550f, Wallet[ResourceType.Crystal]);
        Dialogs.ConfirmPurchases = true;

        Service<IPromotions>.Set(new DoublePromotion());
        _game.Console("Buy zql.crystallpack.1", 60);
        // The promotion is removed before the next packs: the 200 crystals that come with the ads
        // pack below are expected undoubled.
        Service<IPromotions>.Set(null);
        Assert.Equal(crystals + 550f + 400f, Wallet[ResourceType.Crystal]);

        var coins = Wallet[ResourceType.AdsCoin];
        _game.Console("Buy zqln.adspack.1", 60);
        Assert.Equal(coins + 2000f, Wallet[ResourceType.AdsCoin]);
        Assert.Equal(crystals + 550f + 400f + 200f, Wallet[ResourceType.Crystal]);
        var scrolls = Wallet[ResourceType.PetScrollHero];
        _game.Console("Buy zql.epiccontractspack.3", 60);
        Assert.Equal(scrolls + 12f, Wallet[ResourceType.PetScrollHero]);

        var window = Service<PurchasesRestoredUIWindow>.Get()!;
        Restore(window);
        Assert.Equal(PurchasesRestoredUIWindow.Success, window.Result);
        Assert.Equal(PurchasesRestoredUIWindow.Success, window.styleContext!.GetVariable(PurchasesRestoredUIWindow.ResultVariable));
        // Consumables are not delivered again by a restore.
        Assert.Equal(scrolls + 12f, Wallet[ResourceType.PetScrollHero]);
        window.okButton!.onClick.Invoke();
        _game.RunFrames(30);
        Assert.False(window.IsVisible);

        // With the store's behaviour set to fail, the same clicks must still show the window, now
        // with the Nothing result.
        _game.Services.Store.Behaviour.Mode = StandInMode.Fail;
        Restore(window);
        Assert.Equal(PurchasesRestoredUIWindow.Nothing, window.Result);
    }
}
