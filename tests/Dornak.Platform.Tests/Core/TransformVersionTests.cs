using System.Numerics;

namespace Dornak.Platform.Tests.Core;

/// <summary>
/// What readers of a transform's version rely on (physics and navigation compare it with the one they wrote, to
/// tell another mover's change from their own): every change of the world placement, through any ancestor and
/// however many come before a refresh, gives a version not seen before, and the cached world placement follows.
/// </summary>
public sealed class TransformVersionTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static (Transform Root, Transform Mid, Transform Leaf) Chain()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, worldPositionStays: false);
        leaf.SetParent(mid, worldPositionStays: false);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        return (root, mid, leaf);
    }

    public static TheoryData<string> Changes => new() { "root moves", "root turns", "root scales", "mid moves", "mid turns", "leaf moves" };

    private static void Change(string change, (Transform Root, Transform Mid, Transform Leaf) c, int step)
    {
        switch (change)
        {
            case "root moves": c.Root.Position = new Vector3(step, 0, 0); break;
            case "root turns": c.Root.EulerAngles = new Vector3(0, 10 * step, 0); break;
            case "root scales": c.Root.LocalScale = new Vector3(1 + step, 1 + step, 1 + step); break;
            case "mid moves": c.Mid.LocalPosition = new Vector3(0, step, 0); break;
            case "mid turns": c.Mid.LocalEulerAngles = new Vector3(0, 10 * step, 0); break;
            default: c.Leaf.LocalPosition = new Vector3(step, 0, 1); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_before_a_refresh_gives_the_leaf_a_new_version_and_its_placement_follows(string change)
    {
        var c = Chain();
        var seen = new HashSet<int> { c.Leaf.Version };
        _ = c.Leaf.Position;
        // Several changes in a row with nothing read between them (a mover written to twice in one frame), then the
        // version read without the placement (as a mover records what it wrote), then more changes.
        for (var step = 1; step <= 4; step++)
        {
            Change(change, c, step);
            Assert.True(seen.Add(c.Leaf.Version), $"step {step}: the version {c.Leaf.Version} was seen before");
        }
        // A chain that only ever had the last change, read once: no cache of its own to go stale.
        var fresh = Chain();
        Change(change, fresh, 4);
        var expected = fresh.Leaf.Position;
        Assert.True(Vector3.Distance(expected, c.Leaf.Position) < 1e-4f, $"expected {expected}, got {c.Leaf.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_of_the_parent_after_the_child_was_written_is_seen_in_the_child(bool parentReadFirst)
    {
        var (root, mid, _) = Chain();
        if (parentReadFirst) _ = root.Position;
        root.Position = new Vector3(1, 0, 0);
        mid.LocalPosition = new Vector3(0, 0, 2);
        var written = mid.Version;
        root.Position = new Vector3(5, 0, 0);
        Assert.NotEqual(written, mid.Version);
        Assert.Equal(new Vector3(5, 0, 2), mid.Position);
    }

    [Fact]
    public void A_new_parent_never_brings_back_a_version_seen_before()
    {
        var busy = new GameObject("busy").Transform;
        for (var i = 0; i < 50; i++) busy.Position = new Vector3(i, 0, 0);
        var quiet = new GameObject("quiet").Transform;
        var child = new GameObject("child").Transform;
        child.SetParent(busy);
        var seen = new HashSet<int> { child.Version };
        // From a parent that has changed much to one that has hardly changed, which then goes on changing.
        child.SetParent(quiet);
        for (var i = 0; i < 60; i++)
        {
            Assert.True(seen.Add(child.Version), $"after {i} moves of the new parent: {child.Version} was seen before");
            quiet.Position = new Vector3(0, i, 0);
        }
        child.SetParent(null);
        Assert.True(seen.Add(child.Version));
    }
}
