using System.Globalization;
using System.Numerics;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Tools.Scripts;

/// <summary>One row of a ladder: the tool's cell, its stat, and the price button or the bought mark.</summary>
public class ToolEntryView : Behaviour
{
    public ItemView? cell;
    public Text? stat;
    public Button? buyButton;
    public Text? cost;
    public Text? boughtText;
    public ToolEntry? entry;
    public event Action<ToolEntry>? onBuy;

    public static ToolEntryView Create(Transform parent)
    {
        var rt = UiFactory.Element(parent, "Tool Row", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(560, 52));
        var back = rt.GameObject.AddComponent<Image>();
        back.sprite = "ui_button";
        back.type = ImageType.Sliced;
        back.border = new Vector4(28, 28, 28, 28);
        back.pixelsPerUnitMultiplier = 8;
        back.color = new Color(0.17f, 0.23f, 0.32f, 1f);
        back.raycastTarget = false;
        var le = rt.GameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 52;
        le.minHeight = 52;
        var view = rt.GameObject.AddComponent<ToolEntryView>();
        view.cell = ItemView.Create(rt.Transform);
        var cellRt = view.cell.GetComponent<RectTransform>()!;
        cellRt.anchorMin = cellRt.anchorMax = cellRt.pivot = new Vector2(0, 0.5f);
        cellRt.anchoredPosition = new Vector2(6, 0);
        view.stat = UiFactory.Label(rt.Transform, "Tool Stat", "", 13, Color.White, TextAnchor.MiddleLeft);
        view.stat.GetComponent<RectTransform>()!.Stretch(60, 0, 170, 0);
        view.buyButton = UiFactory.Button(rt.Transform, "Tool Buy", "", new(150, 36), new Color(0.91f, 0.64f, 0.24f, 1f), 13);
        var buyRt = view.buyButton.GetComponent<RectTransform>()!;
        buyRt.anchorMin = buyRt.anchorMax = buyRt.pivot = new Vector2(1, 0.5f);
        buyRt.anchoredPosition = new Vector2(-8, 0);
        view.cost = view.buyButton.GetComponentInChildren<Text>(true);
        view.buyButton.onClick.AddListener(() => { if (view.entry is { } e) view.onBuy?.Invoke(e); });
        view.boughtText = UiFactory.Label(rt.Transform, "Tool Bought", "", 13, new Color(0.5f, 0.9f, 0.5f, 1f), TextAnchor.MiddleRight);
        view.boughtText.GetComponent<RectTransform>()!.Stretch(300, 0, 16, 0);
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
    public RectTransform? root;
    public readonly List<Button> ladderButtons = new();
    public readonly List<ToolEntryView> views = new();
    public List<ToolEntry> lastEntries = new();
    public ItemConfigType shownKind = ItemConfigType.Shovel;
    public Text? message;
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
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        var tabs = UiFactory.Element(parent, "Ladders", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -56), new(-40, 30));
        var layout = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleCenter;
        foreach (var kind in LadderKinds)
        {
            var k = kind;
            var b = UiFactory.Button(tabs.Transform, "Ladder " + kind, "", new(130, 28), new Color(0.2f, 0.27f, 0.38f, 1f), 12);
            captions.Add((b.GetComponentInChildren<Text>(true)!, "slot_" + kind));
            b.onClick.AddListener(() => ShowLadder(k));
            ladderButtons.Add(b);
        }
        var list = UiFactory.Stretch(parent, "Tool Rows", 20, 40, 20, 94);
        root = UiFactory.ScrollList(list.Transform, "Rows", 6, out _);
        message = UiFactory.Label(parent, "Tools Message", "", 12, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.MiddleCenter);
        message.GetComponent<RectTransform>()!.Stretch(20, 10, 20, 350);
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
        if (root is null) return;
        foreach (var entry in entries)
        {
            var view = ToolEntryView.Create(root.Transform);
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
