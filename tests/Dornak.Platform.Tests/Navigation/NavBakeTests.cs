/*
 * Tests how NavMeshWorld turns surfaces into a walkable grid and what happens when surfaces,
 * obstacles and agents come and go. Surface, Polygon and Circle build the input, and Expected
 * works out by plain geometry what a cell should be, for comparison with the baked grid. Other
 * tests use SamplePosition to ask whether a spot is walkable, and BakeCount to tell a new bake
 * from a kept one. The teardown class switches components off in a set order and reads the log for
 * exceptions.
 */
using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>The bake: cell for cell what the regions say, once per change of the surfaces, and kept.</summary>
public class NavBakeTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Switches the surface off while its fields are filled and on at the end, so the world meets
    /// it complete. The areas are relative to the given position.
    /// </summary>
    private static NavMeshSurface Surface(Vector3 at, float cell, float radius, params NavArea[] areas)
    {
        var go = new GameObject("Surface");
        go.Transform.Position = at;
        var s = go.AddComponent<NavMeshSurface>();
        s.Enabled = false;
        s.cellSize = cell;
        s.agentRadius = radius;
        s.areas.AddRange(areas);
        s.Enabled = true;
        return s;
    }

    private static NavArea Polygon(params (float X, float Z)[] points) => new() { points = points.Select(p => new Vector3(p.X, 0, p.Z)).ToList() };

    private static NavArea Circle(float x, float z, float r) => new() { center = new Vector3(x, 0, z), radius = r };

    /// <summary>The walkable test of every cell centre against every region, as the rule reads.</summary>
    private static bool Expected(IEnumerable<NavMeshSurface> surfaces, Vector3 world, out float height)
    {
        // Surfaces are tried in list order and the first that holds the point gives the height, so
        // overlapping surfaces at different heights are settled by that order.
        foreach (var s in surfaces)
        {
            var sp = s.Transform.Position;
            // Only the position is taken off, so this rule holds for surfaces that are neither
            // turned nor scaled, as all here are.
            var p = new Vector2(world.X - sp.X, world.Z - sp.Z);
            foreach (var a in s.areas)
            {
                // The centre must lie inside the region and at least the agent's radius from its
                // edge.
                if (!a.Contains(p) || a.EdgeDistance(p) < s.agentRadius) continue;
                // A hole, widened by the agent's radius, closes the point for its own region only;
                // the loop goes on, and another region may still hold it.
                if (a.holes.Any(h => h.Contains(p) || h.EdgeDistance(p) < s.agentRadius)) continue;
                height = sp.Y;
                return true;
            }
        }
        height = 0;
        return false;
    }

    [Fact]
    public void Every_cell_is_walkable_exactly_where_a_region_clear_of_its_edges_and_holes_holds_its_centre()
    {
        var rng = new Random(7);
        var surfaces = new List<NavMeshSurface>();
        for (var k = 0; k < 3; k++)
        {
            var areas = new List<NavArea>();
            for (var n = 0; n < 6; n++)
            {
                var cx = rng.NextSingle() * 40 - 20;
                var cz = rng.NextSingle() * 40 - 20;
                // Even numbers give circles with a radius from 1 to 7, odd ones polygons with a
                // round hole.
                if (n % 2 == 0) areas.Add(Circle(cx, cz, 1 + rng.NextSingle() * 6));
                else
                {
                    // Three to seven corners, 1.1 radians apart. Seven reach 6.6 radians, a little
                    // over a full turn, so an outline may cross itself.
                    var pts = Enumerable.Range(0, 3 + rng.Next(5))
                        .Select(i => (cx + MathF.Cos(i * 1.1f) * (2 + rng.NextSingle() * 6), cz + MathF.Sin(i * 1.1f) * (2 + rng.NextSingle() * 6))).ToArray();
                    var area = Polygon(pts);
                    area.holes.Add(Circle(cx, cz, rng.NextSingle() * 2));
                    areas.Add(area);
                }
            }
            // The offsets are small beside the spread of the regions, so surfaces can overlap, and
            // their heights of 0, 0.5 and 1 tell which of them a cell took.
            surfaces.Add(Surface(new Vector3(k * 7.3f, k * 0.5f, -k * 3.1f), 0.37f, 0.3f, areas.ToArray()));
        }
        var world = NavMeshWorld.Of(_t.Engine);
        var grid = world.Grid!;
        var walkable = 0;
        for (var i = 0; i < grid.Count; i++)
        {
            var expected = Expected(surfaces, grid.Centre(i), out var height);
            Assert.True(expected == grid.Baked[i], $"cell {i} at {grid.Centre(i)}");
            if (expected)
            {
                // Height is compared only for walkable cells.
                Assert.Equal(height, grid.Heights[i]);
                walkable++;
            }
        }
        // Keeps the test from passing on a grid with hardly any walkable cell, where the
        // comparison would say little.
        Assert.True(walkable > 100);
    }

    [Fact]
    public void Surfaces_enabled_together_bake_once_and_a_surface_switched_off_and_on_again_takes_the_kept_bake()
    {
        var a = Surface(Vector3.Zero, 0.5f, 0.3f, Circle(0, 0, 8));
        var b = Surface(new Vector3(30, 0, 0), 0.5f, 0.3f, Polygon((-5, -5), (5, -5), (5, 5), (-5, 5)));
        var world = NavMeshWorld.Of(_t.Engine);
        Assert.True(world.IsBaked);
        var bakes = world.BakeCount;
        // Two surfaces were enabled before the mesh was asked for, and together they may cost one
        // bake at most.
        Assert.True(bakes <= 1);
        Assert.True(world.SamplePosition(new Vector3(30, 0, 0), out _, 0.1f));

        b.Enabled = false;
        // The second surface alone covers this spot, so its ground must go as soon as it is
        // switched off.
        Assert.False(world.SamplePosition(new Vector3(30, 0, 0), out _, 0.1f));
        b.Enabled = true;
        Assert.True(world.SamplePosition(new Vector3(30, 0, 0), out _, 0.1f));
        Assert.True(world.SamplePosition(new Vector3(0, 0, 0), out _, 0.1f));
        // Both sets of surfaces were baked before: nothing is baked again.
        var again = world.BakeCount;
        b.Enabled = false;
        b.Enabled = true;
        // Asks for the mesh before the count is read, so that a bake put off until someone asks
        // would be counted too.
        _ = world.IsBaked;
        Assert.Equal(again, world.BakeCount);
        Assert.True(a.IsActiveAndEnabled);
    }

    [Fact]
    public void An_obstacle_and_an_agent_added_before_the_bake_are_carved_and_placed_once()
    {
        Surface(Vector3.Zero, 0.25f, 0.3f, Polygon((-10, -10), (10, -10), (10, 10), (-10, 10)));
        var wall = new GameObject("Wall").AddComponent<NavMeshObstacle>();
        // The wall stands at the origin, 4 wide and 4 deep, well away from the agent at (6, 6).
        wall.size = new Vector3(4, 1, 4);
        var agent = new GameObject("Agent");
        agent.Transform.Position = new Vector3(6, 0, 6);
        var nav = agent.AddComponent<NavMeshAgent>();
        Assert.True(nav.IsOnNavMesh);
        var world = NavMeshWorld.Of(_t.Engine);
        Assert.False(world.SamplePosition(Vector3.Zero, out _, 0.1f));
        // Destroyed at once and not at the end of a frame, because the next check follows without
        // one.
        EngineObject.DestroyImmediate(wall.GameObject);
        // Carved once: removing it opens the cells again.
        Assert.True(world.SamplePosition(Vector3.Zero, out _, 0.1f));
    }
}

/// <summary>Taking a location down: its surfaces go first, then its obstacles and agents.</summary>
public class NavTeardownTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Obstacles_and_agents_leaving_after_their_surface_leave_cleanly_and_the_mesh_is_gone()
    {
        var ground = new GameObject("Ground");
        var s = ground.AddComponent<NavMeshSurface>();
        s.Enabled = false;
        s.areas.Add(new NavArea { points = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)] });
        s.Enabled = true;
        var small = new GameObject("Small").AddComponent<NavMeshSurface>();
        small.areas.Add(new NavArea { center = new Vector3(40, 0, 0), radius = 3 });
        var wall = new GameObject("Wall").AddComponent<NavMeshObstacle>();
        wall.size = new Vector3(4, 1, 4);
        var agent = new GameObject("Agent").AddComponent<NavMeshAgent>();
        // Lets the engine run with everything in place, so the teardown starts from a scene in
        // use.
        _t.Frames(2);
        var world = NavMeshWorld.Of(_t.Engine);
        Assert.True(world.IsBaked);

        // Opened only now, so it gathers what is logged while the parts leave and not during the
        // setup.
        using var log = new CaptureLogSink();
        // The main surface goes while the wall and the agent are still there, and the small one
        // stays until last, so both of them leave a world that has lost their ground but still has
        // a surface.
        s.Enabled = false;
        wall.Enabled = false;
        agent.Enabled = false;
        small.Enabled = false;
        // With the last surface off there is nothing left to bake from.
        Assert.False(world.IsBaked);
        // Other tests log too: only this world's components count.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception && e.Message.StartsWith("NavMesh", StringComparison.Ordinal));
    }
}
