using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.SlotBreak.Scripts;

/// <summary>The repair countdown on a broken slot's break panel, refreshed every 60th frame.</summary>
public class SlotBreakComponent : Behaviour
{
    public Text? timer;
    public SlotBreakBehaviour? sbBehaviour;
    public ItemType itemType = ItemType.None;

    /// <summary>The countdown's template (tools/scenes/make_slot_break_window.py).</summary>
    public const string TimerTemplate = "RepairTimer";

    /// <summary>Puts a countdown on the slot's break panel (once).</summary>
    public static SlotBreakComponent? AddTo(SlotView slot, SlotBreakBehaviour behaviour)
    {
        if (slot.breakPanel is not { } panel) return null;
        if (panel.GetComponent<SlotBreakComponent>() is { } held) return held;
        var c = panel.AddComponent<SlotBreakComponent>();
        c.sbBehaviour = behaviour;
        c.itemType = slot.itemType;
        c.timer = ContentDatabase.Current.GetTemplate(TimerTemplate).Instantiate<Text>(panel.Transform);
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
        timer.text = sbBehaviour.Remaining(itemType) is { } left ? Format(left) : "";
    }

    /// <summary>Minutes (0 to 59) and seconds of the time left.</summary>
    public static string Format(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60 % 60, seconds % 60);
}
