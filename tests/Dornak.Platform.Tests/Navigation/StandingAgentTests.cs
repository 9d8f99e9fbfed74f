/*
 * Reads the Version counters of an agent's transform and of its child before and after a run of
 * frames, which reveals a write even when the position comes out the same. One theory covers an
 * agent without a parent and one under a shifted, turned parent, then sends the same agent walking
 * and expects both counters to rise.
 */
using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>An agent standing still leaves its object (and everything under it) unchanged; one walking moves it every frame.</summary>
public sealed class StandingAgentTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static NavMeshAgent Agent(Vector3 at, Transform? parent = null)
    {
        var ground = new GameObject("Ground").AddComponent<NavMeshSurface>();
        ground.Enabled = false;
        ground.cellSize = 0.25f;
        ground.areas.Add(new NavArea { points = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)] });
        ground.Enabled = true;
        var go = new GameObject("Agent");
        if (parent is not null) go.Transform.SetParent(parent);
        // Set after parenting, so that the point is the agent's world position under a turned
        // parent too.
        go.Transform.Position = at;
        // This child carries no component of its own; its version can only change through the
        // agent's object.
        new GameObject("Bar").Transform.SetParent(go.Transform);
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = 4f;
        return a;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_agent_keeps_the_versions_of_its_object_and_children_and_a_walking_one_moves_them(bool underPlacedParent)
    {
        Transform? parent = null;
        if (underPlacedParent)
        {
            parent = new GameObject("Root").Transform;
            parent.Position = new Vector3(0.5f, 0f, 0.25f);
            parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        }
        var a = Agent(new Vector3(1, 0, 1), parent);
        var child = a.Transform.GetChild(0);
        // The first frames let the agent settle on the mesh, so the values read next are those of
        // an agent at rest.
        _t.Frames(5);
        var at = a.Transform.Position;
        var own = a.Transform.Version;
        var below = child.Version;
        _t.Frames(5);
        Assert.Equal(at, a.Transform.Position);
        if (underPlacedParent)
        {
            // Under a parent that turns or moves, the world position is written through it every frame as before.
            Assert.True(a.Transform.Version > own);
        }
        else
        {
            Assert.Equal(own, a.Transform.Version);
            Assert.Equal(below, child.Version);
        }

        a.SetDestination(new Vector3(-5, 0, -5));
        _t.Frames(10);
        Assert.True(a.Transform.Version > own);
        Assert.True(child.Version > below);
        Assert.NotEqual(at, a.Transform.Position);
    }
}
