/*
 * Takes one button through a single running scenario in which canvas groups above it, or on it,
 * are added, switched, nested and destroyed, and the button changes parents. Each step starts from
 * the state the last one left, so their order matters. Only Panel ever gets a group; Other stays
 * without one as the place where the button is free.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>A control follows the canvas groups above it as the hierarchy changes under it.</summary>
public class SelectableGroupTests
{
    [Fact]
    public void A_button_follows_groups_added_removed_switched_and_reparented_above_it()
    {
        using var ui = new UiFixture();
        var panel = ui.Element(null, "Panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var other = ui.Element(null, "Other", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var button = ui.Box(panel.Transform, "Button", Vector2.Zero, new(100, 50)).GameObject.AddComponent<Button>();
        ui.Frame();
        Assert.True(button.IsInteractable());

        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        ui.Frame();
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.State);

        // From here on no frame runs between a change and its check, so IsInteractable has to
        // answer from the hierarchy as it stands now.
        group.Enabled = false;
        Assert.True(button.IsInteractable());
        group.Enabled = true;
        Assert.False(button.IsInteractable());

        // An inner group that ignores the ones above decides alone.
        var inner = button.GameObject.AddComponent<CanvasGroup>();
        inner.ignoreParentGroups = true;
        Assert.True(button.IsInteractable());
        // With the inner group gone, the blocking group on the panel counts again.
        EngineObject.DestroyImmediate(inner);
        Assert.False(button.IsInteractable());

        button.Transform.SetParent(other.Transform, false);
        Assert.True(button.IsInteractable());
        button.Transform.SetParent(panel.Transform, false);
        Assert.False(button.IsInteractable());

        EngineObject.DestroyImmediate(group);
        Assert.True(button.IsInteractable());
    }
}
