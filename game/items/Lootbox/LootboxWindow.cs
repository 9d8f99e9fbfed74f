using System.Globalization;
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

    // Written with the window's template (tools/scenes/make_lootbox_window.py).
    [Authored] public GameObject? shopPanel;
    [Authored] public GameObject? revealPanel;
    /// <summary>One buy button, odds button, name, glow and draw count for each of <see cref="Boxes"/>, in that order.</summary>
    [Authored] public List<BuyLootboxButton> shopButtons = new();
    [Authored] public List<Button> infoButtons = new();
    [Authored] public List<Text> boxNames = new();
    [Authored] public List<Image> boxGlows = new();
    [Authored] public List<Text> boxDraws = new();
    [Authored] public BuyLootboxButton? nextButton;
    [Authored] public Button? revealClose;
    [Authored] public Text? revealCloseCaption;
    [Authored] public RectTransform? itemPanel;
    [Authored] public ScrollRect? scrollRect;
    [Authored] public LootboxPreview? lootboxPreview;
    [Authored] public Text? message;
    [Authored] public Text? info;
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


    /// <summary>The shop and the opening, built once.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        for (var i = 0; i < Boxes.Length; i++)
        {
            var type = Boxes[i];
            if (i < boxNames.Count) captions.Add((boxNames[i], "lootbox_" + type));
            if (i < boxGlows.Count) boxGlows[i].color = LootboxPreview.Glow(type);
            if (i < boxDraws.Count)
                boxDraws[i].text = "x" + (LootboxBehaviour.Current?.Config?.Box(type)?.multiplier ?? 1).ToString(CultureInfo.InvariantCulture);
            if (i < shopButtons.Count) shopButtons[i].Pressed += Buy;
            if (i < infoButtons.Count) infoButtons[i].onClick.AddListener(() => ShowOdds(type));
        }
        if (lootboxPreview is not null) lootboxPreview.Finished += OnLootboxOpened;
        scrollRect?.onValueChanged.AddListener(_ => SetScrollDown());
        if (revealCloseCaption is not null) captions.Add((revealCloseCaption, "close"));
        revealClose?.onClick.AddListener(Close);
        if (nextButton is not null) nextButton.Pressed += Buy;

        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
        ShowShop();
    }

    /// <summary>Every listed caption in the chosen language.</summary>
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
