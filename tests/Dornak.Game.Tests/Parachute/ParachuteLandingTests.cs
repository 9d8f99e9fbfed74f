using System.Numerics;
using Dornak.Features.Parachute;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Game.Tests.Parachute;

/// <summary>
/// The parachute's landing spot on a 20 m square of walkable ground: beside the hero where the ground is open, and
/// elsewhere on walkable ground the hero can reach when a tree, the pond, the ground's edge or a fence is in the way.
/// </summary>
public sealed class ParachuteLandingTests : IDisposable
{
    private static readonly Vector3 Beside = new(2.5f, 0f, 1.5f);
    private readonly CoreTestEngine _t = new();
    private readonly NavMeshPath _path = new();

    public void Dispose() => _t.Dispose();

    private static void Ground()
    {
        var go = new GameObject("Ground");
        go.SetActive(false);
        var s = go.AddComponent<NavMeshSurface>();
        s.cellSize = 0.4f;
        s.agentRadius = 0.35f;
        s.areas.Add(new NavArea { points = [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)] });
        go.SetActive(true);
    }

    private static void Post(float x, float z, float radius)
    {
        var go = new GameObject("Post");
        go.Transform.Position = new Vector3(x, 0f, z);
        var o = go.AddComponent<NavMeshObstacle>();
        o.shape = NavMeshObstacleShape.Capsule;
        o.radius = radius;
    }

    private static void Wall(float x, float z, float sizeX, float sizeZ)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = new Vector3(x, 0f, z);
        go.AddComponent<NavMeshObstacle>().size = new Vector3(sizeX, 1f, sizeZ);
    }

    /// <summary>A fence around a 3 m square, so its inside is walkable but cut off.</summary>
    private static void Pen(float x, float z)
    {
        Wall(x, z + 2f, 4.4f, 0.4f);
        Wall(x, z - 2f, 4.4f, 0.4f);
        Wall(x + 2f, z, 0.4f, 4.4f);
        Wall(x - 2f, z, 0.4f, 4.4f);
    }

    /// <summary>How far the crate's footprint (a square) keeps from a post's middle.</summary>
    private static float Clearance(Vector3 spot, float x, float z)
    {
        var dx = MathF.Max(0f, MathF.Abs(spot.X - x) - ParachuteLanding.CrateHalf);
        var dz = MathF.Max(0f, MathF.Abs(spot.Z - z) - ParachuteLanding.CrateHalf);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    [Fact]
    public void On_open_ground_the_parachute_lands_at_the_authored_spot_beside_the_hero()
    {
        Ground();
        var hero = new Vector3(-3f, 0f, -2f);
        Assert.Equal(hero + Beside, ParachuteLanding.Pick(NavMesh.World, hero, Beside, _path));
    }

    [Fact]
    public void Without_a_walkable_area_the_authored_spot_is_kept()
    {
        Assert.Equal(Beside, ParachuteLanding.Pick(NavMesh.World, Vector3.Zero, Beside, _path));
    }

    [Theory]
    // A tree right on the authored spot, and one just beside it that a crate's corner would stand on.
    [InlineData(0f, 0f, 2.5f, 1.5f, 0.35f)]
    [InlineData(0f, 0f, 3.1f, 2.1f, 0.35f)]
    // The pond next to the hero, covering the authored side.
    [InlineData(0f, 0f, 4f, 2.5f, 2.5f)]
    // The ground's edge: the authored spot lies past it.
    [InlineData(8.5f, 0f, 30f, 30f, 0f)]
    [InlineData(8f, 8.5f, 30f, 30f, 0f)]
    public void Where_the_authored_spot_is_blocked_the_crate_lands_whole_on_ground_the_hero_walks_to(
        float heroX, float heroZ, float postX, float postZ, float radius)
    {
        Ground();
        if (radius > 0f) Post(postX, postZ, radius);
        var hero = new Vector3(heroX, 0f, heroZ);
        var spot = ParachuteLanding.Pick(NavMesh.World, hero, Beside, _path);

        Assert.NotEqual(hero + Beside, spot);
        Assert.True(ParachuteLanding.CrateFits(NavMesh.World, spot));
        Assert.True(NavMesh.CalculatePath(hero, spot, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
        // Beside the hero still, not on the hero's head.
        Assert.True(Vector3.Distance(hero, spot) >= Beside.Length() - 0.01f);
        Assert.True(radius == 0f || Clearance(spot, postX, postZ) > radius, $"the crate at {spot} stands on the post");
        Assert.InRange(spot.X, -10f + ParachuteLanding.CrateHalf, 10f - ParachuteLanding.CrateHalf);
        Assert.InRange(spot.Z, -10f + ParachuteLanding.CrateHalf, 10f - ParachuteLanding.CrateHalf);
    }

    [Fact]
    public void A_clear_patch_behind_a_fence_is_passed_over_for_one_the_hero_can_reach()
    {
        Ground();
        Pen(3f, 2f);
        var spot = ParachuteLanding.Pick(NavMesh.World, Vector3.Zero, Beside, _path);
        Assert.NotEqual(Beside, spot);
        Assert.True(NavMesh.CalculatePath(Vector3.Zero, spot, _path));
        Assert.Equal(NavMeshPathStatus.PathComplete, _path.Status);
    }

    [Fact]
    public void A_hero_fenced_in_too_tightly_for_any_spot_gets_the_parachute_where_it_stands()
    {
        Ground();
        Pen(0f, 0f);
        var hero = new Vector3(0f, 0f, 0f);
        Assert.Equal(hero, ParachuteLanding.Pick(NavMesh.World, hero, Beside, _path));
    }
}
