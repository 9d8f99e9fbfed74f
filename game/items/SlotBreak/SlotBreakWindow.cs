using System.Globalization;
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
    // Written with the window's template (tools/scenes/make_slot_break_window.py).
    [Authored] public Text? info;
    [Authored] public RectTransform? slotHolder;
    [Authored] public Button? buyButton;
    [Authored] public Button? adButton;
    [Authored] public Text? adCaption;
    [Authored] public Text? buyCaption;
    [Authored] public Text? message;
    [Authored] public Text? status;
    /// <summary>Stands where the broken slots are listed while none is broken, so an opened window is never blank.</summary>
    [Authored] public Text? emptyText;
    /// <summary>A broken slot's cell with its countdown.</summary>
    [Authored] public Template? cell;
    /// <summary>The strip and the warning over the island.</summary>
    [Authored] public Template? overlay;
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
        if (view is null && overlay is not null && Transform.Parent is { } parent) view = overlay.Instantiate<SlotBreakViewBehaviour>(parent);
        DebugConsole.Current.AddAction("Slot repair window", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
        Features.UI.Scripts.HudMenu.Add("slot-break", "slotbreak_title", () =>
            Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.SlotBreakWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
    }

    private SlotBreakBehaviour? Behaviour => sbBehaviour ??= SlotBreakBehaviour.Current;

    public void Build()
    {
        if (_built) return;
        _built = true;
        if (info is not null) captions.Add((info, "slotbreak_info"));
        if (emptyText is not null) captions.Add((emptyText, "slotbreak_none"));
        if (adCaption is not null) captions.Add((adCaption, "slotbreak_repair_ad"));
        adButton?.onClick.AddListener(OnAdRepair);
        buyButton?.onClick.AddListener(OnBuyImmunity);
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
        if (slotHolder is not null && this.cell is { } template)
            foreach (var slot in broken)
            {
                if (slot.group != EquipmentSlotGroup.Equipable) continue;
                var cell = template.Instantiate<ItemView>(slotHolder.Transform);
                if (b!.ItemIn(slot) is { } item) cell.Init(item, static _ => { });
                else if (cell.level is not null) cell.level.text = LocalizeTextStyle.GetLocalizedString("slot_" + slot.itemType);
                if (cell.button is not null) cell.button.interactable = false;
                var timer = cell.Transform.Find("Timer")!.GameObject.GetComponent<Text>()!;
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
