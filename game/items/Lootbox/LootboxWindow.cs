using System.Globalization;
using System.Numerics;
using System.Text;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>
/// The lootbox window: the shop of boxes with their prices and odds, and, once a box is paid, its opening: the box
/// plays its opening, then the items (already in the inventory) appear one by one 0.3 s apart, then the buttons to
/// close or to buy the same box again. Closing at any moment keeps the items.
/// </summary>
public class LootboxWindow : AWindow
{
    public const float OpenDelay = 0.2f;
    public const float ItemInterval = 0.3f;
    public const float ButtonsDelay = 0.2f;
    public static readonly LootboxType[] Boxes = { LootboxType.Common, LootboxType.Rare, LootboxType.Epic };

    [Authored] public RectTransform? body;

    public GameObject? shopPanel;
    public GameObject? revealPanel;
    public readonly List<BuyLootboxButton> shopButtons = new();
    public readonly List<Button> infoButtons = new();
    public BuyLootboxButton? nextButton;
    public Button? revealClose;
    public RectTransform? itemPanel;
    public ScrollRect? scrollRect;
    public LootboxPreview? lootboxPreview;
    public Text? message;
    public Text? info;
    public LootboxType curType;
    /// <summary>The items of the opening on show.</summary>
    public List<EquipableItem> loot = new();
    /// <summary>The cells shown so far.</summary>
    public readonly List<ItemView> shownCells = new();
    /// <summary>The close and buy-again buttons are shown.</summary>
    public bool collected;
    public readonly List<(Text text, string key)> captions = new();
    private readonly List<Tween> _scheduled = new();
    private Action<SystemLanguage>? _onLanguage;
    private Action<LootboxType>? _onPurchase;
    private Action? _onNotEnough;
    private bool _built;

    public static LootboxWindow? Current => Service<LootboxWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<LootboxWindow>.Set(this);
        Build();
        _onPurchase = OpenView;
        _onNotEnough = () => ShowMessage("lootbox_not_enough_crystals");
        LootboxBehaviour.OnLootboxPurchaseConfurmed += _onPurchase;
        LootboxBehaviour.OnNotEnoughCrystals += _onNotEnough;
    }

    protected override void OnDestroy()
    {
        LootboxBehaviour.OnLootboxPurchaseConfurmed -= _onPurchase;
        LootboxBehaviour.OnNotEnoughCrystals -= _onNotEnough;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        foreach (var t in _scheduled) t.Kill();
        if (ReferenceEquals(Service<LootboxWindow>.Get(), this)) Service<LootboxWindow>.Set(null);
    }

    protected override void Start()
    {
        DebugConsole.Current.AddAction("Lootbox shop", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
        // Until the crystal shop sells the boxes, the HUD's More menu leads here.
        Features.UI.Scripts.HudMenu.Add("lootbox", "lootbox_title", () =>
            Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Lootbox, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
    }

    private static readonly Color Dark = new(0.17f, 0.23f, 0.32f, 1f);
    private static readonly Color Accent = new(0.91f, 0.64f, 0.24f, 1f);

    /// <summary>The shop and the opening, built once.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;

        var shop = UiFactory.Stretch(parent, "Shop", 12, 50, 12, 56);
        shopPanel = shop.GameObject;
        var row = shop.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        foreach (var type in Boxes) shopButtons.Add(BoxColumn(shop.Transform, type));

        info = UiFactory.Label(parent, "Odds", "", 10, new Color(0.85f, 0.88f, 0.95f, 1f), TextAnchor.UpperLeft);
        info.GetComponent<RectTransform>()!.Stretch(24, 52, 24, 250);

        var reveal = UiFactory.Stretch(parent, "Reveal", 12, 50, 12, 56);
        revealPanel = reveal.GameObject;
        var previewRt = UiFactory.Element(reveal.Transform, "Preview", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(10, 0), new(150, 150));
        lootboxPreview = previewRt.GameObject.AddComponent<LootboxPreview>();
        var glow = UiFactory.Image(previewRt.Transform, "Glow", Color.White, new(150, 150), "ui_circle");
        glow.raycastTarget = false;
        lootboxPreview.glow = glow;
        var boxImage = UiFactory.Image(previewRt.Transform, "Box", Color.White, new(110, 110), "item_chest");
        boxImage.preserveAspect = true;
        boxImage.raycastTarget = false;
        lootboxPreview.box = boxImage;
        lootboxPreview.Finished += OnLootboxOpened;

        var listArea = UiFactory.Stretch(reveal.Transform, "Items", 176, 40, 8, 4);
        listArea.GameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.25f);
        listArea.GameObject.AddComponent<RectMask>();
        scrollRect = listArea.GameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        itemPanel = UiFactory.Element(listArea.Transform, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var grid = itemPanel.GameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = ItemView.Size;
        grid.spacing = new Vector2(6, 6);
        grid.padding = new Padding(8, 8, 8, 8);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 7;
        itemPanel.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scrollRect.content = itemPanel;
        scrollRect.onValueChanged.AddListener(_ => SetScrollDown());

        var buttons = UiFactory.Element(reveal.Transform, "Reveal Buttons", new(0, 0), new(1, 0), new(0.5f, 0), new(88, 0), new(-176, 34));
        var layout = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10;
        revealClose = UiFactory.Button(buttons.Transform, "Lootbox Close", "", new(120, 32), new Color(0.3f, 0.38f, 0.5f, 1f), 13);
        captions.Add((revealClose.GetComponentInChildren<Text>(true)!, "close"));
        revealClose.onClick.AddListener(Close);
        var next = UiFactory.Button(buttons.Transform, "Buy Again", "", new(170, 32), Accent, 13);
        nextButton = next.GameObject.AddComponent<BuyLootboxButton>();
        nextButton.costText = next.GetComponentInChildren<Text>(true);
        nextButton.Pressed += Buy;

        message = UiFactory.Label(parent, "Lootbox Message", "", 12, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.MiddleCenter);
        message.GetComponent<RectTransform>()!.Stretch(12, 16, 12, 326);

        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
        ShowShop();
    }

    private BuyLootboxButton BoxColumn(Transform parent, LootboxType type)
    {
        var col = UiFactory.Element(parent, "Box " + type, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(190, 190));
        var back = col.GameObject.AddComponent<Image>();
        back.sprite = "ui_button";
        back.type = ImageType.Sliced;
        back.border = new Vector4(28, 28, 28, 28);
        back.pixelsPerUnitMultiplier = 8;
        back.color = Dark;
        back.raycastTarget = false;
        col.GameObject.AddComponent<LayoutElement>().preferredWidth = 190;
        var title = UiFactory.Label(col.Transform, "Box Name", "", 14, new Color(1f, 0.9f, 0.7f, 1f), TextAnchor.UpperCenter);
        title.GetComponent<RectTransform>()!.Stretch(6, 150, 6, 8);
        captions.Add((title, "lootbox_" + type));
        var glow = UiFactory.Image(col.Transform, "Box Glow", LootboxPreview.Glow(type), new(96, 96), "ui_circle");
        glow.raycastTarget = false;
        glow.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 14);
        var icon = UiFactory.Image(col.Transform, "Box Icon", Color.White, new(80, 80), "item_chest");
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 14);
        var draws = UiFactory.Label(col.Transform, "Draws", "", 11, Color.White, TextAnchor.MiddleCenter);
        draws.GetComponent<RectTransform>()!.Stretch(6, 44, 6, 124);
        var multiplier = LootboxBehaviour.Current?.Config?.Box(type)?.multiplier ?? 1;
        draws.text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        var buy = UiFactory.Button(col.Transform, "Buy " + type, "", new(120, 30), Accent, 13);
        var buyRt = buy.GetComponent<RectTransform>()!;
        buyRt.anchorMin = buyRt.anchorMax = buyRt.pivot = new Vector2(0.5f, 0);
        buyRt.anchoredPosition = new Vector2(-16, 8);
        var button = buy.GameObject.AddComponent<BuyLootboxButton>();
        button.boxType = type;
        button.costText = buy.GetComponentInChildren<Text>(true);
        button.Pressed += Buy;
        var infoButton = UiFactory.Button(col.Transform, "Info " + type, "?", new(28, 30), new Color(0.3f, 0.38f, 0.5f, 1f), 14);
        var infoRt = infoButton.GetComponent<RectTransform>()!;
        infoRt.anchorMin = infoRt.anchorMax = infoRt.pivot = new Vector2(0.5f, 0);
        infoRt.anchoredPosition = new Vector2(64, 8);
        infoButton.onClick.AddListener(() => ShowOdds(type));
        infoButtons.Add(infoButton);
        return button;
    }

    /// <summary>Every code-built caption in the chosen language.</summary>
    public void Relabel()
    {
        foreach (var (text, key) in captions) text.text = LocalizeTextStyle.GetLocalizedString(key);
    }

    private void Buy(BuyLootboxButton button)
    {
        if (message is not null) message.text = "";
        LootboxBehaviour.Current?.TryBuy(button.boxType);
    }

    private void ShowMessage(string key)
    {
        if (message is not null && IsVisible) message.text = LocalizeTextStyle.GetLocalizedString(key);
    }

    /// <summary>The odds of one box: its draws and each row's chance, and its guarantee.</summary>
    public void ShowOdds(LootboxType type)
    {
        if (info is null) return;
        info.text = Odds(type);
        info.GameObject.SetActive(true);
    }

    public static string Odds(LootboxType type)
    {
        var config = LootboxBehaviour.Current?.Config;
        var box = config?.Box(type);
        var table = box is null ? null : config!.Table(box.rewardRarity);
        if (box is null || table is null) return "";
        var sb = new StringBuilder();
        sb.Append(LocalizeTextStyle.GetLocalizedString("lootbox_" + type)).Append(": ")
            .Append(string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("lootbox_draws"), box.multiplier)).Append('\n');
        foreach (var row in table.lootData)
            sb.Append(LocalizeTextStyle.GetLocalizedString("rarity_" + row.rarity)).Append(": ")
                .Append((row.chance * 100f).ToString("0.#", CultureInfo.CurrentCulture)).Append(" %  ");
        if (table.hasGuarantee)
            sb.Append('\n').Append(string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("lootbox_guarantee"),
                LocalizeTextStyle.GetLocalizedString("rarity_" + table.guaranteeLootRarity), table.guaranteeCounter));
        return sb.ToString();
    }

    private void ShowShop()
    {
        shopPanel?.SetActive(true);
        revealPanel?.SetActive(false);
        info?.GameObject.SetActive(false);
        foreach (var b in shopButtons) b.Init();
    }

    public override void Open()
    {
        Relabel();
        if (!IsVisible && loot.Count == 0) ShowShop();
        if (message is not null) message.text = "";
        base.Open();
    }

    /// <summary>
    /// A paid box: 0.2 s later its items are drawn and put into the inventory, and the window shows its opening.
    /// The items are drawn even when the window was closed in between: the box is paid.
    /// </summary>
    public void OpenView(LootboxType type)
    {
        _scheduled.Add(Tweens.DelayedCall(OpenDelay, () =>
        {
            if (!IsAlive) return;
            var behaviour = LootboxBehaviour.Current;
            if (behaviour is null) return;
            ClearCells();
            curType = type;
            loot = behaviour.OnLootboxOpen(type, true);
            shopPanel?.SetActive(false);
            info?.GameObject.SetActive(false);
            revealPanel?.SetActive(true);
            ShowButtons(false);
            lootboxPreview?.Set(type);
            if (!IsVisible) Open();
        }, ignoreTimeScale: true));
    }

    /// <summary>The box has opened: the first item at once, each further one 0.3 s after the previous, then the buttons.</summary>
    public void OnLootboxOpened()
    {
        if (loot.Count == 0)
        {
            ShowButtons(true);
            return;
        }
        InitItemView(loot[0]);
        for (var i = 1; i < loot.Count; i++)
        {
            var item = loot[i];
            _scheduled.Add(Tweens.DelayedCall(i * ItemInterval, () => InitItemView(item), ignoreTimeScale: true));
        }
        _scheduled.Add(Tweens.DelayedCall((loot.Count - 1) * ItemInterval + ButtonsDelay, () => ShowButtons(true), ignoreTimeScale: true));
    }

    public void InitItemView(EquipableItem item)
    {
        if (itemPanel is null || !IsAlive) return;
        var cell = ItemView.Create(itemPanel.Transform);
        cell.Init(item, static _ => { });
        shownCells.Add(cell);
        SetScrollDown();
    }

    /// <summary>While the items appear the list keeps its newest row in sight.</summary>
    public void SetScrollDown()
    {
        if (!collected && scrollRect is not null && Math.Abs(scrollRect.verticalNormalizedPosition) > 0.0001f) scrollRect.verticalNormalizedPosition = 0f;
    }

    public void ShowButtons(bool show)
    {
        collected = show;
        revealClose?.GameObject.SetActive(show);
        nextButton?.GameObject.SetActive(show);
        if (show && nextButton is not null)
        {
            nextButton.boxType = curType;
            nextButton.Init();
        }
    }

    private void ClearCells()
    {
        foreach (var t in _scheduled) t.Kill();
        _scheduled.Clear();
        foreach (var c in shownCells)
            if (c.IsAlive) Destroy(c.GameObject);
        shownCells.Clear();
    }

    public override void Close()
    {
        base.Close();
        ClearCells();
        loot = new();
        lootboxPreview?.Disable();
        ShowButtons(false);
        ShowShop();
    }
}
