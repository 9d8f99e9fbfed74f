/*
 * Shows broken equipment slots in three places: a countdown on each slot's break panel, a warning
 * and icon strip over the island, and a window that offers repairs. SlotBreakBehaviour owns the
 * list of broken slots and their stored times; the classes here only read it and ask it to repair.
 * The strip and the window listen to its static OnSlotBreak event, which is raised once the slot
 * has joined or left the list, and redraw from that list. Countdowns have no event and are polled
 * on frame counts. The window creates the strip's view in its Start, and the strip opens the
 * window through Current.
 */
using System.Globalization;
using System.Numerics;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.SlotBreak.Scripts;

/// <summary>The repair countdown on a broken slot's break panel, refreshed every 60th frame.</summary>
public class SlotBreakComponent : Behaviour
{
    public Text? timer;
    /// <summary>
    /// Source of the time left. It and itemType are set by AddTo, and Refresh does nothing until
    /// both they and the label are there.
    /// </summary>
    public SlotBreakBehaviour? sbBehaviour;
    public ItemType itemType = ItemType.None;

    /// <summary>Puts a countdown on the slot's break panel (once).</summary>
    public static SlotBreakComponent? AddTo(SlotView slot, SlotBreakBehaviour behaviour)
    {
        // A slot without a break panel has nowhere to show a countdown, so callers may get null.
        if (slot.breakPanel is not { } panel) return null;
        // Returning the component already on the panel keeps a second call from stacking another
        // label on the first.
        if (panel.GetComponent<SlotBreakComponent>() is { } held) return held;
        var c = panel.AddComponent<SlotBreakComponent>();
        c.sbBehaviour = behaviour;
        c.itemType = slot.itemType;
        c.timer = UiFactory.Label(panel.Transform, "Repair Timer", "", 9, Color.White, TextAnchor.LowerCenter);
        c.timer.GetComponent<RectTransform>()!.Stretch(1, 2, 1, 1);
        // An OnEnable that comes before the fields above are set returns early in Refresh, so the
        // first text is written here instead of up to 60 frames later.
        c.Refresh();
        return c;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (Time.FrameCount % SlotBreakBehaviour.CheckEveryFrames == 0) Refresh();
    }

    public void Refresh()
    {
        if (timer is null || itemType == ItemType.None || sbBehaviour is null || !sbBehaviour.IsAlive) return;
        // Remaining gives null for a slot that is not broken, which blanks the label. With a 600
        // second repair, a slot broken 525 seconds ago has 75 left and shows 01:15. The repair
        // needs more than 600 seconds to have passed, so 00:00 can stand for a moment before it.
        timer.text = sbBehaviour.Remaining(itemType) is { } left ? Format(left) : "";
    }

    /// <summary>Minutes (0 to 59) and seconds of the time left.</summary>
    public static string Format(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60 % 60, seconds % 60);
}

/// <summary>
/// Over the island: a warning that fades in and out when a slot breaks in play (not for breaks restored at load),
/// and a strip of the broken slots' icons at the right edge that slides in on the first break and out when the last
/// is repaired. A click on the strip opens the slot-break window.
/// </summary>
public class SlotBreakViewBehaviour : Behaviour
{
    /// <summary>
    /// X of the strip's centre, measured from the parent's right edge. The strip is 120 wide, so at
    /// -110 it lies 50 to 170 units inside the edge, and at 250 its near side is still 190 units
    /// outside.
    /// </summary>
    public const float ShownX = -110f;
    public const float HiddenX = 250f;
    /// <summary>
    /// Number of icon places. It also sets the strip's height: 80 * 6 + 20 = 500, which holds six
    /// 72 unit icons, five gaps of 8 and 20 of padding (492).
    /// </summary>
    public const int Holders = 6;

    public RectTransform? btn;
    public Button? stripButton;
    public readonly List<Image> icons = new();
    public CanvasGroup? warning;
    public Text? warningText;
    /// <summary>
    /// Whether the strip is out, or on its way out. It starts false to match the HiddenX position
    /// given in Create.
    /// </summary>
    public bool isActive;
    public SlotBreakBehaviour? sbb;
    /// <summary>
    /// The delegate handed to the static event, kept so that OnDestroy removes the same one.
    /// </summary>
    private Action<ItemType, bool>? _onBreak;
    private Tween _slide, _fade;

    /// <summary>
    /// Builds the strip and the warning in code, both out of sight: the strip at HiddenX, its icons
    /// transparent and the warning at alpha 0. ShowUp later only moves and fades them, so nothing
    /// is created during play.
    /// </summary>
    public static SlotBreakViewBehaviour Create(Transform parent)
    {
        var root = UiFactory.Stretch(parent, "Slot Break View");
        var view = root.GameObject.AddComponent<SlotBreakViewBehaviour>();
        var strip = UiFactory.Element(root.Transform, "Broken Slots Strip", new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(HiddenX, 0), new(120, 80 * Holders + 20));
        var back = strip.GameObject.AddComponent<Image>();
        back.sprite = "ui_button";
        back.type = ImageType.Sliced;
        back.border = new Vector4(28, 28, 28, 28);
        back.pixelsPerUnitMultiplier = 3;
        back.color = new Color(0.45f, 0.12f, 0.1f, 0.9f);
        view.stripButton = strip.GameObject.AddComponent<Button>();
        view.stripButton.onClick.AddListener(() => SlotBreakWindow.Current?.Open());
        var layout = strip.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.padding = new Padding(24, 24, 10, 10);
        for (var i = 0; i < Holders; i++)
        {
            // Icons start with alpha 0 and are never deactivated here, so each keeps its place in
            // the layout while empty. They take no raycasts, which leaves clicks to the strip's
            // button.
            var icon = UiFactory.Image(strip.Transform, "Icon " + i, new Color(1, 1, 1, 0), new(72, 72));
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            var le = icon.GameObject.AddComponent<LayoutElement>();
            le.preferredWidth = le.preferredHeight = 72;
            view.icons.Add(icon);
        }
        view.btn = strip;
        var warn = UiFactory.Element(root.Transform, "Slot Break Warning", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -150), new(640, 70));
        var warnBack = warn.GameObject.AddComponent<Image>();
        warnBack.sprite = "ui_button";
        warnBack.type = ImageType.Sliced;
        warnBack.border = new Vector4(28, 28, 28, 28);
        warnBack.pixelsPerUnitMultiplier = 3;
        warnBack.color = new Color(0.55f, 0.12f, 0.1f, 0.95f);
        warnBack.raycastTarget = false;
        view.warning = warn.GameObject.AddComponent<CanvasGroup>();
        view.warning.alpha = 0f;
        // The warning stays in the scene at alpha 0, so it must not catch clicks meant for what
        // lies beneath.
        view.warning.blocksRaycasts = false;
        view.warningText = UiFactory.Label(warn.Transform, "Warning Text", "", 30, Color.White, TextAnchor.MiddleCenter);
        return view;
    }

    protected override void Awake()
    {
        _onBreak = ShowUp;
        SlotBreakBehaviour.OnSlotBreak += _onBreak;
    }

    protected override void OnDestroy()
    {
        // The event is static and outlives this view; without this, later breaks would call into a
        // destroyed object. The tweens are stopped for the same reason, since their setters write
        // to its widgets.
        SlotBreakBehaviour.OnSlotBreak -= _onBreak;
        _slide.Kill();
        _fade.Kill();
    }

    /// <summary>
    /// Looked up on first use and then kept; while no behaviour is found, each access tries again.
    /// </summary>
    private SlotBreakBehaviour? Service => sbb ??= SlotBreakBehaviour.Current;

    /// <summary>
    /// True through the fade in, the hold and the fade out, as any alpha above 0 counts.
    /// </summary>
    public bool WarningShown => warning is not null && warning.alpha > 0f;

    /// <summary>
    /// Handles each break and repair event. The icons are redrawn every time, the warning plays
    /// only for breaks, and the strip moves only when its shown state changes.
    /// </summary>
    public void ShowUp(ItemType type, bool broken)
    {
        PlaceIcons();
        var service = Service;
        // LoadPrefs sets loaded after it has restored the stored breaks, so those raise the event
        // while it is still false and give no warning.
        if (broken && service is { loaded: true } && warning is not null)
        {
            if (warningText is not null)
                warningText.text = string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("slotbreak_warning"),
                    LocalizeTextStyle.GetLocalizedString("slot_" + type));
            // A second break during the warning stops the running phase and fades in again from
            // the current alpha. Both phases are stored in _fade, so one Kill reaches whichever is
            // active.
            _fade.Kill();
            var group = warning;
            // Fades in for 0.4 seconds, waits 1 second, then fades out for 0.4 seconds: about 1.8
            // seconds in all.
            _fade = Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.4f).SetEase(Ease.OutQuad).SetUpdate(true)
                .OnComplete(() => _fade = Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.4f).SetEase(Ease.OutQuad).SetDelay(1f).SetUpdate(true));
        }
        var remain = service is not null && service.brokenSlots.Count > 0;
        var show = broken || remain;
        // A further break while the strip is out, or a repair that leaves others broken, must not
        // restart the slide.
        if (show == isActive) return;
        isActive = show;
        if (btn is null) return;
        var strip = btn;
        _slide.Kill();
        _slide = Tweens.To(() => strip.anchoredPosition.X, x => strip.anchoredPosition = strip.anchoredPosition with { X = x }, show ? ShownX : HiddenX, 0.4f)
            .SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>The icon of a kind of gear, for a broken slot that holds nothing.</summary>
    public static string KindIcon(ItemType type) =>
        Enum.TryParse<ItemConfigType>(type.ToString(), out var kind) && ItemConfig.Current?.itemData.TryGetValue(kind, out var data) == true
        && data!.icons.TryGetValue(ItemClassType.None, out var icon) && !string.IsNullOrEmpty(icon) ? icon : "placeholder";

    /// <summary>One icon per broken slot, in the order they broke: the slot's item when it holds one.</summary>
    public void PlaceIcons()
    {
        // Clears all places first, so that after a repair the remaining icons move up and no old
        // icon stays behind.
        foreach (var i in icons)
        {
            i.sprite = null;
            i.color = new Color(1, 1, 1, 0);
        }
        var broken = Service?.brokenSlots ?? new List<SlotView>();
        var n = 0;
        foreach (var slot in broken)
        {
            // Broken slots beyond the number of icon places are not drawn.
            if (n >= icons.Count) break;
            // Tool slots break along with the weapon slot and sit in the same list. They are
            // skipped before n advances, so they leave no gap in the strip.
            if (slot.group != EquipmentSlotGroup.Equipable) continue;
            var icon = icons[n++];
            var item = Service?.ItemIn(slot);
            icon.sprite = item is not null && !string.IsNullOrEmpty(item.icon) ? item.icon : KindIcon(slot.itemType);
            icon.color = Color.White;
        }
    }
}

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
    /// <summary>
    /// Length of the whole broken list, tool slots included, so it can be greater than the number
    /// of rows.
    /// </summary>
    public int curCount;
    /// <summary>
    /// The cells now drawn, with the slot type each countdown asks for. RefreshView fills the list
    /// and CleanView destroys the cells and empties it.
    /// </summary>
    public readonly List<(ItemView cell, ItemType type, Text timer)> rows = new();
    /// <summary>
    /// Texts with a fixed localization key, rewritten together by Relabel. The immunity caption is
    /// kept apart because it also carries the price.
    /// </summary>
    public readonly List<(Text text, string key)> captions = new();
    private Action<ItemType, bool>? _onBreak;
    private Action<SystemLanguage>? _onLanguage;
    private bool _built;
    private bool _buyLocked;

    public static SlotBreakWindow? Current => Service<SlotBreakWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        // Build comes before the subscription, so an event finds the widgets in place.
        base.OnCreate();
        Service<SlotBreakWindow>.Set(this);
        Build();
        _onBreak = CheckWindowSlots;
        SlotBreakBehaviour.OnSlotBreak += _onBreak;
    }

    protected override void OnDestroy()
    {
        // Both events are static and would otherwise keep calling this window. The service entry
        // is cleared only if it still points here, so a newer window's registration survives.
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
        // Build is public; a second run would double the labels, the button listeners and the
        // language subscription.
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
        // Takes the same area as slotHolder. RefreshView shows it only when there are no rows, so
        // the two never overlap.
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

    /// <summary>
    /// Runs at Build, on a language change and on each Open. The behaviour may not be there yet at
    /// Build, when the price reads 0; the call in Open then puts in the real one.
    /// </summary>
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
        // With a live ad service this only asks for the ad, and no slot is repaired in this
        // method. Without one the slots are repaired at once.
        if (Service<RewardedAdButton>.Get() is { IsAlive: true } ads) ads.ShowRewardedAds(AdsOffer.AdsSlotsRepair);
        else Behaviour?.RepairAll();
    }

    private void OnBuyImmunity()
    {
        // One press pays once, however fast the clicks come.
        if (_buyLocked || Behaviour is not { } b) return;
        // Locked before the purchase and released half a second later. The delay ignores the time
        // scale, so a paused game does not keep the button locked.
        _buyLocked = true;
        Tweens.DelayedCall(0.5f, () => _buyLocked = false, ignoreTimeScale: true);
        if (message is not null) message.text = "";
        if (!b.BuyImmunity() && message is not null) message.text = LocalizeTextStyle.GetLocalizedString("lootbox_not_enough_crystals");
        // A purchase with broken slots already redraws through the repair events, but with none
        // broken no event comes, and this call is what disables the button and shows the immunity
        // time. It leaves the message as it is, so a refusal stays readable.
        RefreshView();
    }

    public override void Open()
    {
        // Set before drawing, since CheckWindowSlots and Update ignore the window while this is
        // false. The content is filled before base.Open shows it.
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
        // A closed window needs no redraw, because Open rebuilds everything from the current list.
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
        // Rebuilds from nothing on each call, so calling it repeatedly adds no duplicate cells.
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
                // The cells are for display only: the click handler does nothing and the button is
                // disabled below. An empty slot shows its localized name in the level text instead
                // of an item.
                if (b!.ItemIn(slot) is { } item) cell.Init(item, static _ => { });
                else if (cell.level is not null) cell.level.text = LocalizeTextStyle.GetLocalizedString("slot_" + slot.itemType);
                if (cell.button is not null) cell.button.interactable = false;
                var timer = UiFactory.Label(cell.Transform, "Timer", "", 10, new Color(1f, 0.6f, 0.5f, 1f), TextAnchor.UpperCenter);
                timer.GetComponent<RectTransform>()!.Stretch(0, -16, 0, 64);
                rows.Add((cell, slot.itemType, timer));
            }
        // Goes by rows and not curCount, as a broken tool slot is counted but gets no cell.
        emptyText?.GameObject.SetActive(rows.Count == 0);
        RefreshTimers();
        // Immunity cannot be bought again while it runs, and the ad is offered only when something
        // is broken.
        if (buyButton is not null) buyButton.interactable = !SlotBreakBehaviour.Immune;
        if (adButton is not null) adButton.interactable = curCount > 0;
    }

    private void RefreshTimers()
    {
        var b = Behaviour;
        foreach (var (_, type, timer) in rows)
            timer.text = b?.Remaining(type) is { } left ? SlotBreakComponent.Format(left) : "";
        // ImmunityLeft is 0 without immunity, and the pattern then fails and blanks the line.
        if (status is not null)
            status.text = b is not null && b.ImmunityLeft() is > 0 and var left2
                ? string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("slotbreak_immune"), Dornak.Features.Utils.LongExtension.TimeToString(left2, 3))
                : "";
    }

    protected override void Update()
    {
        // Twice as often as the panel countdowns, and only the texts change; the cells are left
        // alone.
        if (isOpen && Time.FrameCount % 30 == 0) RefreshTimers();
    }
}
