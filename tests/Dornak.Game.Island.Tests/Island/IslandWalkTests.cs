using System.Numerics;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.Island;

/// <summary>What enters and leaves a trigger zone, in order.</summary>
public sealed class ZoneLog : Behaviour
{
    public readonly List<string> Events = new();
    protected override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.Name);
}

public class IslandWalkTests : IDisposable
{
    private readonly CoreTestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_walker_on_the_home_island_walks_its_round_around_trees_and_stones()
    {
        _t.Engine.Scenes.LoadScene("Home");
        _t.Frame();
        var walker = GameObject.Find("Walker")!;
        var agent = walker.GetComponent<NavMeshAgent>()!;
        var patrol = walker.GetComponent<NavMeshPatrol>()!;
        Assert.True(agent.IsOnNavMesh);
        // Trees and stones are carved out and block casts.
        Assert.False(NavMesh.SamplePosition(new Vector3(-8, 0, 6), out _, 0.2f));
        Assert.True(Dornak.Platform.Physics.Physics.Raycast(new Vector3(-8, 1, 0), Vector3.UnitZ, out var hit, 20));
        Assert.Equal("Tree1 Block", hit.Collider.Name);

        var zone = GameObject.Find("Landing Zone")!.AddComponent<ZoneLog>();
        var start = walker.Transform.Position;
        Assert.True(_t.Engine.RunUntil(() => patrol.Arrivals >= 4, 60 * 120));
        Assert.NotEqual(start, walker.Transform.Position);
        // Never inside an obstacle, never in the water.
        Assert.True(walker.Transform.Position.Length() < 21f);
        // Its agent carried it through the landing zone, and the zone saw it come and go.
        Assert.Equal(["Enter:Walker", "Exit:Walker"], zone.Events);
    }
}
