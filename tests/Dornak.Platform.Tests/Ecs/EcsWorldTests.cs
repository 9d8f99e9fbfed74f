/*
 * Covers the entity world: filter membership, handles and generations, components, walks with
 * foreach, and separate worlds. Every test starts from its own TestEngine, takes the default world
 * through World, changes entities and then reads the outcome back through filters, pools or
 * handles. Walks are read through Ids, which lists entity ids in the order the filter yields them.
 * The order of calls inside a test matters, since many checks depend on which entity was made,
 * removed or visited first.
 */
using Dornak.Platform.Ecs;

namespace Dornak.Platform.Tests.Ecs;

public struct Position { public float X, Y; }
public struct Velocity { public float X, Y; }
/// <summary>
/// Has no fields, so only its presence counts: one test excludes it from a filter, another uses it
/// as the marker that spares an entity.
/// </summary>
public struct Frozen { }
public struct Request { public int Value; }

public sealed class EcsWorldTests : IDisposable
{
    private readonly TestEngine _t = new();
    private EcsWorld World => EcsModule.For(_t.Engine).DefaultWorld;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs a real walk rather than reading Count, so it shows what foreach yields. Called inside
    /// another walk of the same filter, it is the nested walk.
    /// </summary>
    private static List<int> Ids(EcsFilter f)
    {
        var ids = new List<int>();
        foreach (var e in f) ids.Add(e.Id);
        return ids;
    }

    [Fact]
    public void Filter_membership_follows_add_remove_destroy_and_id_reuse()
    {
        var w = World;
        var moving = w.Filter<Position>().With<Velocity>().Without<Frozen>().End();
        // Swapping the component that opens the filter with the one in With must give the very
        // same object, so a filter is known by its conditions and not by their order.
        Assert.Same(moving, w.Filter<Velocity>().With<Position>().Without<Frozen>().End());

        var a = w.NewEntity();
        a.Add(new Position { X = 1 });
        Assert.Empty(Ids(moving));
        a.Add<Velocity>();
        Assert.Equal([a.Id], Ids(moving));
        a.Add<Frozen>();
        Assert.Empty(Ids(moving));
        a.Remove<Frozen>();
        Assert.Equal([a.Id], Ids(moving));
        a.Remove<Velocity>();
        Assert.Empty(Ids(moving));
        // Puts the entity back into the filter, so that the zero count after Destroy comes from
        // the destruction and not from the earlier removal.
        a.Add<Velocity>();

        a.Destroy();
        Assert.False(a.IsAlive);
        Assert.Equal(0, moving.Count);
        // Position was never removed by hand: destroying the entity has to empty its pools as
        // well.
        Assert.Equal(0, w.GetPool<Position>().Count);

        // The id comes back with a new generation: the old handle stays dead and cannot reach the newcomer.
        var b = w.NewEntity();
        // The stale-handle checks below rest on this reuse: both handles share an id and differ
        // only in generation.
        Assert.Equal(a.Id, b.Id);
        Assert.NotEqual(a.Generation, b.Generation);
        b.Add<Position>();
        b.Add<Velocity>();
        Assert.False(a.IsAlive);
        // The newcomer does have a Position under this id, so false shows that the generation is
        // compared too. Has and Remove answer false for a dead handle, while Get and Add throw.
        Assert.False(a.Has<Position>());
        Assert.False(a.Remove<Position>());
        Assert.Throws<InvalidOperationException>(() => a.Get<Position>());
        Assert.Throws<InvalidOperationException>(() => a.Add<Frozen>());
        Assert.False(w.Unpack(a.Packed, out _));
        Assert.True(w.Unpack(b.Packed, out var back) && back == b);
        Assert.Equal([b.Id], Ids(moving));
        Assert.False(moving.Contains(a));
        Assert.True(moving.Contains(b));
    }

    [Fact]
    public void A_filter_made_late_finds_existing_members()
    {
        var w = World;
        var e1 = w.NewEntity(); e1.Add<Position>(); e1.Add<Velocity>();
        var e2 = w.NewEntity(); e2.Add<Position>();
        // Built only after both entities have their components, so the filter must look through
        // what exists instead of relying on later changes.
        var f = w.Filter<Position>().With<Velocity>().End();
        Assert.Equal([e1.Id], Ids(f));
    }

    [Fact]
    public void Add_refuses_a_second_component_and_replace_overwrites_it()
    {
        var e = World.NewEntity();
        e.Add(new Request { Value = 1 });
        Assert.Throws<InvalidOperationException>(() => e.Add(new Request { Value = 2 }));
        e.Replace(new Request { Value = 3 });
        Assert.Equal(3, e.Get<Request>().Value);
        // Get returns a reference to the stored struct, so this assignment changes the component
        // itself and the next Get reads 4.
        e.Get<Request>().Value = 4;
        Assert.Equal(4, e.Get<Request>().Value);
        // Neither the refused Add nor the Replace may leave a second component behind.
        Assert.Equal(1, e.World.ComponentCount(e));
    }

    [Fact]
    public void An_entity_that_loses_its_last_component_is_gone_unless_an_object_holds_it()
    {
        var w = World;
        // Post makes an entity that carries only this request, so removing the request leaves it
        // with nothing.
        var request = w.Post(new Request { Value = 7 });
        var handled = new List<int>();
        foreach (var e in w.Filter<Request>().End())
        {
            handled.Add(e.Get<Request>().Value);
            e.Remove<Request>(); // the handling system takes the request away
        }
        Assert.Equal([7], handled);
        Assert.False(request.IsAlive);
        Assert.Equal(0, w.EntityCount);

        var go = new GameObject("holder");
        // The provider ties an entity to the object, and that tie keeps the entity alive with no
        // components at all.
        go.AddComponent<EntityProvider>();
        var held = go.GetEntity();
        held.Add(new Request());
        held.Remove<Request>();
        Assert.True(held.IsAlive);
        Assert.Same(go, held.GameObject);
    }

    [Fact]
    public void During_a_walk_leavers_are_skipped_at_once_and_joiners_wait_for_the_next_walk()
    {
        var w = World;
        var f = w.Filter<Position>().End();
        var es = new List<Entity>();
        for (var i = 0; i < 6; i++)
        {
            var e = w.NewEntity();
            e.Add(new Position { X = i });
            e.Add<Velocity>(); // keeps the entity alive while its Position comes and goes
            es.Add(e);
        }
        var visited = new List<int>();
        Entity joiner = default;
        foreach (var e in f)
        {
            visited.Add(e.Id);
            // The changes are made while the first entity is visited, so the entities at 3, 4 and
            // 5 are all still ahead of the walk.
            if (e == es[0])
            {
                es[3].Remove<Position>();  // leaves: skipped, although its slot comes later
                es[4].Destroy();           // destroyed: skipped; its id is not handed out during the walk
                joiner = w.NewEntity();
                joiner.Add<Position>();    // joins: not in this walk
                es[5].Remove<Position>();
                es[5].Add<Position>();     // left and came back before being reached: still visited
                // Six at the start, less the two that left for good, plus the joiner; the one that
                // left and came back changes nothing: 6 - 2 + 1 = 5.
                Assert.Equal(5, f.Count);  // the count is always current
            }
            if (e == es[1])
            {
                // A nested walk of the same filter follows the same rule.
                var inner = Ids(f);
                Assert.DoesNotContain(joiner.Id, inner);
                Assert.DoesNotContain(es[3].Id, inner);
            }
        }
        // Ids are what the visited list holds, so a reused id here would make the joiner look like
        // the destroyed entity.
        Assert.NotEqual(es[4].Id, joiner.Id);
        Assert.Equal(new[] { es[0].Id, es[1].Id, es[2].Id, es[5].Id }, visited);
        var next = Ids(f);
        Assert.Equal(5, next.Count);
        Assert.Contains(joiner.Id, next);
        Assert.DoesNotContain(es[3].Id, next);
    }

    [Fact]
    public void An_exception_inside_a_walk_still_ends_it()
    {
        var w = World;
        var f = w.Filter<Position>().End();
        w.NewEntity().Add<Position>();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Leaving a foreach by an exception still disposes its enumerator, which is the only
            // chance to end the walk.
            foreach (var e in f) throw new InvalidOperationException();
        });
        var late = w.NewEntity();
        late.Add<Position>();
        // Were the walk still open, this entity would be held back as a joiner and be missing
        // here.
        Assert.Contains(late.Id, Ids(f));
    }

    [Fact]
    public void Removing_all_entities_keeps_those_with_the_marker()
    {
        var w = World;
        var kept = w.NewEntity(); kept.Add<Position>(); kept.Add<Frozen>();
        var gone = w.NewEntity(); gone.Add<Position>();
        // The result is the number of entities removed, here only the one without Frozen.
        Assert.Equal(1, w.RemoveAllEntitiesExcept<Frozen>());
        Assert.True(kept.IsAlive);
        Assert.False(gone.IsAlive);
        Assert.Equal(1, w.EntityCount);
    }

    [Fact]
    public void Worlds_are_separate()
    {
        var module = EcsModule.For(_t.Engine);
        var ui = module.GetWorld("Ui");
        Assert.NotSame(module.DefaultWorld, ui);
        Assert.Same(module.DefaultWorld, module.GetWorld("default"));
        var e = ui.NewEntity();
        e.Add<Position>();
        Assert.Equal(0, module.DefaultWorld.Filter<Position>().End().Count);
        // A handle belongs to the world that made it: another world must not take it for one of
        // its own by its id.
        Assert.False(module.DefaultWorld.IsAlive(e));
    }
}
