/*
 * Builds small parent and child chains and checks the world placement, directions and versions
 * read back from them, as well as the changes that are refused. Rotations are also turned into
 * angles and back through MathUtil. Vectors are compared with a tolerance, as rotation through
 * floats is not exact.
 */
using System.Numerics;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_through_parents_and_survives_reparenting()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // yaw +90 turns forward (north) to east; scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        var before = child.Position;
        // Detaching without the flag keeps the world placement, so the local values must be
        // rewritten: the child takes over the parent's scale of 2.
        child.SetParent(null);
        Near(before, child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        // Moving the former parent shows that no link to it is left.
        parent.Position = Vector3.Zero;
        Near(before, child.Position);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 0)]
    [InlineData(80, 200, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var q1 = MathUtil.Euler(x, y, z);
        var q2 = MathUtil.Euler(e);
        // Compares the rotations and not the angles, because different triples can describe one
        // rotation; 270 and -90 degrees of yaw are the same turn.
        Assert.True(MathUtil.Angle(q1, q2) < 0.01f, $"{e}");
    }

    [Fact]
    public void Look_rotation_points_forward_and_moving_parent_bumps_child_version()
    {
        var t = new GameObject("t").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        var p = new GameObject("p").Transform;
        t.SetParent(p);
        // Read after SetParent, so the difference below can only come from the parent's move.
        var v = t.Version;
        p.Position = new Vector3(1, 2, 3);
        Assert.NotEqual(v, t.Version);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // Allowing this would close a loop, and a walk up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // NaN is refused on assignment, before it can spread to children through the world
        // placement.
        Assert.Throws<ArgumentException>(() => a.Position = new Vector3(float.NaN, 0, 0));
    }
}
