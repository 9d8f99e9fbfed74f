/*
 * Boots the game for the test, opens the broken-slots window through the HUD's More menu, then
 * breaks one slot from code while that window stays open. The same window object is checked before
 * and after the break, so the second half proves that an open window refreshes its rows and its
 * empty text without being reopened.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.UI.Scripts;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest;

/// <summary>More > "Broken slots" in the booted game: the window opens whatever is broken, and says when nothing is.</summary>
public sealed class BrokenSlotsMenuTests : IDisposable
{
    private readonly BootedGame _game = new("playtest-broken-slots", seed: 48);

    public BrokenSlotsMenuTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void With_nothing_broken_the_menu_entry_opens_the_window_saying_so_and_a_break_replaces_the_text_by_the_slot()
    {
        var menu = Service<HudMenuWindow>.Get()!;
        _game.Click(GameObject.Find("More Button")!.GetComponent<RectTransform>()!, 30);
        _game.Click(menu.rows.Single(r => r.entry.Id == "slot-break").button, 30);

        var window = SlotBreakWindow.Current!;
        // Choosing the row must also close the menu, so only the new window is left showing.
        Assert.False(menu.IsVisible);
        Assert.True(window.IsVisible);
        Assert.Empty(window.rows);
        Assert.True(window.emptyText!.GameObject.ActiveInHierarchy);
        Assert.Equal("Nothing is broken: every slot gives its stats.", window.emptyText.text);

        var boots = Service<EquipmentWindow>.Get()!.equipableSlotViews.Single(s => s.itemType == ItemType.Boots);
        // The break is made directly on the boots slot's view, and two frames then run before the
        // window is read again.
        SlotBreakBehaviour.Current!.SlotBreak(boots, false);
        _game.Engine.RunFrames(2);
        Assert.True(window.IsVisible);
        Assert.Equal([ItemType.Boots], window.rows.Select(r => r.type));
        Assert.False(window.emptyText.GameObject.ActiveInHierarchy);
    }
}
