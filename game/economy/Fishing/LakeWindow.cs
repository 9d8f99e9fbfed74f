using System.Globalization;
using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Analytics;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// The window of a lake: without a rod and a bait equipped it says so; with both it leads to the fishing screen, or,
/// once the lake's tries are spent, counts down to its refill and offers two more tries for an ad.
/// </summary>
public class LakeWindow : AWindow
{
    public const string RefreshReason = "Lake refresh";

    [Authored] public GameObject? noRodWindow;
    [Authored] public GameObject? startGameWindow;
    /// <summary>The no-tries panel with the countdown and the ad button.</summary>
    [Authored] public GameObject? reloadGO;
    [Authored] public Button? startGame;
    [Authored] public Button? refreshButton;
    /// <summary>The crystal refresh, where the scene offers one.</summary>
    [Authored] public Button? buyRefreshButton;
    [Authored] public float delayShowBtn = 1.5f;
    [Authored] public Cost price = new();

    public FishingLake? lakeData;
    public SavableBool isFirstOpen = null!;
    /// <summary>Crystal refreshes since the last refill by time.</summary>
    public SavableInt refreshChain = null!;
    public ResourcesData? playersResources;
    /// <summary>The countdown last shown.</summary>
    public string shownTime = "";
    /// <summary>Unscaled seconds until the first opening's buttons become usable; below 0 when not waiting.</summary>
    public float firstOpenDelay = -1f;

    private Action? _openGame, _watchAd, _buyRefresh;

    public static LakeWindow? Current => Service<LakeWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        Service<LakeWindow>.Set(this);
        isFirstOpen = new SavableBool("fishing_first_open", true);
        refreshChain = new SavableInt("fishing_refresh_chain", 0);
        _openGame ??= OpenGame;
        _watchAd ??= WatchAd;
        _buyRefresh ??= () => BuyRefresh();
        startGame?.onClick.AddListener(_openGame);
        buyRefreshButton?.onClick.AddListener(_buyRefresh);
        Enabled = false;
    }

    private ResourcesData? Wallet => playersResources ??= ResourcesData.Of(Service<Player>.Get());

    /// <summary>Binds the window (and the fishing screen) to a lake; the ad button then asks for that lake's tries.</summary>
    public void SetData(FishingLake lake)
    {
        FishingWindow.Current?.SetData(lake);
        lakeData = lake;
        if (refreshButton is null) return;
        refreshButton.onClick.RemoveAllListeners();
        refreshButton.onClick.AddListener(_watchAd!);
    }

    private void WatchAd()
    {
        if (lakeData is { } lake) Service<RewardedAdButton>.Get()?.ShowRewardedAds(AdsOffer.AddFishingTry, lake);
    }

    public override void Open()
    {
        base.Open();
        Enabled = true;
        if (!FishingRules.HasRodAndBait(Service<Player>.Get()?.Inventory?.tools)) OpenRodWindow();
        else OpenGameWindow();
    }

    public void OpenRodWindow()
    {
        SetScale(noRodWindow, true);
        SetScale(startGameWindow, false);
    }

    private static void SetScale(GameObject? go, bool shown)
    {
        if (go is not null) go.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    public void OpenGameWindow()
    {
        SetScale(noRodWindow, false);
        SetScale(startGameWindow, true);
        if (closeButton is not null) closeButton.interactable = false;
        if (startGame is not null) startGame.interactable = false;
        RefreshGameWindow(lakeData?.RemainingSeconds(FloatExtension.UtcNowSeconds()) ?? 0);
        if (isFirstOpen.Value) firstOpenDelay = delayShowBtn;
        else
        {
            if (startGame is not null) startGame.interactable = lakeData is { tries: > 0 };
            if (closeButton is not null) closeButton.interactable = true;
        }
    }

    protected override void Update()
    {
        if (firstOpenDelay < 0f) return;
        firstOpenDelay -= Time.UnscaledDeltaTime;
        if (firstOpenDelay >= 0f) return;
        isFirstOpen.Value = false;
        if (startGame is not null) startGame.interactable = lakeData is { tries: > 0 };
        if (closeButton is not null) closeButton.interactable = true;
    }

    /// <summary>Leaves the lake window for the fishing screen.</summary>
    public void OpenGame()
    {
        if (lakeData is not { tries: > 0 }) return;
        Close();
        if (FishingWindow.Current is { } fishing)
        {
            fishing.SetData(lakeData);
            if (!fishing.IsVisible) fishing.Open();
        }
    }

    /// <summary>The tries state: usable start with tries left; else the countdown, the ad button (when an ad is ready).</summary>
    public void RefreshGameWindow(long remainingSeconds)
    {
        if (lakeData is { tries: > 0 })
        {
            SetScale(reloadGO, false);
            if (!isFirstOpen.Value && startGame is not null) startGame.interactable = true;
            return;
        }
        SetScale(reloadGO, true);
        if (refreshButton is not null) refreshButton.interactable = AdsSdkWrapper.IsRewardedAvailable();
        shownTime = FishingRules.Countdown(remainingSeconds);
        style?.SetVariable("time", shownTime);
        style?.ApplyStyle("Default");
        if (startGame is not null) startGame.interactable = false;
    }

    /// <summary>
    /// Refills the lake to 4 tries for the crystal price. The whole price must be held and is charged whole, whatever
    /// it holds besides crystals; false and no change otherwise.
    /// </summary>
    public bool BuyRefresh()
    {
        if (lakeData is not { } lake || Wallet is not { } wallet) return false;
        if (!wallet.TrySub(price, RefreshReason).Paid) return false;
        refreshChain.Value += 1;
        lake.tries = FishingRules.RefilledTries;
        RefreshGameWindow(0);
        VardelosAnalytics.Report("Crystals", new Dictionary<string, object?>
        {
            ["Spends"] = string.Format(CultureInfo.InvariantCulture, "RefreshLake: {0}, Price: {1}", lake.zoneID, price[ResourceType.Crystal]),
        });
        return true;
    }

    public override void Close()
    {
        // The first opening's wait ends with the window: the next opening is a later one.
        if (firstOpenDelay >= 0f)
        {
            firstOpenDelay = 0f;
            Update();
        }
        base.Close();
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<LakeWindow>.Get(), this)) Service<LakeWindow>.Set(null);
    }
}
