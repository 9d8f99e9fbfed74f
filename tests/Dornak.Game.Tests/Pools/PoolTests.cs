/*
 * Pins down the order in which a Pool reuses objects, where it places them, and what it does at
 * its maximum, with destroyed objects and with objects it did not make. The constructor makes an
 * inactive template and a parent away from the origin, and each test builds its own pool from
 * them. Free objects are reused last in, first out. Bullet logs its pool callbacks in a static
 * list, which has to be cleared before a test reads it.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Pools;

public sealed class Bullet : APoolable
{
    public static readonly List<string> Calls = new();
    public override void OnGet()
    {
        base.OnGet();
        // The name is read at the moment of the call, so an object renamed later keeps its old
        // name in the log.
        Calls.Add("get " + Name);
    }

    public override void OnReclaim()
    {
        base.OnReclaim();
        Calls.Add("reclaim " + Name);
    }
}

public class PoolTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    private readonly Bullet _template;
    private readonly Transform _parent;
    private int _made;

    public PoolTests()
    {
        Bullet.Calls.Clear();
        var go = new GameObject("bullet");
        // The offset tells new objects from reused ones: a new one keeps the template's local
        // position, a reused one is set to zero.
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        _template = go.AddComponent<Bullet>();
        go.SetActive(false);
        _parent = new GameObject("parent").Transform;
        _parent.Position = new Vector3(10, 0, 0);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Copies carry the template's name, so only an object not yet named gets a number; a reused
    /// one keeps the number it has.
    /// </summary>
    private Bullet Named(Bullet b)
    {
        if (b.Name == "bullet") b.Name = "b" + ++_made;
        return b;
    }

    [Fact]
    public void The_last_object_returned_is_the_first_reused()
    {
        var pool = new Pool<Bullet>(_template);
        var first = pool.Get(_parent);
        var second = pool.Get(_parent);
        pool.Reclaim(first);
        pool.Reclaim(second);
        Assert.Same(second, pool.Get(_parent));
        Assert.Equal([first], pool.cachedObjects);
        Assert.Equal([second], pool.activeObjects);
    }

    [Fact]
    public void Past_the_maximum_the_oldest_object_is_reclaimed_after_the_new_one_is_handed_out()
    {
        var pool = new Pool<Bullet>(_template, maxCount: 2);
        var a = Named(pool.Get(_parent));
        var b = Named(pool.Get(_parent));
        Bullet.Calls.Clear();
        var c = pool.Get(_parent);
        Named(c);
        // The new object still bears the template's name because OnGet runs before Get returns and
        // Named can rename it. Its entry comes first, so the oldest is taken back only after that.
        Assert.Equal(["get bullet", "reclaim b1"], Bullet.Calls);
        Assert.Equal([b, c], pool.activeObjects);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(a, pool.Get(_parent));
    }

    [Fact]
    public void Reclaiming_all_leaves_the_oldest_to_be_reused_first()
    {
        var pool = new Pool<Bullet>(_template);
        var a = pool.Get(_parent);
        var b = pool.Get(_parent);
        var c = pool.Get(_parent);
        pool.ReclaimAll();
        // The newest object goes back first and the oldest last. As the last one in is the first
        // out, a is reused next.
        Assert.Equal([c, b, a], pool.cachedObjects);
        Assert.Empty(pool.activeObjects);
        Assert.Same(a, pool.Get(_parent));
    }

    [Fact]
    public void Each_form_places_new_and_reused_objects()
    {
        var pool = new Pool<Bullet>(_template);
        var fresh = pool.Get(_parent);
        Assert.Same(_parent, fresh.Transform.Parent);
        Assert.Equal(new Vector3(0, 1, 0), fresh.Transform.LocalPosition);
        Assert.True(fresh.GameObject.ActiveInHierarchy);

        fresh.Transform.LocalPosition = new Vector3(3, 3, 3);
        pool.Reclaim(fresh);
        var other = new GameObject("other").Transform;
        var reused = pool.Get(other);
        Assert.Same(other, reused.Transform.Parent);
        Assert.Equal(Vector3.Zero, reused.Transform.LocalPosition);

        var loose = pool.Get(new Vector3(4, 0, 4), Quaternion.Identity);
        // Without a parent the object goes under the shared root, whose objects
        // InstancingUtil.Clear destroys in the location test below.
        Assert.Same(InstancingUtil.root, loose.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 4), loose.Transform.Position);

        var placed = pool.Get(new Vector3(1, 2, 3), Quaternion.Identity, _parent);
        Assert.Same(_parent, placed.Transform.Parent);
        // The position is in world space: the parent stands at x = 10 and is not added to it.
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
    }

    [Fact]
    public void An_object_returned_twice_is_handed_out_once()
    {
        var pool = new Pool<Bullet>(_template);
        var a = pool.Get(_parent);
        pool.Reclaim(a);
        // The second return must not add a second entry, or the two calls below would hand the
        // same object to two users.
        pool.Reclaim(a);
        var first = pool.Get(_parent);
        var second = pool.Get(_parent);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Objects_destroyed_by_a_location_switch_are_dropped_instead_of_reused()
    {
        var pool = new Pool<Bullet>(_template, maxCount: 2);
        var cached = pool.Get(Vector3.Zero, Quaternion.Identity);
        var active = pool.Get(Vector3.Zero, Quaternion.Identity);
        pool.Reclaim(cached);
        InstancingUtil.Clear();
        // The frame lets the destruction take effect before IsAlive is read.
        _t.Frame();
        Assert.False(cached.IsAlive);

        var next = pool.Get(Vector3.Zero, Quaternion.Identity);
        Assert.True(next.IsAlive);
        Assert.NotSame(cached, next);
        // This object was destroyed while handed out. Returning it must drop it from the active
        // list without putting it among the free ones.
        pool.Reclaim(active);
        Assert.DoesNotContain(active, pool.activeObjects);
        Assert.DoesNotContain(active, pool.cachedObjects);
        pool.Get(Vector3.Zero, Quaternion.Identity);
        pool.Get(Vector3.Zero, Quaternion.Identity);
        // Three objects were handed out since the switch with a maximum of 2, so the oldest of
        // them went back and the destroyed ones take up no room.
        Assert.Equal(2, pool.activeObjects.Count);
    }

    [Fact]
    public void A_foreign_object_is_adopted_and_reused()
    {
        var pool = new Pool<Bullet>(_template);
        // Made outside the pool, which first hears of it when it is returned.
        var stray = Component.Instantiate(_template);
        pool.Reclaim(stray);
        // Null is accepted and adds no entry, so the stray is still the next one out.
        pool.Reclaim(null);
        Assert.Same(stray, pool.Get(_parent));
    }
}
