using Dornak.Features.Bot.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.StarterPacks;

/// <summary>
/// The starter-pack window: it shows one pack at a time in the pack's style, starts every pack once the store and
/// the daily estimate are ready, and is where the store finds the pack a purchase confirms.
/// </summary>
public sealed class StarterPackCanvas : AWindow, IStarterPacks, IStarterPackWindow
{
    /// <summary>Unscaled seconds after the store and the estimate are ready until the packs are set up.</summary>
    public const float InitDelay = 3f;
    /// <summary>Unscaled seconds after that until the seventh pack follows a sixth bought earlier.</summary>
    public const float SeventhPackDelay = 8f;
    public const string SixthPack = "starterpack.6";
    public const string SeventhPack = "starterpack.7";

    [Authored] public List<StarterPackIAPBtn> btnsPack = new();
    [Authored] public StarterPackPreview? preview;
    public readonly List<ShowStarterPackBtn> btnsShowPack = new();
    public bool isSubscribedToIapManager;

    private Action? _onReady;
    private Action? _initPacks;
    private Action? _initSeventh;
    private Tween _initCall;
    private Tween _seventhCall;
    private bool _scheduled;

    /// <summary>The product whose pack the window shows, or empty.</summary>
    public string ShownProduct { get; private set; } = "";

    public override void OnCreate()
    {
        base.OnCreate();
        Service<StarterPackCanvas>.Set(this);
        Service<IStarterPacks>.Set(this);
        isSubscribedToIapManager = false;
        foreach (var b in btnsPack) b?.EnsurePack();
    }

    protected override void Start()
    {
        foreach (var hud in GameObject.FindObjectsOfType<ShowStarterPackBtn>())
        {
            btnsShowPack.Add(hud);
            if (PackOf(hud.productId) is { } pack)
            {
                pack.showStarterPackBtn = hud;
                hud.starterPack = pack;
            }
            hud.starterPackCanvas = this;
            // A pack its owner set up before this first frame keeps its button.
            var running = hud.starterPack is { IsInited: true, state: StarterPackState.Active };
            hud.SetShown(running);
            if (running) hud.StartTween();
        }
        Init();
        AddDebugActions();
    }

    public const string DebugGroup = "Starter packs";

    private void AddDebugActions()
    {
        var console = DebugConsole.Current;
        console.AddAction("Starter packs state", DescribePacks, DebugGroup);
        foreach (var b in btnsPack)
        {
            if (b?.starterPack is not { } pack) continue;
            console.AddAction("Offer " + pack.productId, () => DebugOffer(pack), DebugGroup);
        }
    }

    // Asked before the packs were set up, the offer waits for the set-up.
    private readonly List<StarterPack> _debugOffers = new();

    private void DebugOffer(StarterPack pack)
    {
        if (pack.IsInited) pack.DebugActivate(Utils.FloatExtension.UtcNowSeconds());
        else _debugOffers.Add(pack);
    }

    private void DescribePacks()
    {
        var now = Utils.FloatExtension.UtcNowSeconds();
        foreach (var b in btnsPack)
            if (b?.starterPack is { } p)
                Log.Info(p.IsInited
                    ? $"starter pack {p.productId}: {p.state}, waits for {p.buildName}, {(p.state == StarterPackState.Active ? p.TimeLeft(now) + " s left" : "")}"
                    : $"starter pack {p.productId}: not set up");
    }

    private StarterPack? PackOf(string productId)
    {
        foreach (var b in btnsPack)
            if (b is not null && b.starterPack is { } p && p.productId == productId) return p;
        return null;
    }

    /// <summary>Whether the store and the daily estimate can size and price the packs.</summary>
    public static bool ServicesReady => SampleIAPManager.IsInitialized && BotGPM.instance is { IsAlive: true, isInited: true };

    public void Init()
    {
        if (ServicesReady)
        {
            InitStarterPackBtn();
            return;
        }
        SubscribeToIapManager();
    }

    public void SubscribeToIapManager()
    {
        if (isSubscribedToIapManager) return;
        _onReady ??= InitStarterPackBtn;
        SampleIAPManager.OnInitializationComplete += _onReady;
        isSubscribedToIapManager = true;
    }

    /// <summary>Sets every pack up, once, a moment after both the store and the estimate are ready.</summary>
    public void InitStarterPackBtn()
    {
        if (!ServicesReady || _scheduled) return;
        _scheduled = true;
        _initPacks ??= InitPacks;
        _initCall = Tweens.DelayedCall(InitDelay, _initPacks, true);
    }

    private void InitPacks()
    {
        foreach (var button in btnsPack)
        {
            if (button?.starterPack is not { } pack) continue;
            if (!button.initManually) pack.Init(button, this);
            if (pack.productId.Contains(SixthPack, StringComparison.Ordinal) && pack.IsInited && pack.state == StarterPackState.Bought)
            {
                Log.Info("starter pack 2");
                _initSeventh ??= InitSeventh;
                _seventhCall.Kill();
                _seventhCall = Tweens.DelayedCall(SeventhPackDelay, _initSeventh, true);
            }
        }
        foreach (var pack in _debugOffers)
        {
            if (!pack.IsInited && GetIAPButton(pack.productId) is { } b) pack.Init(b, this);
            pack.DebugActivate(Utils.FloatExtension.UtcNowSeconds());
        }
        _debugOffers.Clear();
    }

    private void InitSeventh() => Offer(SeventhPack);

    public int CountActivePack()
    {
        var count = 0;
        foreach (var b in btnsPack)
            if (b?.starterPack is { IsInited: true, state: StarterPackState.Active }) count++;
        return count;
    }

    /// <summary>The first pack whose product id holds <paramref name="productID"/>.</summary>
    public StarterPack? GetStarterPack(string productID) => GetIAPButton(productID)?.starterPack;

    /// <summary>The first pack button whose pack's product id holds <paramref name="productID"/>.</summary>
    public StarterPackIAPBtn? GetIAPButton(string productID)
    {
        foreach (var b in btnsPack)
            if (b?.starterPack is { } p && p.productId.Contains(productID, StringComparison.Ordinal)) return b;
        return null;
    }

    /// <summary>
    /// The pack a purchase of <paramref name="productId"/> confirms: the pack of exactly that product first, and only
    /// then the first holding <paramref name="key"/>, so a purchase of one ad offer never confirms another's pack;
    /// a pack that sells nothing is never the one.
    /// </summary>
    public StarterPackIAPBtn? ButtonForPurchase(string productId, string key)
    {
        foreach (var b in btnsPack)
            if (b?.starterPack is { } p && p.productId == productId && StarterPackRewards.HasRewards(p.productId)) return b;
        foreach (var b in btnsPack)
            if (b?.starterPack is { } p && p.productId.Contains(key, StringComparison.Ordinal) && StarterPackRewards.HasRewards(p.productId)) return b;
        return null;
    }

    public void ConfirmPurchase(string productId, string key)
    {
        var button = ButtonForPurchase(productId, key)
            ?? throw new InvalidOperationException($"no starter pack sells {productId}");
        var pack = button.starterPack!;
        if (!pack.IsInited)
        {
            // Bought before the packs were set up (a purchase the store delivers again at start): set it up now, once
            // its amounts can be sized; until then the store keeps the purchase and offers it again.
            if (!ServicesReady) throw new InvalidOperationException($"starter pack {productId} cannot be set up yet");
            pack.Init(button, this);
            if (!pack.IsInited) throw new InvalidOperationException($"starter pack {productId} sells nothing");
        }
        pack.ConfirmPurchase();
    }

    public void Offer(string key) => GetStarterPack(key)?.Init(GetIAPButton(key), this);

    public void OpenPack(string productId)
    {
        if (!isVisible) Open();
        ShowPack(productId);
    }

    public void ClosePack()
    {
        if (isVisible) WindowOrder.Close(this);
    }

    /// <summary>Shows the pack of exactly <paramref name="productId"/> in its style; the other packs' buttons hide.</summary>
    public void ShowPack(string productId)
    {
        ShownProduct = productId;
        if (StarterPackRewards.StyleOf(productId) is { } s) style?.ApplyStyle(s);
        var pet = StarterPackRewards.PreviewOf(productId);
        (preview ?? Service<StarterPackPreview>.Get())?.Show(pet);
        foreach (var b in btnsPack)
            b?.SetShown(b.starterPack is { } p && p.productId == productId && p.state == StarterPackState.Active);
    }

    public override void RefreshView() { }

    protected override void OnDestroy()
    {
        _initCall.Kill();
        _seventhCall.Kill();
        if (isSubscribedToIapManager && _onReady is not null) SampleIAPManager.OnInitializationComplete -= _onReady;
        if (ReferenceEquals(Service<StarterPackCanvas>.Get(), this)) Service<StarterPackCanvas>.Set(null);
        if (ReferenceEquals(Service<IStarterPacks>.Get(), this)) Service<IStarterPacks>.Set(null);
    }
}
