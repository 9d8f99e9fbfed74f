using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ABTests;
using Dornak.Platform;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ExpeditionStore;

/// <summary>
/// A zone reduced to its store: a ready hub over stored cohorts, a wallet, the purchase service over the stand-in store
/// (the shipped catalogue), rewarded ads that the stand-in plays, the energy restorer (up to 150), the reward
/// presentation, the store window with a resource listing (40 energy for 100 gold and 50 silver), an item listing (a
/// random item for 300 silver and 500 gold), a coin pack ("zql.expcoinspack.1", 100 gold coins), an ad listing (20
/// energy, or 40 in the second cohort) and an ad-or-purchase listing; the low-energy offer window; the sliding button.
/// </summary>
public sealed class StoreWorld : IDisposable
{
    public const string CoinPack = "zql.expcoinspack.1";
    public const string OtherPack = "zql.expcoinspack.2";
    public readonly ResourcesData Wallet = new();
    /// <summary>
    /// A folder of its own for each world keeps stored data from leaking between tests.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dornak-store-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The order matters: files are written before the services are given their folder, saved
    /// values before the components that use them are added, and the scene comes last, once ads and
    /// purchases are ready. The extra listings have no effect when loadStore is false.
    /// </summary>
    public StoreWorld(int adsRewardCohort = 0, bool loadStore = true, string? extraListings = null)
    {
        // The engine gets its own content folder because the lines below copy and write files into
        // it, overwriting what is there.
        T = new CoreTestEngine(ownContent: true);
        var shipped = ContentPaths.Resolve(null);
        File.Copy(Path.Combine(shipped, "store-catalogue.json"), Path.Combine(T.ContentRoot, "store-catalogue.json"), overwrite: true);
        File.WriteAllText(Path.Combine(T.ContentRoot, "remote-config.json"), "{}");
        File.WriteAllText(Path.Combine(T.ContentRoot, "settings.json"), """{ "standInLatencySeconds": 0.2 }""");
        Services = new OutsideServices(T.Engine, T.ContentRoot, _dataDir, logDir: null, web: new FakeWeb());
        T.Engine.SetModule(Services);
        ResourcesInitializer.Initialize(Wallet);
        new SavableBool(EnergyRestorer.FirstInteractionKey, true).Value = false;
        // With the last restore stored as now, the restorer starts with no past time to make up
        // for, which would shift the energy balances.
        new SavableLong(EnergyRestorer.LastRestoreTimeKey).Value = Now;
        new GameObject("Analytics").AddComponent<VardelosAnalytics>();
        // The cohort selects between the paired rewards of the scene: 0 gives 20 for the ad
        // listing and 15 for the sliding button, 1 gives 40 and 30.
        StoredCohorts.StartHub(T, ("ExpeditionsAdsReward", adsRewardCohort));
        AdsSdkWrapper.Initialize(null);
        AdsSdkWrapper.Load(AdsSdkWrapper.rewardedAdUnit);
        Manager = new GameObject("Store").AddComponent<SampleIAPManager>();
        new GameObject("Restorer").AddComponent<EnergyRestorer>();
        // Both waits are bounded and labelled, so a start that never completes fails here by name
        // and not later as a wrong balance.
        Assert.True(T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 600), "store");
        // Arguments are evaluated from left to right, so the message tells whether the ads had
        // initialised by the end of the wait.
        Assert.True(T.Engine.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600), "ads " + AdsSdkWrapper.IsInitialized);
        if (loadStore) LoadStore(extraListings: extraListings);
    }

    /// <summary>
    /// RestartPurchases replaces this object, so a reference kept from before a restart points to
    /// the destroyed one.
    /// </summary>
    public SampleIAPManager Manager { get; private set; }
    public static long Now => FloatExtension.UtcNowSeconds();
    public CoreTestEngine T { get; }
    public OutsideServices Services { get; }
    public LocalStore Store => (LocalStore)Services.Store;
    public AutoDialogs Dialogs => (AutoDialogs)Services.Dialogs;

    /// <summary>
    /// The invariant culture keeps a decimal point in the JSON; under a culture with a decimal
    /// comma, 0.5 would become 0,5 and break it.
    /// </summary>
    public static string Loot(string type, float amount) =>
        $$"""{ "type": "ResourcesLoot", "resourceType": "{{type}}", "amount": {{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }""";

    /// <summary>
    /// Keys and amounts go into two parallel arrays paired by position: 100 gold and 50 silver give
    /// the two names in one and [100, 50] in the other. Their order shows on screen, as the item
    /// page displays the first entry.
    /// </summary>
    private static string Cost(params (string Type, float Amount)[] entries) =>
        $$"""{ "resources": { "keyData": [{{string.Join(", ", entries.Select(e => "\"" + e.Type + "\""))}}], "valueData": [{{string.Join(", ", entries.Select(e => e.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)))}}] } }""";

    /// <summary>Loads the store's scene (as entering a zone does).</summary>
    public void LoadStore(string name = "Store", string? extraListings = null)
    {
        // Parts of the scene find each other by id through "ref" entries, so an id renamed here
        // must change at each reference. The extra listings are pasted straight after the last
        // child of the store window, so the text must begin with a comma; null adds nothing.
        T.WriteScene(name, $$"""
            { "objects": [
              { "name": "Windows", "components": [ { "type": "EcsInstaller", "systems": [ { "type": "WindowSystem" } ] } ] },
              { "name": "Presentation", "components": [ { "type": "RectTransform" }, { "type": "CanvasGroup" }, { "type": "RewardPresentationWindow" } ] },
              { "name": "Store Window", "components": [ { "type": "RectTransform" }, { "type": "CanvasGroup" }, { "type": "ExpeditionsStoreWindow" },
                  { "type": "WindowProvider", "value": { "type": "ExpeditionsStore" } } ],
                "children": [
                  { "name": "Energy", "components": [ { "type": "Button" }, { "type": "StoreLot", "id": "energyLot", "iconImage": { "ref": "energyIcon" },
                      "amountText": { "ref": "energyAmount" }, "priceText": { "ref": "energyPrice" }, "failureMessageBox": { "ref": "energyFail" },
                      "lootable": {{Loot("ExpeditionsEnergy", 40)}}, "cost": {{Cost(("Gold", 100), ("ExpeditionsCoinSilver", 50))}} } ],
                    "children": [
                      { "name": "Icon", "components": [ { "type": "Image", "id": "energyIcon" } ] },
                      { "name": "Amount", "components": [ { "type": "Text", "id": "energyAmount" } ] },
                      { "name": "Price", "components": [ { "type": "Text", "id": "energyPrice" } ] },
                      { "name": "Failure", "id": "energyFail", "active": false } ] },
                  { "name": "Item", "components": [ { "type": "Button" }, { "type": "StoreLot", "id": "itemLot", "itemPage": { "ref": "page" },
                      "lootable": { "type": "RandomItemLoot" }, "cost": {{Cost(("ExpeditionsCoinSilver", 300), ("Gold", 500))}} } ] },
                  { "name": "Item Page", "components": [ { "type": "ExpeditionsStoreItemPage", "id": "page", "root": { "ref": "pageRoot" },
                      "priceText": { "ref": "pagePrice" }, "buyButton": { "ref": "pageBuy" } } ],
                    "children": [ { "name": "Root", "id": "pageRoot", "active": false, "children": [
                      { "name": "Price", "components": [ { "type": "Text", "id": "pagePrice" } ] },
                      { "name": "Buy", "components": [ { "type": "Button", "id": "pageBuy" } ] } ] } ] },
                  { "name": "Coins", "components": [ { "type": "Button" }, { "type": "IapStoreLot", "id": "coinsLot", "productId": "{{CoinPack}}", "priceText": { "ref": "coinPrice" },
                      "lootable": {{Loot("ExpeditionsCoinGold", 100)}} } ],
                    "children": [ { "name": "Price", "components": [ { "type": "Text", "id": "coinPrice" } ] } ] },
                  { "name": "Ad", "components": [ { "type": "Button" }, { "type": "AdvertisingStoreLot", "timerPanel": { "ref": "adPanel" },
                      "timerText": { "ref": "adTimer" }, "lootable": {{Loot("ExpeditionsEnergy", 20)}}, "lootableB": {{Loot("ExpeditionsEnergy", 40)}} } ],
                    "children": [ { "name": "Panel", "id": "adPanel", "active": false, "children": [
                      { "name": "Timer", "components": [ { "type": "Text", "id": "adTimer" } ] } ] } ] },
                  { "name": "Ad Or Pack", "components": [ { "type": "Button" }, { "type": "IapAdvertisingLot", "productId": "{{OtherPack}}",
                      "lastRewardedKey": "Expeditions_special_offer_last", "timerPanel": { "ref": "iaPanel" }, "timerText": { "ref": "iaTimer" },
                      "adButton": { "ref": "iaAd" }, "priceText": { "ref": "iaPrice" }, "lootable": {{Loot("ExpeditionsCoinSilver", 250)}} } ],
                    "children": [
                      { "name": "Price", "components": [ { "type": "Text", "id": "iaPrice" } ] },
                      { "name": "Watch", "components": [ { "type": "Button", "id": "iaAd" } ] },
                      { "name": "Panel", "id": "iaPanel", "active": false, "children": [
                        { "name": "Timer", "components": [ { "type": "Text", "id": "iaTimer" } ] } ] } ] }
                  {{extraListings ?? ""}}
                ] },
              { "name": "Offer Window", "components": [ { "type": "RectTransform" }, { "type": "CanvasGroup" }, { "type": "AdvertisingOfferWindow" },
                  { "type": "WindowProvider", "value": { "type": "ExpeditionsAdvertisingOffer" } } ] },
              { "name": "Ad Button Holder", "components": [ { "type": "RectTransform" }, { "type": "ExpeditionsRewardedAdButton", "button": { "ref": "slide" },
                  "timerText": { "ref": "slideTimer" }, "valueText": { "ref": "slideValue" }, "timerSlider": { "ref": "slideBar" },
                  "reward": {{Loot("ExpeditionsEnergy", 15)}}, "rewardB": {{Loot("ExpeditionsEnergy", 30)}} } ],
                "children": [ { "name": "Slide", "components": [ { "type": "RectTransform", "anchoredPosition": [-200, 0], "sizeDelta": [200, 80] }, { "type": "Button", "id": "slide" } ],
                  "children": [
                    { "name": "Timer", "components": [ { "type": "Text", "id": "slideTimer" } ] },
                    { "name": "Value", "components": [ { "type": "Text", "id": "slideValue" } ] },
                    { "name": "Bar", "components": [ { "type": "Slider", "id": "slideBar" } ] } ] } ] }
            ] }
            """);
        T.Engine.Scenes.LoadScene(name);
        T.Frame();
    }

    public void UnloadStore(string name = "Store")
    {
        // Unloading is asynchronous; the frames let it finish before a caller loads another store.
        T.Engine.Scenes.UnloadSceneAsync(name);
        T.Frames(3);
    }

    /// <summary>
    /// Looked up on every access, because a scene may be unloaded and loaded again during a test.
    /// Without a loaded store there is no window to return, and using the result fails.
    /// </summary>
    public ExpeditionsStoreWindow Window => Service<ExpeditionsStoreWindow>.Get()!;
    public AdvertisingOfferWindow Offer => Service<AdvertisingOfferWindow>.Get()!;
    public RewardPresentationWindow Presentation => Service<RewardPresentationWindow>.Get()!;
    /// <summary>
    /// Objects are found by name, so extra listings need names of their own, such as "Ad Twin".
    /// Inside this method T is the component type and hides the property T.
    /// </summary>
    public static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;
    public StoreLot EnergyLot => Find<StoreLot>("Energy");
    public StoreLot ItemLot => Find<StoreLot>("Item");
    public ExpeditionsStoreItemPage Page => Find<ExpeditionsStoreItemPage>("Item Page");
    public IapStoreLot Coins => Find<IapStoreLot>("Coins");
    public AdvertisingStoreLot Ad => Find<AdvertisingStoreLot>("Ad");
    public IapAdvertisingLot AdOrPack => Find<IapAdvertisingLot>("Ad Or Pack");
    public ExpeditionsRewardedAdButton Slider => Find<ExpeditionsRewardedAdButton>("Ad Button Holder");

    public float this[ResourceType type] => Wallet[type];

    /// <summary>
    /// This adds to the balance and does not set it: giving 400 gold and later 100 leaves 500.
    /// </summary>
    public void Give(ResourceType type, float amount) => Wallet.Add(type, amount, "setup");

    /// <summary>
    /// The frames after opening let the window and its listings update before a test presses their
    /// buttons.
    /// </summary>
    public void OpenStore()
    {
        Window.Open();
        T.Frames(20);
    }

    /// <summary>
    /// Runs game frames and the clock together at 60 frames a second, so 19.5 s is 1170 frames. To
    /// jump the clock without playing the frames, tests call AdvanceSeconds themselves.
    /// </summary>
    public void Seconds(double seconds)
    {
        // Rounding matters: a product that falls just below a whole number would lose a frame if
        // it were merely cast.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, so each frame already sees its new time.
            T.Clock.AdvanceSeconds(1.0 / 60);
            T.Frame();
        }
    }

    /// <summary>Buys through the store's dialog (the stand-in confirms) and lets the purchase arrive.</summary>
    public void Buy(string productId)
    {
        SampleIAPManager.BuyProductID(productId);
        // Two endings are accepted: the product is no longer pending, or a grant has failed
        // because no listing took it. The second lets tests buy with no store loaded.
        Assert.True(T.Engine.RunUntil(() => !Store.IsPending(productId) || Manager.FailedGrants > 0, 600));
        T.Frames(5);
    }

    /// <summary>The payloads of the "Expeditions" reports, as compact JSON.</summary>
    public List<string> Reports(string name = "Expeditions") =>
        Services.Analytics.Events.Where(e => e.Name == name).Select(e => e.Data?.ToString(Newtonsoft.Json.Formatting.None) ?? "").ToList();

    /// <summary>Ends this run's purchase service and starts another (a restart of the game, the store keeping what is pending).</summary>
    public void RestartPurchases()
    {
        // The services are left alone, so the store still holds its pending purchases. The frames
        // let the old manager go before the new one is added.
        EngineObject.Destroy(Manager.GameObject);
        T.Frames(2);
        Manager = new GameObject("Store 2").AddComponent<SampleIAPManager>();
        Assert.True(T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 600));
        T.Frames(2);
    }

    public void Dispose()
    {
        // The services were built on the engine, so they end first. The data folder is deleted
        // after both, and an IOException, which includes a folder that was never created, is
        // ignored.
        Services.Dispose();
        T.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
