using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>
/// A static collider that moves while no dynamic body can meet its layer is left where it was in the dynamics;
/// queries must still see it where it is, and a dynamic body must meet it there once the layers meet again.
/// One switched off and on again (a pooled enemy) takes its kept body back: a dynamic body meets it where and as large
/// as it is now, switching it allocates nothing, and a destroyed one leaves nothing in the dynamics.
/// </summary>
public class StaticPlacementTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("layers meet again")]
    [InlineData("floor takes the ball's layer")]
    public void A_static_moved_while_no_dynamic_body_met_it_stands_where_it_is_once_one_does(string how)
    {
        var world = PhysicsWorld.Of(_t.Engine);
        var floor = new GameObject("Floor") { Layer = 5 };
        floor.Transform.Position = new Vector3(0, -100, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<ContactLog>();
        world.IgnoreLayerCollision(0, 5);
        _t.Frames(2);

        floor.Transform.Position = Vector3.Zero;
        _t.Frames(2);
        Assert.True(Dornak.Platform.Physics.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal(0.5f, hit.Point.Y, 3);
        Assert.Empty(log.Events);

        if (how == "layers meet again") world.IgnoreLayerCollision(0, 5, ignore: false);
        else floor.Layer = 0;
        _t.Frames(120);
        Assert.Contains("Hit:Floor", log.Events);
        Assert.InRange(ball.Transform.Position.Y, 0.8f, 1.2f);
    }

    private (GameObject Floor, BoxCollider Box, GameObject Ball) Scene()
    {
        var floor = new GameObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 1, 4);
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>();
        _t.Frames(2);
        return (floor, box, ball);
    }

    public static TheoryData<string> Returns() => new() { "same place", "moved while off", "resized while off", "turned into a sphere while off" };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_static_back_on_meets_a_falling_body_where_and_as_it_is_now(string change)
    {
        var (floor, box, ball) = Scene();
        floor.SetActive(false);
        _t.Frames(2);
        var restY = 1f;
        switch (change)
        {
            case "moved while off": floor.Transform.Position = new Vector3(0, -2, 0); restY = -1f; break;
            case "resized while off": box.size = new Vector3(4, 3, 4); restY = 2f; break;
            case "turned into a sphere while off":
                EngineObject.DestroyImmediate(box);
                floor.AddComponent<SphereCollider>().radius = 1f;
                restY = 1.5f;
                break;
        }
        ball.Transform.Position = new Vector3(0, 6, 0);
        floor.SetActive(true);
        _t.Frames(240);
        Assert.InRange(ball.Transform.Position.Y, restY - 0.2f, restY + 0.2f);
        Assert.InRange(MathF.Abs(ball.Transform.Position.X), 0f, 0.1f);
    }

    [Fact]
    public void Switching_a_static_off_and_on_again_allocates_nothing_and_destroying_it_leaves_no_body()
    {
        var world = PhysicsWorld.Of(_t.Engine);
        var (floor, _, _) = Scene();
        var bodies = world.NativeBodyCount;
        floor.SetActive(false);
        floor.SetActive(true);
        _t.Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            floor.SetActive(false);
            floor.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(bodies, world.NativeBodyCount);

        floor.SetActive(false);
        EngineObject.DestroyImmediate(floor);
        Assert.Equal(bodies - 1, world.NativeBodyCount);
    }
}
