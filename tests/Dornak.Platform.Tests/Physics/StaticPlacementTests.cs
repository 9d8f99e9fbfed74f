using System.Numerics;
using Dornak.Platform.Physics;

namespace Dornak.Platform.Tests.Physics;

/// <summary>
/// A static collider that moves while no dynamic body can meet its layer is left where it was in the dynamics;
/// queries must still see it where it is, and a dynamic body must meet it there once the layers meet again.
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
}
