using System.Globalization;
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Tools.Scripts;

/// <summary>One row of a ladder: the tool's cell, its stat, and the price button or the bought mark.</summary>
public class ToolEntryView : Behaviour
{
    public ItemView? cell;
    // Written with the row's template (tools/scenes/make_tools_window.py).
    [Authored] public Text? stat;
    [Authored] public Button? buyButton;
    [Authored] public Text? cost;
    [Authored] public Text? boughtText;
    public ToolEntry? entry;
    public event Action<ToolEntry>? onBuy;

    /// <summary>A row of <paramref name="row"/> under <paramref name="parent"/>, with an empty tool cell at its left.</summary>
    public static ToolEntryView Create(Template row, Transform parent)
    {
        var view = row.Instantiate<ToolEntryView>(parent);
        view.cell = ItemView.Create(view.Transform);
        view.cell.Transform.SetSiblingIndex(0);
        var cellRt = view.cell.GetComponent<RectTransform>()!;
        cellRt.anchorMin = cellRt.anchorMax = cellRt.pivot = new Vector2(0, 0.5f);
        cellRt.anchoredPosition = new Vector2(6, 0);
        view.buyButton?.onClick.AddListener(() => { if (view.entry is { } e) view.onBuy?.Invoke(e); });
        return view;
    }

    public void Init(ToolEntry shown)
    {
        entry = shown;
        var bought = shown.isBought.Value;
        buyButton?.GameObject.SetActive(!bought);
        boughtText?.GameObject.SetActive(bought);
        if (boughtText is not null) boughtText.text = LocalizeTextStyle.GetLocalizedString("tools_bought");
        if (cost is not null) cost.text = shown.cost.ToString();
        cell?.Init(shown.item, static _ => { });
        if (stat is not null && shown.item.stats.Count > 0)
        {
            var first = shown.item.stats[0];
            stat.text = LocalizeTextStyle.GetLocalizedString(StatView.NameKey(first.statType)) + " " +
                        first.Value.ToString("0.##", CultureInfo.CurrentCulture);
        }
    }
}

/// <summary>
/// The tool shop: one ladder at a time (shovels, crowbars, fishing rods, baits), every bought tool and the first one not
/// yet bought. Buying pays the row's gold from the wallet, marks it bought, puts the tool into the inventory (equipped
/// when its slot is free), shows it in the new-item pop-up and adds the next tier's row.
/// </summary>
public class ToolsWindow : AWindow
{
    public const string ReasonFormat = "ToolBuy|{0}_{1}_{2}";
    public static readonly ItemConfigType[] LadderKinds = { ItemConfigType.Shovel, ItemConfigType.Crowbar, ItemConfigType.FishingRod, ItemConfigType.FishingBait };

    [Authored] public ToolConfig? toolConfig;
    [Authored] public RectTransform? body;
    /// <summary>Where the rows go (the scrolling list of the template).</summary>
    [Authored] public RectTransform? root;
    /// <summary>One button for each of <see cref="LadderKinds"/>, in that order.</summary>
    [Authored] public List<Button> ladderButtons = new();
    /// <summary>One place of a ladder.</summary>
    [Authored] public Template? row;
    public readonly List<ToolEntryView> views = new();
    public List<ToolEntry> lastEntries = new();
    public ItemConfigType shownKind = ItemConfigType.Shovel;
    [Authored] public Text? message;
    public Player? player;
    public readonly List<(Text text, string key)> captions = new();
    private Action<SystemLanguage>? _onLanguage;
    private bool _inited;

    public static ToolsWindow? Current => Service<ToolsWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ToolsWindow>.Set(this);
        if (toolConfig is not null) Service<ToolConfig>.Set(toolConfig);
        Build();
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<ToolsWindow>.Get(), this)) Service<ToolsWindow>.Set(null);
    }

    protected override void Start()
    {
        InitLadders();
        DebugConsole.Current.AddAction("Tool shop", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
        // Until the tool shop's building stands, the HUD's More menu leads here.
        UI.Scripts.HudMenu.Add("tools", "tools_title", () =>
            Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Tools, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
    }

    private void InitLadders()
    {
        if (_inited) return;
        _inited = true;
        player = Service<Player>.Get();
        toolConfig?.Init(player);
        ShowLadder(ItemConfigType.Shovel);
    }

    private void Build()
    {
        for (var i = 0; i < ladderButtons.Count && i < LadderKinds.Length; i++)
        {
            var k = LadderKinds[i];
            captions.Add((ladderButtons[i].GetComponentInChildren<Text>(true)!, "slot_" + k));
            ladderButtons[i].onClick.AddListener(() => ShowLadder(k));
        }
        Relabel();
        _onLanguage = _ => { Relabel(); if (IsVisible) InitViews(lastEntries); };
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    private void Relabel()
    {
        foreach (var (text, key) in captions) text.text = LocalizeTextStyle.GetLocalizedString(key);
    }

    public void ShowLadder(ItemConfigType kind)
    {
        shownKind = kind;
        for (var i = 0; i < ladderButtons.Count; i++)
            if (ladderButtons[i].GetComponent<Image>() is { } img)
                img.color = LadderKinds[i] == kind ? new Color(0.85f, 0.6f, 0.25f, 1f) : new Color(0.2f, 0.27f, 0.38f, 1f);
        InitViews(toolConfig?.Ladder(kind) ?? new List<ToolEntry>());
    }

    public override void Open()
    {
        InitLadders();
        Relabel();
        if (message is not null) message.text = "";
        InitViews(lastEntries);
        base.Open();
    }

    /// <summary>Every bought place of the ladder and the first one not bought.</summary>
    public void InitViews(List<ToolEntry> entries)
    {
        lastEntries = entries;
        CleanViews();
        if (root is null || row is null) return;
        foreach (var entry in entries)
        {
            var view = ToolEntryView.Create(row, root.Transform);
            view.Init(entry);
            view.onBuy += OnBuy;
            views.Add(view);
            if (!entry.isBought.Value) break;
        }
    }

    public void CleanViews()
    {
        foreach (var v in views)
        {
            v.onBuy -= OnBuy;
            if (v.IsAlive) Destroy(v.GameObject);
        }
        views.Clear();
    }

    /// <summary>Buys the place's tool; a price the wallet cannot cover, or a place already bought or without a price, buys nothing.</summary>
    public void OnBuy(ToolEntry entry) => Buy(entry);

    public bool Buy(ToolEntry entry)
    {
        var paid = ToolPurchase.Buy(ResourcesData.Of(player ??= Service<Player>.Get()), entry);
        if (paid.Refusal == PaymentRefusal.Short && message is not null) message.text = LocalizeTextStyle.GetLocalizedString("tools_not_enough_gold");
        if (!paid.Paid) return false;
        if (message is not null) message.text = "";
        // The ladder's tool is built again from its place, so the one handed over is never the ladder's own object.
        var bought = ToolEntry.CreateItem(player, entry.entryNum - 1, entry.statType, entry.configType);
        var inventory = player?.Inventory ?? Service<Inventory>.Get();
        inventory?.Add(bought, inventory.tools);
        LootChain.ShowItem(Service<NewItem>.Get(), bought);
        InitViews(lastEntries);
        return true;
    }
}
