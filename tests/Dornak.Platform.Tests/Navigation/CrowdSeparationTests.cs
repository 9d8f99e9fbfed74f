using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>
/// Agents that overlap are pushed apart pair by pair in their order along x: the crowd ends where a plain
/// sweep (agents sorted by x from index order, each overlapping pair pushed in turn) puts it, frame after
/// frame and after agents leave; and a crowd that keeps its order along x is not sorted again.
/// </summary>
public sealed class CrowdSeparationTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    private static void Ground()
    {
        var s = new GameObject("Ground").AddComponent<NavMeshSurface>();
        s.Enabled = false;
        s.cellSize = 0.25f;
        s.areas.Add(new NavArea { points = [new(-20, 0, -20), new(20, 0, -20), new(20, 0, 20), new(-20, 0, 20)] });
        s.Enabled = true;
    }

    private static List<NavMeshAgent> Crowd(int count, float spread, int seed, float radius)
    {
        var rng = new Random(seed);
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < count; i++)
        {
            // Some agents share an x, and the last two stand on one spot: ties and a pair with no direction between them.
            var x = i % 7 == 0 ? 0.5f : (float)(rng.NextDouble() * 2 - 1) * spread;
            var z = (float)(rng.NextDouble() * 2 - 1) * spread;
            if (i == count - 1) (x, z) = (agents[^1].NextPosition.X, agents[^1].NextPosition.Z);
            var go = new GameObject("Agent " + i);
            go.Transform.Position = new Vector3(x, 0, z);
            var a = go.AddComponent<NavMeshAgent>();
            a.radius = i % 3 == 0 ? radius * 1.5f : radius;
            a.Warp(new Vector3(x, 0, z));
            agents.Add(a);
        }
        return agents;
    }

    // The sweep as a plain list of positions: sorted by x (stable, from index order), each overlapping pair
    // pushed apart by half the overlap each, in sweep order, with positions updated as it goes.
    private static void Sweep(List<Vector3> pos, List<float> radius)
    {
        var n = pos.Count;
        var order = Enumerable.Range(0, n).OrderBy(i => pos[i].X).ToArray();
        var maxR = radius.Max();
        for (var i = 0; i < n; i++)
        {
            var a = order[i];
            for (var k = i + 1; k < n; k++)
            {
                var b = order[k];
                if (pos[b].X - pos[a].X > radius[a] + maxR) break;
                var d = new Vector3(pos[b].X - pos[a].X, 0, pos[b].Z - pos[a].Z);
                var sum = radius[a] + radius[b];
                var d2 = d.LengthSquared();
                if (d2 >= sum * sum) continue;
                var dist = MathF.Sqrt(d2);
                var dir = dist > 1e-5f ? d / dist : new Vector3(a < b ? 1 : -1, 0, 0);
                var push = dir * ((sum - dist) * 0.5f);
                pos[a] -= push;
                pos[b] += push;
            }
        }
    }

    [Theory]
    [InlineData(40, 2f, 1, 0.5f)]
    [InlineData(120, 4f, 2, 0.4f)]
    [InlineData(200, 3f, 3, 0.3f)]
    public void An_overlapping_crowd_is_pushed_apart_as_a_plain_sweep_pushes_it_frame_after_frame_and_after_agents_leave(int count, float spread, int seed, float radius)
    {
        Ground();
        var agents = Crowd(count, spread, seed, radius);
        var pos = agents.Select(a => a.NextPosition).ToList();
        var radii = agents.Select(a => a.radius).ToList();
        for (var frame = 0; frame < 6; frame++)
        {
            if (frame == 3)
            {
                // Two agents leave; the world fills their places with its last agents, as it does.
                foreach (var leaving in new[] { 5, 11 })
                {
                    agents[leaving].Enabled = false;
                    (agents[leaving], pos[leaving], radii[leaving]) = (agents[^1], pos[^1], radii[^1]);
                    agents.RemoveAt(agents.Count - 1);
                    pos.RemoveAt(pos.Count - 1);
                    radii.RemoveAt(radii.Count - 1);
                }
            }
            _t.Frame();
            Sweep(pos, radii);
            for (var i = 0; i < agents.Count; i++)
                Assert.Equal(pos[i], agents[i].NextPosition);
        }
    }

    [Fact]
    public void A_crowd_that_keeps_its_order_along_x_is_not_sorted_again()
    {
        Ground();
        // Far enough apart that nothing pushes, made in an order unrelated to x.
        var rng = new Random(5);
        var xs = Enumerable.Range(0, 150).Select(i => -15f + i * 0.2f).OrderBy(_ => rng.Next()).ToArray();
        foreach (var x in xs)
        {
            var a = new GameObject("Agent").AddComponent<NavMeshAgent>();
            a.radius = 0.05f;
            a.Warp(new Vector3(x, 0, 0));
        }
        var world = NavMeshWorld.Of(_t.Engine);
        _t.Frame();
        Assert.True(world.SeparationShifts > 0);
        _t.Frames(3);
        Assert.Equal(0, world.SeparationShifts);
    }
}
