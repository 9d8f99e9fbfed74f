using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Medals;

/// <summary>
/// The medal shop: a tab per tier, a row per medal of the shown tier, and the button that buys a random medal of
/// that tier for its ingots. It stands in the home scene from the start, because the medals' bonuses reach the hero
/// on its first frame.
/// </summary>
public class MedalsWindow : AWindow
{
    public const string MenuId = "medals";
    public const string TitleKey = "medals_title";
    public const string DebugGroup = "Medals";

    [Authored] public Template? medalView;
    [Authored] public MedalsData? data;
    [Authored] public Button? bronze;
    [Authored] public Button? silver;
    [Authored] public Button? gold;
    [Authored] public Button? buyRandom;
    [Authored] public Text? costView;
    [Authored] public RectTransform? root;
    public readonly List<MedalView> medalViews = new();
    public Player? player;
    public Cost cost = new();
    public SavableInt? bronzeBought;
    public SavableInt? silverBought;
    public SavableInt? goldBought;
    /// <summary>The tier shown now.</summary>
    public MedalType shownTier = MedalType.Bronze;
    private bool _started;

    public static MedalsWindow? Current => Service<MedalsWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<MedalsWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        if (ReferenceEquals(Service<MedalsWindow>.Get(), this)) Service<MedalsWindow>.Set(null);
    }

    protected override void Start()
    {
        Init();
        var console = DebugConsole.Current;
        console.AddAction("Medals window", RequestOpen, DebugGroup);
        console.AddAction("Medal simulation: bronze", () => FreeBuy(MedalType.Bronze), DebugGroup);
        console.AddAction("Medal simulation: silver", () => FreeBuy(MedalType.Silver), DebugGroup);
        console.AddAction("Medal simulation: gold", () => FreeBuy(MedalType.Gold), DebugGroup);
    }

    /// <summary>The counters, the medals and their bonuses on the hero, the tabs, and the bronze tier shown.</summary>
    public void Init()
    {
        if (_started) return;
        _started = true;
        bronzeBought = new SavableInt("bronzeBought");
        silverBought = new SavableInt("silverBought");
        goldBought = new SavableInt("goldBought");
        player = Service<Player>.Get();
        data?.Init(player);
        Bind(bronze, MedalType.Bronze);
        Bind(silver, MedalType.Silver);
        Bind(gold, MedalType.Gold);
        InitViews(MedalType.Bronze);
    }

    private void Bind(Button? tab, MedalType tier)
    {
        if (tab is null) return;
        tab.onClick.RemoveAllListeners();
        tab.onClick.AddListener(() => InitViews(tier));
    }

    public static void RequestOpen() =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Medals, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    private ResourcesData? Wallet => ResourcesData.Of(player);

    /// <summary>The purchase counter of a tier; <c>Silver</c> and <c>Bronze</c> have their own, any other value counts as gold.</summary>
    public SavableInt Counter(MedalType tier)
    {
        Init();
        return tier switch
        {
            MedalType.Silver => silverBought!,
            MedalType.Bronze => bronzeBought!,
            _ => goldBought!,
        };
    }

    public Cost GetCost(MedalType tier) => MedalPurchase.Price(tier, Counter(tier));

    /// <summary>Shows a tier: its rows replace the shown ones and the buy button buys in it from now on.</summary>
    public void InitViews(MedalType tier)
    {
        Init();
        shownTier = tier;
        foreach (var view in medalViews)
            if (view.IsAlive) Destroy(view.GameObject);
        medalViews.Clear();
        if (buyRandom is not null)
        {
            buyRandom.onClick.RemoveAllListeners();
            buyRandom.onClick.AddListener(() => BuyRandom(tier));
        }
        cost = GetCost(tier);
        ShowCost();
        ShowTabs();
        if (data is null || medalView is null || root is null) return;
        var statsData = player is { IsAlive: true } ? player.PlayerStats.statsData : null;
        foreach (var medal in data.Of(tier))
        {
            var go = medalView.Instantiate(root.Transform);
            go.SetActive(true);
            var view = go.GetComponent<MedalView>()!;
            view.Init(medal, data, statsData);
            medalViews.Add(view);
        }
    }

    private void ShowTabs()
    {
        if (data is null) return;
        Tint(bronze, MedalType.Bronze);
        Tint(silver, MedalType.Silver);
        Tint(gold, MedalType.Gold);
    }

    private void Tint(Button? tab, MedalType tier)
    {
        if (tab?.GetComponent<Image>() is not { } img || data is null) return;
        var c = data.ColorOf(tier);
        img.color = tier == shownTier ? c : new Color(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f, 1f);
    }

    private void ShowCost()
    {
        if (costView is null) return;
        var wallet = Wallet;
        var sold = data is null || !MedalPurchase.AllAtTop(data.Of(shownTier));
        costView.text = !sold ? "-" : wallet is not null ? cost.ToColoredCost(wallet, false, false).Trim() : cost.ToStringCost(false);
        if (buyRandom is not null) buyRandom.interactable = sold;
    }

    /// <summary>Buys one random medal of the tier when the wallet covers its price; otherwise nothing happens.</summary>
    public Payment BuyRandom(MedalType tier)
    {
        Init();
        if (data is null) return Payment.Refused(PaymentRefusal.NotOffered);
        var paid = MedalPurchase.Buy(Wallet, data.Of(tier), tier, Counter(tier), Engine.Current.Random, out _);
        cost = GetCost(tier);
        ShowCost();
        return paid;
    }

    /// <summary>The debug console's medal simulation: the tier's counter and a random medal rise, nothing is paid.</summary>
    public Medal? FreeBuy(MedalType tier)
    {
        Init();
        if (data is null) return null;
        var medal = MedalPurchase.FreeBuy(data.Of(tier), Counter(tier), Engine.Current.Random);
        if (tier == shownTier)
        {
            cost = GetCost(tier);
            ShowCost();
        }
        return medal;
    }

    public override void Open()
    {
        Init();
        base.Open();
        cost = GetCost(shownTier);
        ShowCost();
        Listen(true);
    }

    public override void Close()
    {
        base.Close();
        Listen(false);
    }

    private static readonly ResourceType[] Ingots = { ResourceType.BronzeIgnot, ResourceType.SilverIgnot, ResourceType.GoldIgnot };
    private Action? _onIngots;
    private ResourcesData? _listened;

    /// <summary>While open, the price's colour follows the ingots held (ingots won elsewhere turn it white at once).</summary>
    private void Listen(bool on)
    {
        if (_listened is not null && _onIngots is not null)
            foreach (var t in Ingots) _listened.GetResource(t).ValueChanged -= _onIngots;
        _listened = null;
        if (!on || Wallet is not { } wallet) return;
        _onIngots ??= ShowCost;
        foreach (var t in Ingots) wallet.GetResource(t).ValueChanged += _onIngots;
        _listened = wallet;
    }
}
