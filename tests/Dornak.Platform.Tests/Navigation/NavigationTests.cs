/*
 * Checks path planning, mesh sampling, agent movement and carving on small meshes built in code.
 * Each test lays a flat surface with Ground, may add obstacles through Wall or by hand, and then
 * either asks NavMesh directly, which needs no frame, or creates an agent and steps the shared
 * engine _t. Agent tests run one frame before giving orders and another before reading the
 * resulting path. Expected ranges follow from the geometry: an edge, hole or obstacle keeps paths
 * off by the agent radius of 0.3 m, give or take the 0.25 m cells.
 */
using System.Numerics;
using Dornak.Platform.Navigation;

namespace Dornak.Platform.Tests.Navigation;

/// <summary>
/// xUnit builds a new instance for each test case and disposes it afterwards, so no surface,
/// obstacle or agent is meant to outlive its case.
/// </summary>
public class NavigationTests : IDisposable
{
    private readonly TestEngine _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>A 20 x 20 square around the origin, optionally with holes.</summary>
    private static NavMeshSurface Ground(params NavArea[] holes)
    {
        var go = new GameObject("Ground");
        var s = go.AddComponent<NavMeshSurface>();
        // Off while it is being set up, so that the surface is switched on only once cell size,
        // radius, outline and holes are all in place.
        s.Enabled = false;
        s.cellSize = 0.25f;
        s.agentRadius = 0.3f;
        var area = new NavArea { points = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)] };
        area.holes.AddRange(holes);
        s.areas.Add(area);
        s.Enabled = true;
        return s;
    }

    /// <summary>A wall across the square from x = -10 to +6 at z = 0, leaving a gap on the east side.</summary>
    private static NavMeshObstacle Wall(float fromX = -10.5f, float toX = 6f)
    {
        var go = new GameObject("Wall");
        // The box is centred between its two ends: the defaults give a centre of -2.25 and a width
        // of 16.5, hence -10.5 to 6. Starting half a metre outside the ground's edge at -10 closes
        // the west end, and a depth of 1 puts the faces at z = -0.5 and 0.5.
        go.Transform.Position = new Vector3((fromX + toX) / 2, 0, 0);
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = new Vector3(toX - fromX, 1, 1);
        return o;
    }

    /// <summary>
    /// The object is placed before the agent component is added, so the agent starts out at that
    /// point. The radius equals the one the surface is built with, which the expected distances to
    /// edges rely on.
    /// </summary>
    private static NavMeshAgent Agent(string name, Vector3 at, float stopping = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.stoppingDistance = stopping;
        a.radius = 0.3f;
        a.speed = 4f;
        return a;
    }

    private static bool Crosses(ReadOnlySpan<Vector3> corners, float minX)
    {
        // Every segment that crosses z = 0 must do so east of minX.
        for (var i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // Zero counts as the positive side. Past this test the two Z values lie on different
            // sides, so the divisor below cannot be zero. From (4, 0, -2) to (8, 0, 2), t is -2 /
            // -4 = 0.5 and the crossing is at x = 6.
            if ((a.Z < 0) == (b.Z < 0)) continue;
            var t = a.Z / (a.Z - b.Z);
            if (a.X + (b.X - a.X) * t < minX) return false;
        }
        // A path that never crosses z = 0 also ends up here, so callers check separately that the
        // path is complete.
        return true;
    }

    [Fact]
    public void A_path_goes_around_a_carved_obstacle_and_straight_once_it_is_off()
    {
        Ground();
        var wall = Wall();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Crosses(path.Corners, 6f), "the path must pass the wall's open end");
        // The straight way is 10 m; round the end at x = 6 it is at least 2 × 12.1 m, so 20
        // separates the two clearly.
        Assert.True(path.Length > 20f);

        // No frame runs between the switch and the next query, so the query itself has to see the
        // change. The same path object is filled again, and two corners mean just start and goal.
        wall.Enabled = false;
        Assert.True(NavMesh.CalculatePath(new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(10f, path.Length, 2);
    }

    [Fact]
    // A search over a wide area holds far more open cells than the search starts with room for.
    public void A_long_detour_over_a_wide_area_is_found_whole()
    {
        var go = new GameObject("Wide ground");
        var s = go.AddComponent<NavMeshSurface>();
        s.Enabled = false;
        s.cellSize = 0.25f;
        s.agentRadius = 0.3f;
        s.areas.Add(new NavArea { points = [new(-40, 0, -40), new(40, 0, -40), new(40, 0, 40), new(-40, 0, 40)] });
        s.Enabled = true;
        // The wall ends at 36 and the ground at 40, which leaves a gap of 4 m at the far end from
        // both start and goal.
        Wall(-40.5f, 36f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-35, 0, -2), new Vector3(-35, 0, 2), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.True(Crosses(path.Corners, 36f), "the path must pass the wall's open end");
        // Out to the gap and back, on both sides of the wall: about 2 × 71 m.
        Assert.InRange(path.Length, 140f, 150f);
    }

    [Fact]
    public void An_agent_on_its_way_replans_when_an_obstacle_is_switched_off()
    {
        Ground();
        var wall = Wall();
        var agent = Agent("Walker", new Vector3(-5, 0, -5));
        _t.Frame();
        agent.SetDestination(new Vector3(-5, 0, 5));
        _t.Frame();
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance > 20f);
        // No new destination is given: the agent has to notice the change itself. Its remaining
        // distance must drop from the detour's 24 m or so to roughly the straight 10 m within one
        // frame.
        wall.Enabled = false;
        _t.Frame();
        Assert.True(agent.RemainingDistance < 11f);
        Assert.True(_t.Engine.RunUntil(() => agent.RemainingDistance <= 0.01f, 600));
        Assert.Equal(new Vector3(-5, 0, 5), agent.Transform.Position, new Vec3Tolerance(0.05f));
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // A closed box around the goal.
        Ground(new NavArea { points = [new(2, 0, 2), new(8, 0, 2), new(8, 0, 8), new(2, 0, 8)], holes = [] });
        var path = new NavMeshPath();
        // The goal inside the hole is off the mesh and surrounded by blocked cells.
        Assert.True(NavMesh.CalculatePath(new Vector3(-8, 0, -8), new Vector3(5, 0, 5), path));
        // CalculatePath returns true for a partial path as well, so only the status tells whether
        // the goal was reached.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        // The goal is the middle of a 6 m square hole, 3 m from its nearest side. The agent radius
        // adds 0.3 m, and the rest of the range leaves room for the cells.
        Assert.InRange(Vector3.Distance(end, new Vector3(5, 0, 5)), 3f, 3.8f);

        // A goal beyond a full wall: partial, ends at the wall, and comes back at once.
        Wall(-10.5f, 10.5f);
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The wall's near face is at z = -0.5 and the agent radius moves the reachable edge to
        // about -0.8.
        Assert.InRange(path.Corners[^1].Z, -1.5f, -0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Agents_arrive_within_their_stopping_distance_and_stop(float stopping)
    {
        Ground();
        var agent = Agent("Walker", new Vector3(-8, 0, -8), stopping);
        _t.Frame();
        Assert.True(agent.SetDestination(new Vector3(7, 0, 6)));
        // The destination is accepted at once but the path is worked out in the next frame, so
        // PathPending is true only in between.
        Assert.True(agent.PathPending);
        _t.Frame();
        Assert.False(agent.PathPending);
        // Both conditions are needed: an agent can be within its stopping distance while it is
        // still slowing down.
        Assert.True(_t.Engine.RunUntil(() => agent.RemainingDistance <= stopping + 0.01f && agent.Velocity.Length() < 0.01f, 900));
        var d = Vector3.Distance(agent.Transform.Position, new Vector3(7, 0, 6));
        // For a stopping distance of 3 this allows 2.4 to 3.05 m from the goal. For 0 the lower
        // bound is negative and only the upper one counts.
        Assert.InRange(d, stopping - 0.6f, stopping + 0.05f);
        var at = agent.Transform.Position;
        _t.Frames(30);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void Sampling_finds_the_nearest_mesh_point_only_within_the_distance()
    {
        Ground(new NavArea { center = new Vector3(0, 0, 0), radius = 3 });
        // The point is about 1.41 m from the hole's centre and so 1.59 m from its rim. Either
        // outcome passes, as long as a reported hit is no farther than the limit.
        Assert.True(NavMesh.SamplePosition(new Vector3(1, 0.5f, 1), out var hit, 1f) == false || hit.Distance <= 1f);
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 1f));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out hit, 4f));
        // The mesh is the union of its walkable cells: the nearest point may lie up to half a cell inside the grown edge.
        Assert.InRange(hit.Distance, 3.0f, 3.6f);
        Assert.False(NavMesh.SamplePosition(new Vector3(15, 0, 0), out _, 1f));
        Assert.True(NavMesh.SamplePosition(new Vector3(10.5f, 0, 0), out hit, 1.5f));
        // The ground ends at 10 and the agent radius brings that in to 9.7; the cells account for
        // the rest.
        Assert.InRange(hit.Position.X, 9.4f, 9.75f);
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0, 5), out hit, 0.1f));
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Agents_off_the_mesh_say_so_and_warp_only_onto_it()
    {
        Ground();
        var agent = Agent("Walker", new Vector3(30, 0, 0));
        _t.Frame();
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        Assert.True(agent.Warp(new Vector3(2, 0.5f, 2)));
        Assert.True(agent.IsOnNavMesh);
        // The warp point was half a metre above the ground; the agent is put down on the mesh at
        // height 0.
        Assert.Equal(new Vector3(2, 0, 2), agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.HasPath);
        Assert.False(agent.Warp(new Vector3(40, 0, 0)));
        // A refused warp still takes the agent off the mesh, although it stood on it before the
        // call.
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void Crowded_agents_keep_apart_by_their_radii_and_stay_on_the_mesh()
    {
        Ground();
        var agents = new List<NavMeshAgent>();
        // Twelve agents start 0.1 m apart, well inside each other's radii, so they have to be
        // pushed apart as well as kept apart.
        for (var i = 0; i < 12; i++) agents.Add(Agent("A" + i, new Vector3(-6 + i * 0.1f, 0, -6)));
        _t.Frame();
        foreach (var a in agents) a.SetDestination(new Vector3(4, 0, 4));
        _t.Frames(400);
        for (var i = 0; i < agents.Count; i++)
        {
            Assert.True(agents[i].IsOnNavMesh);
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Two radii make 0.6 m; the bound of 0.5 tolerates a slight overlap in the crowd
                // around the shared goal.
                Assert.True(d > 0.5f, $"A{i} and A{j} are {d} apart");
            }
        }
    }

    [Fact]
    public void A_set_velocity_moves_the_agent_and_eases_out_at_its_acceleration()
    {
        Ground();
        var agent = Agent("Walker", Vector3.Zero);
        agent.acceleration = 6f;
        _t.Frame();
        agent.Velocity = new Vector3(3, 0, 0);
        _t.Frames(31);
        Assert.Equal(0f, agent.Velocity.Length(), 3);
        // 3 / 6 s of braking from 3 m/s covers 0.75 m (plus the first frame at full speed).
        Assert.InRange(agent.Transform.Position.X, 0.75f, 0.85f);
        // Pushed against the mesh's edge it stops there.
        for (var i = 0; i < 200; i++) { agent.Velocity = new Vector3(5, 0, 0); _t.Frame(); }
        // The velocity is set again before each frame because it would otherwise brake. The edge
        // at 10 less the radius of 0.3 gives 9.7.
        Assert.InRange(agent.Transform.Position.X, 9.5f, 9.75f);
    }

    [Theory]
    // Steered straight at a post's middle, or a little off it, the agent walks around the post and on.
    [InlineData(0f, 0.4f)]
    [InlineData(0.2f, 0.4f)]
    [InlineData(-0.2f, 0.4f)]
    [InlineData(0f, 1f)]
    public void Steered_straight_at_a_narrow_obstacle_the_agent_walks_around_it_and_never_through_it(float offsetZ, float radius)
    {
        Ground();
        var post = new GameObject("Post").AddComponent<NavMeshObstacle>();
        post.shape = NavMeshObstacleShape.Capsule;
        post.radius = radius;
        var agent = Agent("Walker", new Vector3(-3, 0, offsetZ));
        _t.Frame();
        var nearest = float.MaxValue;
        for (var i = 0; i < 150; i++)
        {
            // Steering by velocity gives the agent no destination, so the way round the post at
            // the origin cannot come from a planned path.
            agent.Velocity = new Vector3(4, 0, 0);
            _t.Frame();
            var at = agent.Transform.Position;
            // Height is left out, and the smallest value over the whole walk is kept so that a
            // brief cut through the post would show.
            nearest = MathF.Min(nearest, new Vector2(at.X, at.Z).Length());
        }
        Assert.True(agent.Transform.Position.X > 2f, $"the agent stands at {agent.Transform.Position}, before the post");
        Assert.True(nearest >= radius, $"the agent came {nearest} from the post's centre, inside it");
    }

    [Fact]
    public void Steered_straight_at_a_wide_wall_the_agent_stands_before_it()
    {
        Ground();
        Wall(-8f, 8f);
        var agent = Agent("Walker", new Vector3(0, 0, -3));
        _t.Frame();
        for (var i = 0; i < 120; i++) { agent.Velocity = new Vector3(0, 0, 4); _t.Frame(); }
        var at = agent.Transform.Position;
        Assert.InRange(at.Z, -1.5f, -0.5f);
        // Unlike at the post, the agent must not slide along the wall towards one of its ends, 8 m
        // away on either side.
        Assert.InRange(at.X, -0.01f, 0.01f);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that lie within a given distance of each other.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal need equal hash codes, and closeness chains: with a tolerance of
    /// 0.05, 0 matches 0.04 and 0.04 matches 0.08. Only a constant satisfies that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
