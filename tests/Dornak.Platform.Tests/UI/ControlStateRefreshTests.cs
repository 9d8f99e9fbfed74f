/*
 * Changes one input of a button's state at a time and checks its State and its graphic's Tint
 * after the next frame. Scene builds the shared starting point: an outer canvas group, an inner
 * element without a group, and a button in it, settled by one frame. Changes lists the case names,
 * and the theory's switch applies the change and sets the expected state and tint for each. Two
 * further tests cover a button that was inactive when its group changed, and one destroyed with a
 * change pending.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A control's state and tint follow every change that decides them by the end of the frame's late step, though a
/// frame in which nothing changed leaves the controls alone.
/// </summary>
public class ControlStateRefreshTests
{
    /// <summary>
    /// The four colours differ from one another, so a tint identifies the state it came from.
    /// </summary>
    private static readonly ColorBlock Colors = new()
    {
        normalColor = new Color(1f, 1f, 1f),
        highlightedColor = new Color(0.9f, 0.9f, 0.9f),
        pressedColor = new Color(0.7f, 0.7f, 0.7f),
        disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f),
    };

    private sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly RectTransform Outer, Inner;
        public readonly CanvasGroup OuterGroup;
        public readonly Button Button;
        public readonly Image Image;

        public Scene()
        {
            Outer = Ui.Element(null, "Outer", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            OuterGroup = Outer.GameObject.AddComponent<CanvasGroup>();
            // Inner starts without a group of its own, so that a case can add one between the
            // outer group and the button.
            Inner = Ui.Element(Outer.Transform, "Inner", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            var box = Ui.Box(Inner.Transform, "Button", Vector2.Zero, new(200, 100));
            Image = box.GameObject.GetComponent<Image>()!;
            Button = box.GameObject.AddComponent<Button>();
            Button.colors = Colors;
            // This frame settles the button at Normal; without it a case could pass on the first
            // refresh rather than on its own change.
            Ui.Frame();
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Each string must match a case label in the switch below exactly, as an unknown name throws.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "button not interactable",
        "group above not interactable",
        "group above not interactable, an inner group ignoring it",
        "group added above, not interactable",
        "button moved under a non-interactable group",
        "group switched off, then on again",
        "colours changed",
        "target graphic changed",
        "pointer over",
        "pointer pressed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_tint_follows_each_change_within_its_frame(string change)
    {
        using var s = new Scene();
        Assert.Equal(SelectionState.Normal, s.Button.State);
        Assert.Equal(Colors.normalColor, s.Image.Tint);
        // The tint is checked on this graphic; only the case that replaces the button's target
        // graphic points it elsewhere.
        var target = s.Image;
        SelectionState expected;
        Color tint;
        switch (change)
        {
            case "button not interactable":
                s.Button.interactable = false;
                (expected, tint) = (SelectionState.Disabled, Colors.disabledColor);
                break;
            case "group above not interactable":
                s.OuterGroup.interactable = false;
                (expected, tint) = (SelectionState.Disabled, Colors.disabledColor);
                break;
            case "group above not interactable, an inner group ignoring it":
                s.OuterGroup.interactable = false;
                // Ignoring parent groups cuts the outer group off from the button, so the expected
                // state is the starting one even though a group above is not interactable.
                s.Inner.GameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
                (expected, tint) = (SelectionState.Normal, Colors.normalColor);
                break;
            case "group added above, not interactable":
                s.Inner.GameObject.AddComponent<CanvasGroup>().interactable = false;
                (expected, tint) = (SelectionState.Disabled, Colors.disabledColor);
                break;
            case "button moved under a non-interactable group":
            {
                var other = s.Ui.Element(null, "Other", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                other.GameObject.AddComponent<CanvasGroup>().interactable = false;
                // A frame with the other group present but not above the button shows that it has
                // no effect yet; the move alone must disable the button.
                s.Ui.Frame();
                Assert.Equal(SelectionState.Normal, s.Button.State);
                s.Button.Transform.SetParent(other.Transform, false);
                (expected, tint) = (SelectionState.Disabled, Colors.disabledColor);
                break;
            }
            case "group switched off, then on again":
            {
                var inner = s.Inner.GameObject.AddComponent<CanvasGroup>();
                inner.interactable = false;
                s.Ui.Frame();
                Assert.Equal(SelectionState.Disabled, s.Button.State);
                // The group keeps interactable at false while disabled, so the button returning to
                // Normal shows that a disabled group is not counted. Enabling it again must bring
                // the old setting back into force without anyone writing it.
                inner.Enabled = false;
                s.Ui.Frame();
                Assert.Equal(SelectionState.Normal, s.Button.State);
                inner.Enabled = true;
                (expected, tint) = (SelectionState.Disabled, Colors.disabledColor);
                break;
            }
            case "colours changed":
            {
                var c = Colors;
                // The state stays Normal here, so the refresh has to react to the colours
                // themselves and not just to a change of state.
                c.normalColor = new Color(0.2f, 0.4f, 0.6f);
                s.Button.colors = c;
                (expected, tint) = (SelectionState.Normal, c.normalColor);
                break;
            }
            case "target graphic changed":
                target = s.Ui.Box(s.Button.Transform, "Other image", Vector2.Zero, new(10, 10), raycast: false).GameObject.GetComponent<Image>()!;
                s.Button.interactable = false;
                // This frame disables the button before the target changes. Its state is then the
                // same before and after the swap, and the new graphic can only get the disabled
                // tint if the swap itself causes a refresh.
                s.Ui.Frame();
                s.Button.targetGraphic = target;
                (expected, tint) = (SelectionState.Disabled, Colors.disabledColor);
                break;
            case "pointer over":
                s.Ui.MoveTo(s.Ui.Center(Vector2.Zero));
                (expected, tint) = (SelectionState.Highlighted, Colors.highlightedColor);
                break;
            case "pointer pressed":
                // The pointer is not released before the check, as the pressed state lasts only
                // while it is held.
                s.Ui.Press(s.Ui.Center(Vector2.Zero));
                (expected, tint) = (SelectionState.Pressed, Colors.pressedColor);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
        s.Ui.Frame();
        Assert.Equal(expected, s.Button.State);
        Assert.Equal(tint, target.Tint);
    }

    [Fact]
    public void A_control_switched_off_and_on_is_refreshed_and_an_unchanged_frame_keeps_every_tint()
    {
        using var s = new Scene();
        s.Button.GameObject.SetActive(false);
        // The group changes while the button is inactive. The frame that follows passes it by, so
        // switching it on again must make it look at the groups above afresh.
        s.OuterGroup.interactable = false;
        s.Ui.Frame();
        s.Button.GameObject.SetActive(true);
        s.Ui.Frame();
        Assert.Equal(SelectionState.Disabled, s.Button.State);
        Assert.Equal(Colors.disabledColor, s.Image.Tint);

        s.OuterGroup.interactable = true;
        // The first frame applies the change and the other two have nothing to do; the tint must
        // survive them.
        s.Ui.Frames(3);
        Assert.Equal(SelectionState.Normal, s.Button.State);
        Assert.Equal(Colors.normalColor, s.Image.Tint);
    }

    [Fact]
    public void A_destroyed_control_leaves_the_refresh_and_the_frames_go_on()
    {
        using var s = new Scene();
        // The change is left pending when the button is destroyed, so the next refresh meets a
        // control that is gone. The scene has a single control, hence a live count of 0.
        s.Button.interactable = false;
        EngineObject.DestroyImmediate(s.Button.GameObject);
        s.Ui.Frames(2);
        Assert.Equal(0, SelectableStates.Of(s.Ui.Engine).LiveCount);
    }
}
