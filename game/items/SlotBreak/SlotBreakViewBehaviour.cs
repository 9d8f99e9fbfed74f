using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.SlotBreak.Scripts;

/// <summary>
/// Over the island: a warning that fades in and out when a slot breaks in play (not for breaks restored at load),
/// and a strip of the broken slots' icons at the right edge that slides in on the first break and out when the last
/// is repaired. A click on the strip opens the slot-break window.
/// </summary>
public class SlotBreakViewBehaviour : Behaviour
{
    public const float ShownX = -110f;
    public const float HiddenX = 250f;
    public const int Holders = 6;

    // Written with the overlay's template (tools/scenes/make_slot_break_window.py).
    [Authored] public RectTransform? btn;
    [Authored] public Button? stripButton;
    [Authored] public List<Image> icons = new();
    [Authored] public CanvasGroup? warning;
    [Authored] public Text? warningText;
    public bool isActive;
    public SlotBreakBehaviour? sbb;
    private Action<ItemType, bool>? _onBreak;
    private Tween _slide, _fade;

    protected override void Awake()
    {
        stripButton?.onClick.AddListener(() => SlotBreakWindow.Current?.Open());
        _onBreak = ShowUp;
        SlotBreakBehaviour.OnSlotBreak += _onBreak;
    }

    protected override void OnDestroy()
    {
        SlotBreakBehaviour.OnSlotBreak -= _onBreak;
        _slide.Kill();
        _fade.Kill();
    }

    private SlotBreakBehaviour? Service => sbb ??= SlotBreakBehaviour.Current;

    public bool WarningShown => warning is not null && warning.alpha > 0f;

    public void ShowUp(ItemType type, bool broken)
    {
        PlaceIcons();
        var service = Service;
        if (broken && service is { loaded: true } && warning is not null)
        {
            if (warningText is not null)
                warningText.text = string.Format(CultureInfo.CurrentCulture, LocalizeTextStyle.GetLocalizedString("slotbreak_warning"),
                    LocalizeTextStyle.GetLocalizedString("slot_" + type));
            _fade.Kill();
            var group = warning;
            _fade = Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.4f).SetEase(Ease.OutQuad).SetUpdate(true)
                .OnComplete(() => _fade = Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.4f).SetEase(Ease.OutQuad).SetDelay(1f).SetUpdate(true));
        }
        var remain = service is not null && service.brokenSlots.Count > 0;
        var show = broken || remain;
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
        foreach (var i in icons)
        {
            i.sprite = null;
            i.color = new Color(1, 1, 1, 0);
        }
        var broken = Service?.brokenSlots ?? new List<SlotView>();
        var n = 0;
        foreach (var slot in broken)
        {
            if (n >= icons.Count) break;
            if (slot.group != EquipmentSlotGroup.Equipable) continue;
            var icon = icons[n++];
            var item = Service?.ItemIn(slot);
            icon.sprite = item is not null && !string.IsNullOrEmpty(item.icon) ? item.icon : KindIcon(slot.itemType);
            icon.color = Color.White;
        }
    }
}
