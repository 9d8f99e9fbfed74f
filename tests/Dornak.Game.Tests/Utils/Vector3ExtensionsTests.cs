/*
 * Checks the vector helpers: distances measured on the ground plane, and perpendicular directions
 * of unit length.
 */
using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Utils;

public class Vector3ExtensionsTests
{
    [Fact]
    public void Ground_distances_ignore_height()
    {
        var a = new Vector3(1, 50, 2);
        var b = new Vector3(4, -7, 6);
        // The result is the squared distance: 3 along X and 4 along Z give 9 + 16 = 25. InRadius
        // still takes a plain radius, here 5.
        Assert.Equal(25f, a.FastDistance(b));
        Assert.True(a.InRadius(b, 5f));
        Assert.False(a.InRadius(b, 4.99f));
        Assert.True(a.InRadius(b, 6f, out var d));
        Assert.Equal(25f, d);
    }

    [Fact]
    public void GetPerpendicular_gives_unit_vectors_at_right_angles()
    {
        using var engine = new Engine(new EngineOptions { Seed = 7, ManualRealtime = true });
        Vector3[] inputs = [new(0, 0, 1), new(1, 2, 3), new(-4, 0.5f, 0), new(0, 3, 0)];
        foreach (var v in inputs)
        {
            for (var i = 0; i < 20; i++)
            {
                var p = v.GetPerpendicular();
                Assert.Equal(1f, p.Length(), 4);
                Assert.Equal(0f, Vector3.Dot(p, Vector3.Normalize(v)), 4);
            }
        }
        // A zero vector has no direction to be perpendicular to, so zero comes back instead of a
        // unit vector.
        Assert.Equal(Vector3.Zero, Vector3.Zero.GetPerpendicular());
    }
}
