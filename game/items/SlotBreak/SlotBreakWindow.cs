using System.Globalization;
using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.SlotBreak.Scripts;

/// <summary>
/// The slot-break window: the broken slots with their repair countdowns, and the two repairs: watch an ad to repair
/// every slot now, or buy a day of immunity with crystals (every slot repaired, no breaks for 24 hours).
/// </summary>
public class SlotBreakWindow : AWindow
{
    [Authored] public RectTransform? body;
    public RectTransform? slotHolder;
    public Button? buyButton;
    public Button? adButton;
    public Text? buyCaption;
    public Text? message;
    public Text? status;
    /// <summary>Stands where the broken slots are listed while none is broken, so an opened window is never blank.</summary>
    public Text? emptyText;
    public SlotBreakBehaviour? sbBehaviour;
    public SlotBreakViewBehaviour? view;
    public bool isOpen;
    public int curCount;
    public readonly List<(ItemView cell, ItemType type, Text timer)> rows = new();
    public readonly List<(Text text, string key)> captions = new();
    private Action<ItemType, bool>? _onBreak;
    private Action<SystemLanguage>? _onLanguage;
    private bool _built;
    private bool _buyLocked;

    public static SlotBreakWindow? Current => Service<SlotBreakWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SlotBreakWindow>.Set(this);
        Build();
        _onBreak = CheckWindowSlots;
        SlotBreakBehaviour.OnSlotBreak += _onBreak;
    }

    protected override void OnDestroy()
    {
        SlotBreakBehaviour.OnSlotBreak -= _onBreak;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<SlotBreakWindow>.Get(), this)) Service<SlotBreakWindow>.Set(null);
    }

    protected override void Start()
    {
        // The strip and the warning stand over the island beside the windows, not inside this one (hidden while closed).
        if (view is null && Transform.Parent is { } parent) view = SlotBreakViewBehaviour.Create(parent);
        DebugConsole.Current.AddAction("Slot repair window", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
        Features.UI.Scripts.HudMenu.Add("slot-break", "slotbreak_title", () =>
            Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.SlotBreakWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
    }

    private SlotBreakBehaviour? Behaviour => sbBehaviour ??= SlotBreakBehaviour.Current;

    public void Build()
    {
        if (_built) return;
        _built = true;
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        var info = UiFactory.Label(parent, "Slot Break Info", "", 12, new Color(0.85f, 0.88f, 0.95f, 1f), TextAnchor.UpperCenter);
        info.GetComponent<RectTransform>()!.Stretch(20, 220, 20, 56);
        captions.Add((info, "slotbreak_info"));
        slotHolder = UiFactory.Element(parent, "Broken Slots", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(-40, 80));
        var row = slotHolder.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 10;
        row.childAlignment = TextAnchor.MiddleCenter;
        emptyText = UiFactory.Label(parent, "No Broken Slots", "", 14, new Color(0.6f, 0.9f, 0.6f, 1f), TextAnchor.MiddleCenter);
        var emptyRect = emptyText.GetComponent<RectTransform>()!;
        emptyRect.anchorMin = new(0, 1);
        emptyRect.anchorMax = new(1, 1);
        emptyRect.pivot = new(0.5f, 1);
        emptyRect.anchoredPosition = new(0, -100);
        emptyRect.sizeDelta = new(-40, 80);
        captions.Add((emptyText, "slotbreak_none"));
        status = UiFactory.Label(parent, "Slot Break Status", "", 12, new Color(0.6f, 0.9f, 0.6f, 1f), TextAnchor.MiddleCenter);
        status.GetComponent<RectTransform>()!.Stretch(20, 96, 20, 190);
        message = UiFactory.Label(parent, "Slot Break Message", "", 12, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.MiddleCenter);
        message.GetComponent<RectTransform>()!.Stretch(20, 66, 20, 222);
        var buttons = UiFactory.Element(parent, "Repair Offers", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 20), new(-40, 36));
        var layout = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.MiddleCenter;
        adButton = UiFactory.Button(buttons.Transform, "Repair Ad Button", "", new(200, 34), new Color(0.3f, 0.6f, 0.35f, 1f), 13);
        captions.Add((adButton.GetComponentInChildren<Text>(true)!, "slotbreak_repair_ad"));
        adButton.onClick.AddListener(OnAdRepair);
        buyButton = UiFactory.Button(buttons.Transform, "Immunity Button", "", new(220, 34), new Color(0.91f, 0.64f, 0.24f, 1f), 13);
        buyCaption = buyButton.GetComponentInChildren<Text>(true);
        buyButton.onClick.AddListener(OnBuyImmunity);
        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    public void Relabel()
    {
        foreach (var (text, key) in captions) text.text = LocalizeTextStyle.GetLocalizedString(key);
        if (buyCaption is not null)
            buyCaption.text = string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("slotbreak_immunity"),
                (Behaviour?.immunityPrice ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    private void OnAdRepair()
    {
        if (message is not null) message.text = "";
        if (Service<RewardedAdButton>.Get() is { IsAlive: true } ads) ads.ShowRewardedAds(AdsOffer.AdsSlotsRepair);
        else Behaviour?.RepairAll();
    }

    private void OnBuyImmunity()
    {
        // One press pays once, however fast the clicks come.
        if (_buyLocked || Behaviour is not { } b) return;
        _buyLocked = true;
        Tweens.DelayedCall(0.5f, () => _buyLocked = false, ignoreTimeScale: true);
        if (message is not null) message.text = "";
        if (!b.BuyImmunity() && message is not null) message.text = LocalizeTextStyle.GetLocalizedString("lootbox_not_enough_crystals");
        RefreshView();
    }

    public override void Open()
    {
        isOpen = true;
        Relabel();
        if (message is not null) message.text = "";
        RefreshView();
        base.Open();
    }

    public override void Close()
    {
        isOpen = false;
        CleanView();
        base.Close();
    }

    /// <summary>While open: a new break or a repair that leaves others redraws; the last repair closes the window.</summary>
    public void CheckWindowSlots(ItemType type, bool broken)
    {
        if (!isOpen) return;
        if (broken || (Behaviour?.brokenSlots.Count ?? 0) > 0) RefreshView();
        else Close();
    }

    public void CleanView()
    {
        foreach (var (cell, _, _) in rows)
            if (cell.IsAlive) Destroy(cell.GameObject);
        rows.Clear();
    }

    /// <summary>A cell per broken equipable slot: its item (or the slot's kind) and its countdown.</summary>
    public override void RefreshView()
    {
        CleanView();
        var b = Behaviour;
        var broken = b?.brokenSlots ?? new List<SlotView>();
        curCount = broken.Count;
        if (slotHolder is not null)
            foreach (var slot in broken)
            {
                if (slot.group != EquipmentSlotGroup.Equipable) continue;
                var cell = ItemView.Create(slotHolder.Transform);
                cell.GetComponent<RectTransform>()!.sizeDelta = new Vector2(64, 64);
                var le = cell.GameObject.AddComponent<LayoutElement>();
                le.preferredWidth = le.preferredHeight = 64;
                if (b!.ItemIn(slot) is { } item) cell.Init(item, static _ => { });
                else if (cell.level is not null) cell.level.text = LocalizeTextStyle.GetLocalizedString("slot_" + slot.itemType);
                if (cell.button is not null) cell.button.interactable = false;
                var timer = UiFactory.Label(cell.Transform, "Timer", "", 10, new Color(1f, 0.6f, 0.5f, 1f), TextAnchor.UpperCenter);
                timer.GetComponent<RectTransform>()!.Stretch(0, -16, 0, 64);
                rows.Add((cell, slot.itemType, timer));
            }
        emptyText?.GameObject.SetActive(rows.Count == 0);
        RefreshTimers();
        if (buyButton is not null) buyButton.interactable = !SlotBreakBehaviour.Immune;
        if (adButton is not null) adButton.interactable = curCount > 0;
    }

    private void RefreshTimers()
    {
        var b = Behaviour;
        foreach (var (_, type, timer) in rows)
            timer.text = b?.Remaining(type) is { } left ? SlotBreakComponent.Format(left) : "";
        if (status is not null)
            status.text = b is not null && b.ImmunityLeft() is > 0 and var left2
                ? string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("slotbreak_immune"), Dornak.Features.Utils.LongExtension.TimeToString(left2, 3))
                : "";
    }

    protected override void Update()
    {
        if (isOpen && Time.FrameCount % 30 == 0) RefreshTimers();
    }
}
