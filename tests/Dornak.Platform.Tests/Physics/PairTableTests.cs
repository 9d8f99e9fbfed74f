using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>
/// The dynamics walk their whole table of possibly touching pairs every step. Ours is small while few pairs are held,
/// moves to the library's size while many are, and back; the bodies move the same to the bit as in a world that keeps
/// the library's table, and the moves make nothing in a frame.
/// </summary>
public sealed class PairTableTests
{
    private const int LibrarySlots = 16384;

    private static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(80, 1, 80);
        return floor;
    }

    private static GameObject Ball(int i, int row)
    {
        // Packed so that neighbours touch as they land: each ball meets the floor and up to four others.
        var ball = new GameObject("Ball" + i);
        ball.Transform.Position = new Vector3(i % row * 0.98f - row * 0.5f, 0.6f + i % 3 * 0.2f, i / row * 0.98f - row * 0.5f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        return ball;
    }

    private static string Bits(int frame, GameObject b)
    {
        var p = b.Transform.Position;
        var r = b.Transform.Rotation;
        return $"{frame} {b.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} " +
               $"{BitConverter.SingleToInt32Bits(r.X)} {BitConverter.SingleToInt32Bits(r.Y)} {BitConverter.SingleToInt32Bits(r.Z)} {BitConverter.SingleToInt32Bits(r.W)}";
    }

    /// <summary>
    /// Balls dropped on a floor among blocks; at <paramref name="thinAt"/> all but a dozen are taken away. Every ball's
    /// every step, as bits, and the table's size and moves at the end.
    /// </summary>
    private static (List<string> Trace, int Slots, int Moves) Run(bool room, int balls, int frames, int thinAt)
    {
        using var t = new TestEngine(seed: 5);
        var world = PhysicsWorld.Of(t.Engine);
        world.MakesRoom = room;
        Floor();
        for (var i = 0; i < 4; i++)
        {
            var block = new GameObject("Block" + i);
            block.Transform.Position = new Vector3(i * 3f - 4.5f, 0.5f, 1.5f);
            block.AddComponent<BoxCollider>();
        }
        var row = (int)MathF.Ceiling(MathF.Sqrt(balls));
        var bodies = new List<GameObject>();
        for (var i = 0; i < balls; i++) bodies.Add(Ball(i, row));
        var trace = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            if (f == thinAt) foreach (var b in bodies.Skip(12)) b.SetActive(false);
            t.Frame();
            foreach (var b in bodies) trace.Add(Bits(f, b));
        }
        return (trace, world.PairTableSlots, world.PairTableMoves);
    }

    [Theory]
    [InlineData(20, 90, -1, PairTable.SmallSlots, 1)]  // a few dozen pairs: the small table is all the step walks
    [InlineData(900, 20, -1, LibrarySlots, 2)]         // thousands of pairs: up to the library's size as they land
    [InlineData(900, 40, 10, PairTable.SmallSlots, 3)] // and back down once most are gone
    public void The_bodies_move_as_with_the_library_table_whatever_size_it_has(int balls, int frames, int thinAt, int slots, int moves)
    {
        var without = Run(room: false, balls, frames, thinAt);
        var with = Run(room: true, balls, frames, thinAt);
        Assert.Equal(LibrarySlots, without.Slots);
        Assert.Equal(slots, with.Slots);
        Assert.Equal(moves, with.Moves);
        Assert.Equal(without.Trace, with.Trace);
        Assert.NotEqual(without.Trace[0], without.Trace[^1]);
    }

    [Fact]
    public void A_crowd_coming_and_going_moves_the_table_and_allocates_nothing()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.Of(t.Engine);
        Floor();
        var ball = Ball(0, 1);
        // Shoulder to shoulder: each soldier's shape overlaps its neighbours', some hundreds of pairs in all.
        var crowd = new List<GameObject>();
        for (var i = 0; i < 400; i++)
        {
            var m = new GameObject("Soldier" + i);
            m.Transform.Position = new Vector3(i % 20 * 0.9f + 10, 1f, i / 20 * 0.9f + 10);
            m.AddComponent<CapsuleCollider>();
            crowd.Add(m);
        }
        t.Frames(3);
        Assert.Equal(LibrarySlots, world.PairTableSlots);
        int Cycle()
        {
            foreach (var m in crowd) m.SetActive(false);
            t.Frames(3);
            var down = world.PairTableSlots;
            foreach (var m in crowd) m.SetActive(true);
            t.Frames(3);
            return down;
        }
        // The first rounds fill the step's own lists and pools; the table's arrays are there from the start.
        Cycle();
        Cycle();
        var moves = world.PairTableMoves;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var down = Cycle();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(PairTable.SmallSlots, down);
        Assert.Equal(LibrarySlots, world.PairTableSlots);
        Assert.Equal(moves + 2, world.PairTableMoves);
        Assert.Equal(0, bytes);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
    }
}
