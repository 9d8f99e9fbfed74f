using Dornak.Platform.Ecs;

namespace Dornak.Platform.Tests.Ecs;

/// <summary>
/// Room reserved ahead for entity ids: entities made past the old size then grow no table of the world, its pools or
/// its filters, and the filters and pools still answer right for them.
/// </summary>
public sealed class EcsReserveTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private struct Tag { }

    [Fact]
    public void Entities_past_the_old_size_grow_nothing_once_room_is_reserved_and_the_filters_find_them()
    {
        var w = new EcsWorld("reserve", capacity: 16);
        var moving = w.Filter<Velocity>().End();
        var placed = w.Filter<Position>().Without<Tag>().End();
        // Sixty-four members once, so the filters' and pools' member lists already hold as many as come later.
        var first = new List<Entity>();
        for (var i = 0; i < 64; i++)
        {
            var e = w.NewEntity();
            e.Add(new Position { X = i });
            e.Add<Velocity>();
            first.Add(e);
        }
        _ = placed.Count;
        foreach (var e in first)
        {
            // The tag keeps the entity (and its id) alive without the other two.
            e.Add<Tag>();
            e.Remove<Velocity>();
            e.Remove<Position>();
        }
        Assert.Equal(0, moving.Count);
        Assert.Equal(0, placed.Count);

        w.Reserve(1024);
        var later = new Entity[60];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < later.Length; i++)
        {
            later[i] = w.NewEntity();
            later[i].Add(new Position { X = 1000 + i });
            later[i].Add<Velocity>();
        }
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);

        Assert.Equal(60, moving.Count);
        Assert.Equal(60, placed.Count);
        foreach (var e in later)
        {
            Assert.True(moving.Contains(e));
            Assert.True(placed.Contains(e));
            Assert.Equal(1000 + Array.IndexOf(later, e), e.Get<Position>().X);
        }
        var seen = 0;
        foreach (var e in placed)
        {
            Assert.Contains(e, later);
            seen++;
        }
        Assert.Equal(60, seen);
    }

    [Fact]
    public void A_filter_made_after_the_reserve_and_a_world_that_grows_by_itself_keep_every_entity()
    {
        var w = new EcsWorld("grow", capacity: 16);
        w.Reserve(64);
        var moving = w.Filter<Velocity>().End();
        var made = new List<Entity>();
        // Past the reserve: the world grows its own tables, and its filters and pools with them.
        for (var i = 0; i < 300; i++)
        {
            var e = w.NewEntity();
            e.Add<Velocity>();
            made.Add(e);
        }
        Assert.Equal(300, moving.Count);
        Assert.All(made, e => Assert.True(moving.Contains(e)));
        w.ReserveHeadroom();
        var more = w.NewEntity();
        more.Add<Velocity>();
        Assert.True(moving.Contains(more));
        Assert.Equal(301, moving.Count);
    }
}
