using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// The fish trader's window: the exchanger turns every fish the hero holds into sushi at fixed rates, and the shop
/// sells rods and baits one after another (rod 1, bait 1, rod 2...), showing every one bought and the next to buy. The
/// shop's places are the tool shop's own: a rod bought in either is bought in both.
/// </summary>
public class FishTraderWindow : AWindow
{
    public const string ExchangeReason = "Converter";

    [Authored] public Button? exchangerOpen;
    [Authored] public Button? shopOpen;
    [Authored] public CanvasGroup? exchangerCg;
    [Authored] public CanvasGroup? shopCg;
    [Authored] public Button? exchangeButton;
    [Authored] public Text? sushiResult;
    [Authored] public List<ResourceType> typesForExchange = new();
    [Authored] public FishConfig? config;
    [Authored] public Template? toolEntryViewTemplate;
    [Authored] public RectTransform? itemsRoot;
    [Authored] public ToolConfig? toolConfig;
    [Authored] public ScrollRect? scroll;

    public readonly List<ToolEntryView> views = new();
    public Player? player;
    public SavableBool isFirsOpen = null!;
    private Action<ToolEntry>? _onBuy;
    private bool _toolsInited;
    /// <summary>The list scrolls to its bottom on the frame after it was built.</summary>
    private bool _scrollPending;

    public static FishTraderWindow? Current => Service<FishTraderWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        Service<FishTraderWindow>.Set(this);
        isFirsOpen = new SavableBool("FishTraderWindow_first", true);
        exchangerOpen?.onClick.AddListener(OpenExchanger);
        shopOpen?.onClick.AddListener(OpenShop);
        exchangeButton?.onClick.AddListener(Exchange);
        Enabled = false;
    }

    private ResourcesData? Wallet => ResourcesData.Of(player ??= Service<Player>.Get());

    public override void Open()
    {
        base.Open();
        Enabled = true;
        if (isFirsOpen.Value) OpenShop();
        else OpenExchanger();
    }

    public override void Close()
    {
        base.Close();
        Enabled = false;
    }

    public void OpenShop()
    {
        isFirsOpen.Value = false;
        if (exchangerCg is not null) WindowExtension.SetActive(exchangerCg, false);
        if (shopCg is not null) WindowExtension.SetActive(shopCg, true);
        if (exchangerOpen is not null) exchangerOpen.interactable = true;
        if (shopOpen is not null) shopOpen.interactable = false;
        CreateViews();
    }

    public void OpenExchanger()
    {
        if (shopCg is not null) WindowExtension.SetActive(shopCg, false);
        if (exchangerCg is not null) WindowExtension.SetActive(exchangerCg, true);
        if (exchangerOpen is not null) exchangerOpen.interactable = false;
        if (shopOpen is not null) shopOpen.interactable = true;
        UpdateExchangeView();
    }

    /// <summary>The sushi every held fish would give.</summary>
    public float SushiTotal()
    {
        if (Wallet is not { } wallet || config is null) return 0f;
        var total = 0f;
        foreach (var type in typesForExchange)
            total += wallet[type] * (config.sushiReward.TryGetValue(type, out var v) ? v : 0);
        return total;
    }

    public void UpdateExchangeView()
    {
        if (sushiResult is not null) sushiResult.text = SushiTotal().Format();
    }

    /// <summary>Takes every fish of the exchanger's kinds and gives their sushi; nothing at all when they give none.</summary>
    public void Exchange()
    {
        if (Wallet is not { } wallet || config is null) return;
        var spend = new Cost();
        var total = 0f;
        foreach (var type in typesForExchange)
        {
            var held = wallet[type];
            spend[type] = held;
            total += held * (config.sushiReward.TryGetValue(type, out var v) ? v : 0);
        }
        if (total <= 0f) return;
        LootChain.ShowReward(Service<NewItem>.Get(), new ResourcesLoot(ResourceType.Sushi, total), player);
        wallet.Add(ResourceType.Sushi, total, ExchangeReason);
        wallet.Sub(spend, ExchangeReason);
        UpdateExchangeView();
    }

    /// <summary>The shop's places: rods and baits by their number, a rod before the bait of the same number.</summary>
    public List<ToolEntry> Entries()
    {
        var config = toolConfig ?? Service<ToolConfig>.Get();
        if (config is null) return new List<ToolEntry>();
        if (!_toolsInited && config.fishingRodToolEntries.Exists(e => e.isBought is null))
            config.Init(player ??= Service<Player>.Get());
        _toolsInited = true;
        return config.fishingRodToolEntries.Concat(config.fishingBaitToolEntries).OrderBy(e => e.entryNum).ToList();
    }

    /// <summary>Every bought place and the first not bought, the list scrolled to its end.</summary>
    public void CreateViews()
    {
        CleanViews();
        InitViews(Entries());
        _scrollPending = true;
    }

    public void InitViews(List<ToolEntry> entries)
    {
        if (itemsRoot is null || toolEntryViewTemplate is null) return;
        _onBuy ??= OnBuy;
        foreach (var entry in entries)
        {
            var view = ToolEntryView.Create(toolEntryViewTemplate, itemsRoot.Transform);
            view.Init(entry);
            view.onBuy += _onBuy;
            views.Add(view);
            if (!entry.isBought.Value) break;
        }
    }

    public void CleanViews()
    {
        foreach (var v in views)
        {
            if (_onBuy is not null) v.onBuy -= _onBuy;
            if (v.IsAlive) Destroy(v.GameObject);
        }
        views.Clear();
    }

    protected override void Update()
    {
        if (!_scrollPending) return;
        _scrollPending = false;
        if (scroll is not null) scroll.verticalNormalizedPosition = 0f;
    }

    /// <summary>Buys a place: the wallet must cover it; the tool joins the hero's tools and the shop shows the next.</summary>
    public void OnBuy(ToolEntry entry)
    {
        var paid = ToolPurchase.Buy(Wallet, entry);
        if (!paid.Paid) return;
        var bought = ToolEntry.CreateItem(player, entry.entryNum - 1, entry.statType, entry.configType);
        var inventory = player?.Inventory ?? Service<Inventory>.Get();
        inventory?.Add(bought, inventory.tools);
        GiveItem(bought);
        CreateViews();
    }

    /// <summary>Shows the bought tool; a rod or bait is reported with the minutes played.</summary>
    public void GiveItem(Tool tool)
    {
        LootChain.ShowItem(Service<NewItem>.Get(), tool);
        if (!ToolTables.IsFishing(tool.configType)) return;
        var minutes = Service<IncomeHelper>.Get() is { IsAlive: true } clock ? clock.GetCountMinit() : 0;
        VardelosAnalytics.Report(FishingController.ReportEvent, new Dictionary<string, object?>
        {
            ["Items"] = new Dictionary<string, object?>
            {
                [tool.configType.ToString()] = new Dictionary<string, object?>
                {
                    [tool.tier.ToString(CultureInfo.InvariantCulture)] = string.Format(CultureInfo.InvariantCulture, "PlayTime {0}", minutes),
                },
            },
        });
    }

    protected override void OnDestroy()
    {
        CleanViews();
        if (ReferenceEquals(Service<FishTraderWindow>.Get(), this)) Service<FishTraderWindow>.Set(null);
    }
}
