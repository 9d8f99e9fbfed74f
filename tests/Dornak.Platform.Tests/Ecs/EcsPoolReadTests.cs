using Dornak.Platform.Ecs;

namespace Dornak.Platform.Tests.Ecs;

/// <summary>Reads by handle and by id stay right while entities made in bulk lose components, die and come back
/// (the pool reads such entities without its sparse table until their order breaks).</summary>
public sealed class EcsPoolReadTests : IDisposable
{
    private readonly TestEngine _t = new();
    private EcsWorld World => EcsModule.For(_t.Engine).DefaultWorld;

    public void Dispose() => _t.Dispose();

    public static TheoryData<string> Breaks => new() { "remove first", "remove middle", "remove last", "destroy middle", "readd out of order" };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Every_read_finds_its_own_component_after_the_order_breaks(string change)
    {
        var w = World;
        var pool = w.GetPool<Position>();
        var all = new List<Entity>();
        for (var i = 0; i < 8; i++)
        {
            var e = w.NewEntity();
            e.Add(new Position { X = e.Id });
            e.Add<Velocity>(); // keeps the entity alive without its position
            all.Add(e);
        }
        switch (change)
        {
            case "remove first": all[0].Remove<Position>(); break;
            case "remove middle": all[3].Remove<Position>(); break;
            case "remove last": all[7].Remove<Position>(); break;
            case "destroy middle": all[4].Destroy(); break;
            case "readd out of order":
                all[2].Remove<Position>();
                all[5].Remove<Position>();
                all[5].Add(new Position { X = all[5].Id });
                all[2].Add(new Position { X = all[2].Id });
                break;
        }
        // A newcomer takes the next id (or a freed one) and must not be mistaken for an in-order member.
        var late = w.NewEntity();
        late.Add(new Position { X = late.Id });
        all.Add(late);

        foreach (var e in all)
        {
            if (e.IsAlive && e.Has<Position>())
            {
                Assert.Equal(e.Id, pool.Get(e).X);
                Assert.Equal(e.Id, pool.GetById(e.Id).X);
            }
            else
            {
                Assert.Throws<InvalidOperationException>(() => pool.Get(e));
                // A bare id read has no staleness test: a newcomer in the destroyed entity's id answers it.
                if (!pool.Has(e.Id)) Assert.Throws<InvalidOperationException>(() => pool.GetById(e.Id));
            }
        }
        var filter = w.Filter<Position>().End();
        var walked = 0;
        foreach (var id in filter.Ids)
        {
            Assert.Equal(id, pool.GetById(id).X);
            walked++;
        }
        Assert.Equal(pool.Count, walked);
    }

    [Fact]
    public void A_stale_handle_to_a_reused_id_fails_even_inside_the_in_order_run()
    {
        var w = World;
        var pool = w.GetPool<Position>();
        var a = w.NewEntity();
        a.Add(new Position { X = 1 });
        a.Destroy();
        var b = w.NewEntity(); // same id, new generation
        b.Add(new Position { X = 2 });
        Assert.Equal(a.Id, b.Id);
        Assert.Throws<InvalidOperationException>(() => pool.Get(a));
        Assert.Equal(2, pool.Get(b).X);
    }
}
