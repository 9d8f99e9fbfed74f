/*
 * Covers two helpers of a stage map: props that swap an intact model for a broken one when a
 * machine touches them, and lists of points to place things on. The prop tests move a tagged
 * driver into a trigger and let physics frames deliver the contact, so a few frames must pass
 * after each move or restore before the state is read. The point tests need no frames; they call
 * the list directly and identify points by their X coordinate.
 */
using System.Numerics;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>Breakable props on a stage map, and the point lists spawns are placed on.</summary>
public sealed class PropsAndPointsTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The collider sits on the parent, while the two models are children that are switched on and
    /// off in opposition.
    /// </summary>
    private (DestroyOnTouch Prop, GameObject Intact, GameObject Broken) Prop(Vector3 at)
    {
        var go = new GameObject("Crate");
        go.SetActive(false);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var intact = new GameObject("Intact");
        intact.Transform.SetParent(go.Transform, false);
        var broken = new GameObject("Broken");
        broken.Transform.SetParent(go.Transform, false);
        broken.SetActive(false);
        var prop = go.AddComponent<DestroyOnTouch>();
        prop.original = intact;
        prop.destroyed = broken;
        go.SetActive(true);
        return (prop, intact, broken);
    }

    /// <summary>
    /// The kinematic body without gravity stays where the test puts it, so contact depends on the
    /// position set and the tag alone.
    /// </summary>
    private Transform Driver(string tag, Vector3 at)
    {
        var go = new GameObject("Driver") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return go.Transform;
    }

    [Theory]
    [InlineData("Machine", true)]
    [InlineData("Player", false)]
    [InlineData("Enemy", false)]
    public void A_prop_breaks_only_when_a_machine_drives_into_it(string tag, bool breaks)
    {
        var (prop, intact, broken) = Prop(new Vector3(0, 0, 5));
        var driver = Driver(tag, new Vector3(0, 0, 0));
        // Lets some frames pass while the two are 5 m apart, so the contact comes from the move
        // and not from the starting positions.
        _w.Frames(5);
        driver.Position = new Vector3(0, 0, 5);
        _w.Frames(5);
        Assert.Equal((breaks, !breaks, breaks), (prop.IsBroken, intact.ActiveSelf, broken.ActiveSelf));
    }

    [Fact]
    public void A_broken_prop_ignores_later_contacts_and_restore_makes_it_whole_and_breakable_again()
    {
        var (prop, intact, broken) = Prop(new Vector3(0, 0, 5));
        // Starts inside the prop, which breaks it without any move.
        var driver = Driver("Machine", new Vector3(0, 0, 5));
        _w.Frames(5);
        Assert.True(prop.IsBroken);
        prop.Restore();
        Assert.Equal((false, true, false), (prop.IsBroken, intact.ActiveSelf, broken.ActiveSelf));
        // Still inside: the contact was ended when the collider went off, so it enters again.
        _w.Frames(5);
        Assert.True(prop.IsBroken);
        // The driver leaves before the second restore; otherwise the prop would break again, as it
        // just did.
        driver.Position = new Vector3(0, 0, 20);
        _w.Frames(5);
        prop.Restore();
        _w.Frames(5);
        Assert.False(prop.IsBroken);
    }

    /// <summary>
    /// Each point's X equals its index, so an order of points can be written and compared as plain
    /// numbers.
    /// </summary>
    private PositionsList Points(int n)
    {
        var list = new GameObject("Points").AddComponent<PositionsList>();
        list.transforms = Enumerable.Range(0, n).Select(i =>
        {
            var t = new GameObject("P" + i).Transform;
            t.Position = new Vector3(i, 0, 0);
            return (Transform?)t;
        }).ToList();
        return list;
    }

    [Fact]
    public void A_shuffle_is_a_fresh_permutation_of_the_points_every_call()
    {
        var list = Points(6);
        var orders = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            var s = list.GetShuffled();
            // Sorted by X, both sequences must match, which rules out lost or doubled points
            // whatever the order.
            Assert.Equal(list.Get().OrderBy(t => t!.Position.X), s.OrderBy(t => t!.Position.X));
            orders.Add(string.Join(",", s.Select(t => t!.Position.X)));
        }
        // Six points have 720 orders, so 40 fair shuffles give far more than 20 different ones,
        // while a fixed or cached order would give one.
        Assert.True(orders.Count > 20);
        // The stored list must keep its own order, so shuffling works on a copy.
        Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f], list.Get().Select(t => t!.Position.X));
    }

    [Fact]
    public void Every_point_can_be_chosen_and_an_empty_or_missing_list_has_none()
    {
        var list = Points(4);
        var seen = new HashSet<float>();
        // With four equally likely points, the chance that 200 picks miss a given one is 0.75 to
        // the power of 200, about 1 in 10^25.
        for (var i = 0; i < 200; i++) seen.Add(list.ChooseRandom()!.Position.X);
        Assert.Equal(4, seen.Count);
        Assert.Equal((false, 4), (list.IsEmpty, list.PointsCount));
        list.transforms = [];
        Assert.Equal((true, 0, (Transform?)null), (list.IsEmpty, list.PointsCount, list.ChooseRandom()));
        // A missing list must behave like an empty one, giving empty sequences and not null.
        list.transforms = null;
        Assert.Equal((true, 0), (list.IsEmpty, list.PointsCount));
        Assert.Empty(list.GetShuffled());
        Assert.Empty(list.Get());
    }
}
