using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>
/// The dynamics' own collections get their room when the world and its bodies are made: a crowd parked at once and
/// first contacts allocate nothing in the frame, and the simulation is the one a world without that room runs.
/// </summary>
public sealed class DynamicsRoomTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static GameObject Ball(string name, Vector3 at)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        return ball;
    }

    private static GameObject Block(string name, Vector3 at, Vector3 size)
    {
        var block = new GameObject(name);
        block.Transform.Position = at;
        block.AddComponent<BoxCollider>().size = size;
        return block;
    }

    private static List<GameObject> Crowd(int count, float z)
    {
        var crowd = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var m = new GameObject("Soldier" + i);
            m.Transform.Position = new Vector3(i % 40 * 1.5f, 0.5f, z + i / 40 * 1.5f);
            m.AddComponent<CapsuleCollider>();
            crowd.Add(m);
        }
        return crowd;
    }

    [Theory]
    [InlineData(40)]
    [InlineData(200)]
    [InlineData(700)] // more tree nodes than the library starts with
    public void A_crowd_parked_at_once_allocates_nothing_and_comes_back_whole(int count)
    {
        var world = PhysicsWorld.Of(_t.Engine);
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = Ball("Ball", new Vector3(0, 2, 0));
        var crowd = Crowd(count, 30);
        _t.Frames(3);
        var bodies = world.NativeBodyCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var m in crowd) m.SetActive(false);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(world.FreeNodeRoom >= 2 * count, "room for every node the crowd left");

        foreach (var m in crowd) m.SetActive(true);
        _t.Frames(60);
        Assert.Equal(bodies, world.NativeBodyCount);
        Assert.True(Dornak.Platform.Physics.Physics.Raycast(new Vector3(0, 5, 30), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("Soldier0", hit.Collider!.GameObject.Name);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Bodies_meeting_for_the_first_time_allocate_nothing(int balls)
    {
        // The balls land once, so the step's own lists and the contacts' pool have seen this many; then each moves over a
        // block nothing has touched yet: new pairs, new contact sets, other shards of the contact table.
        var landed = new List<GameObject>();
        for (var i = 0; i < balls; i++)
        {
            Block("Pad" + i, new Vector3(i * 3f, -0.5f, 0), new Vector3(2, 1, 2));
            landed.Add(Ball("Ball" + i, new Vector3(i * 3f, 1, 0)));
        }
        _t.Frames(60);
        for (var i = 0; i < balls; i++) Block("Fresh" + i, new Vector3(i * 3f, -0.5f, 20), new Vector3(2, 1, 2));
        _t.Frames(2);
        foreach (var b in landed)
        {
            b.Transform.Position += new Vector3(0, 0.5f, 20);
            b.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Frames(60);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(landed, b => Assert.InRange(b.Transform.Position.Z, 19.5f, 20.5f));
        Assert.All(landed, b => Assert.InRange(b.Transform.Position.Y, 0.3f, 0.7f));
        Assert.Equal(0, bytes);
    }

    /// <summary>Balls rain on a floor among blocks while a crowd is parked and brought back: each body's every step, as bits.</summary>
    private static List<string> Run(bool room)
    {
        using var t = new TestEngine(seed: 3);
        PhysicsWorld.Of(t.Engine).MakesRoom = room;
        Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        for (var i = 0; i < 6; i++) Block("Block" + i, new Vector3(i * 2.5f - 6, 0.5f, i % 2 * 2f), new Vector3(1, 1, 1));
        var balls = new List<GameObject>();
        for (var i = 0; i < 24; i++) balls.Add(Ball("Ball" + i, new Vector3(i % 6 * 1.1f - 3, 3 + i / 6 * 1.2f, i % 4 * 0.7f - 1)));
        var crowd = Crowd(160, -6);
        var trace = new List<string>();
        for (var f = 0; f < 240; f++)
        {
            if (f % 60 == 20) foreach (var m in crowd) m.SetActive(false);
            if (f % 60 == 50) foreach (var m in crowd) m.SetActive(true);
            t.Frame();
            foreach (var b in balls)
            {
                var p = b.Transform.Position;
                var r = b.Transform.Rotation;
                trace.Add($"{f} {b.Name} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)} " +
                          $"{BitConverter.SingleToInt32Bits(r.X)} {BitConverter.SingleToInt32Bits(r.Y)} {BitConverter.SingleToInt32Bits(r.Z)} {BitConverter.SingleToInt32Bits(r.W)}");
            }
        }
        return trace;
    }

    [Fact]
    public void The_room_leaves_the_simulation_as_it_is_to_the_bit()
    {
        var without = Run(room: false);
        var with = Run(room: true);
        Assert.Equal(without, with);
        // The rain did meet things: the balls did not all fall through to rest on the floor untouched.
        Assert.NotEqual(without[0], without[^1]);
    }
}
