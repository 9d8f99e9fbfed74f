/*
 * Covers three independent scene helpers: a line renderer that follows tracked objects, a child
 * that cancels its parent's rotation, and a switch for canvas groups. The first two do their work
 * during a frame, so their tests change the scene, run the engine and then read the result. The
 * canvas group switch acts at once and needs no frame.
 */
using System.Numerics;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.UI;
using KorvelGames.Expeditions.Utils;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The zones' small scene helpers: a line through moving objects, a turn kept against the parent's, canvas groups.</summary>
public sealed class ZoneHelpersTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_line_follows_its_objects_with_their_offsets_and_keeps_a_gone_ones_last_point()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        var go = new GameObject("Line");
        // The object stays inactive until both tracked entries are in the list, so the tracker
        // wakes with its full set.
        go.SetActive(false);
        go.AddComponent<LineRenderer>();
        var tracker = go.AddComponent<LineRendererTransformsTracker>();
        tracker.trackedTransforms.Add(new LineRendererTransformsTracker.TrackedTransform { target = a.Transform });
        tracker.trackedTransforms.Add(new LineRendererTransformsTracker.TrackedTransform { target = b.Transform, offset = new Vector3(0, 2, 0) });
        go.SetActive(true);
        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(0, 0, 5);
        _t.Frame();
        var line = go.GetComponent<LineRenderer>()!;
        Assert.Equal(2, line.positionCount);
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(0));
        // B stands at (0, 0, 5) and its offset of (0, 2, 0) is added, giving (0, 2, 5).
        Assert.Equal(new Vector3(0, 2, 5), line.GetPosition(1));

        // A moves in the same step to show that the line is still updated. Only the destroyed
        // object's point is frozen, and its last value includes the offset.
        EngineObject.Destroy(b);
        a.Transform.Position = new Vector3(3, 0, 0);
        _t.Frame();
        _t.Frame();
        Assert.Equal(new Vector3(3, 0, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(0, 2, 5), line.GetPosition(1));
    }

    [Fact]
    public void A_child_keeps_its_turn_while_its_parent_turns()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // Added after the child's turn is set and before the parent turns, so 30 is the turn it
        // has to keep. Afterwards 50 + 340 = 390, which is 30 again in world terms.
        child.AddComponent<ParentRotationIgnorer>();
        parent.Transform.LocalEulerAngles = new Vector3(0, 50, 0);
        _t.Frame();
        // 30 - 50, as the engine reads a turn back: within 0..360.
        Assert.Equal(340f, child.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(30f, child.Transform.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_canvas_group_is_shown_or_hidden_whole(bool enabled, float alpha)
    {
        var group = new GameObject("G").AddComponent<CanvasGroup>();
        // Sets the opposite state first, so the assertion cannot pass merely because the group's
        // defaults already match.
        CanvasGroupUtils.SetEnableState(group, !enabled);
        CanvasGroupUtils.SetEnableState(group, enabled);
        Assert.Equal((alpha, enabled, enabled), (group.alpha, group.interactable, group.blocksRaycasts));
    }
}
