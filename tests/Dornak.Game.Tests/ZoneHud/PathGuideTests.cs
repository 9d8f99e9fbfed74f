using System.Numerics;
using Dornak.Platform;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.Utils;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>
/// The path guide on the manual clock: the route's division, the markers' appearance and removal, the obstacle that
/// blocks a route, and the camera's flight to the target and back with its stop at the blocking obstacle.
/// </summary>
public sealed class PathGuideTests : IDisposable
{
    private readonly ZoneHudRig _r = new();

    public void Dispose() => _r.Dispose();

    private static Vector3 Z(float z) => new(0, 0, z);

    public static TheoryData<string, float[][], float[][]> Divisions => new()
    {
        // name, corners (x, z), expected route points (x, z)
        { "a straight 23: every 5 and the end", [[0, 0], [0, 23]], [[0, 5], [0, 10], [0, 15], [0, 20], [0, 23]] },
        { "a straight 21: the point 1 before the end goes", [[0, 0], [0, 21]], [[0, 5], [0, 10], [0, 15], [0, 21]] },
        { "exactly a quarter before the end goes too", [[0, 0], [0, 21.25f]], [[0, 5], [0, 10], [0, 15], [0, 21.25f]] },
        { "spacing is measured across a corner", [[0, 0], [3, 0], [3, 4]], [[3, 2], [3, 4]] },
        { "two corners of 4 and 4: one point across them", [[0, 0], [4, 0], [4, 4]], [[4, 1], [4, 4]] },
        { "a walk shorter than a spacing is its end", [[0, 0], [0, 3]], [[0, 3]] },
        { "one corner alone", [[2, 2]], [[2, 2]] },
        { "no corners", [], [] },
        { "a leg over 1000 gets no points", [[0, 0], [0, 2000]], [[0, 2000]] },
    };

    [Theory]
    [MemberData(nameof(Divisions))]
    public void A_walk_is_divided_every_five_units_across_its_corners(string name, float[][] corners, float[][] expected)
    {
        var route = new List<Vector3>();
        NavigationPathDrawer.DividePath(corners.Select(c => new Vector3(c[0], 0, c[1])).ToArray(), 5f, route);
        Assert.True(expected.Length == route.Count, $"{name}: {string.Join(" ", route)}");
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i][0], route[i].X, 3);
            Assert.Equal(expected[i][1], route[i].Z, 3);
        }
    }

    [Fact]
    public void A_leg_over_1000_units_is_reported()
    {
        using var log = new CaptureLogSink();
        NavigationPathDrawer.DividePath([Z(0), Z(1500)], 5f, new List<Vector3>());
        Assert.Contains(NavigationPathDrawer.LongLegError, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Markers_pop_in_one_after_another_are_replaced_at_once_and_shrink_away_four_seconds_after_a_clear()
    {
        _r.Ground();
        var avatar = _r.Avatar(Z(-10));
        var drawer = _r.Drawer();
        _r.Frame();
        var route = drawer.Build(avatar, Z(13), false);
        // 23 m: points at 5, 10, 15 and 20 from the avatar and the end, the target end first.
        Assert.Equal(new[] { 13f, 10f, 5f, 0f, -5f }, route.Select(p => MathF.Round(p.Z, 2)).ToArray());
        var markers = drawer.currentPath.ToList();
        Assert.Equal(5, markers.Count);
        Assert.Equal(2f, markers[0].baseScale.X);
        Assert.Equal(1f, markers[1].baseScale.X);
        Assert.Equal(6f, markers[0].Transform.Position.Y, 3);
        Assert.Equal(13f, markers[0].Transform.Position.Z, 2);
        Assert.All(markers, m => Assert.Equal(Vector3.Zero, m.Transform.LocalScale));
        Assert.True(drawer.IsBuilded);

        // Marker i pops in 0.1 × i s after the build, growing to 1.2 × its scale and settling in 0.35 s.
        _r.Seconds(0.25f);
        Assert.True(markers[0].Transform.LocalScale.X > 2f, "the pin overshoots on its way in");
        Assert.True(markers[1].Transform.LocalScale.X > 0f);
        Assert.Equal(Vector3.Zero, markers[4].Transform.LocalScale);
        _r.Seconds(0.8f);
        Assert.All(markers, m => Assert.Equal(m.baseScale.X, m.Transform.LocalScale.X, 3));

        // Building again replaces them at once.
        var second = drawer.Build(avatar, Z(0), false);
        _r.Frame();
        Assert.All(markers, m => Assert.False(m.IsAlive));
        Assert.Equal(second.Count, drawer.currentPath.Count);
        _r.Seconds(1f);

        // A clear lets them stay 4 s, then each shrinks to nothing over 0.35 s and goes.
        var shown = drawer.currentPath.ToList();
        drawer.ClearPath();
        Assert.False(drawer.IsBuilded);
        _r.Seconds(3.9f);
        Assert.All(shown, m => Assert.Equal(m.baseScale.X, m.Transform.LocalScale.X, 3));
        _r.Seconds(0.25f);
        Assert.All(shown, m => Assert.InRange(m.Transform.LocalScale.X, 0.001f, m.baseScale.X - 0.001f));
        _r.Seconds(0.2f);
        Assert.All(shown, m => Assert.False(m.IsAlive));
        Assert.Empty(drawer.currentPath);
    }

    [Fact]
    public void A_second_clear_counts_the_four_seconds_again_and_a_build_cancels_the_removal()
    {
        _r.Ground();
        var avatar = _r.Avatar(Z(-10));
        var drawer = _r.Drawer();
        _r.Frame();
        drawer.Build(avatar, Z(5), false);
        _r.Seconds(1f);
        drawer.ClearPath();
        _r.Seconds(3f);
        drawer.ClearPath();
        _r.Seconds(3f);
        Assert.NotEmpty(drawer.currentPath);
        Assert.All(drawer.currentPath, m => Assert.True(m.IsAlive));
        drawer.Build(avatar, Z(5), true);
        var rebuilt = drawer.currentPath.ToList();
        _r.Seconds(3f);
        // The old removal was cancelled with the rebuild: only the new one's 4 s count.
        Assert.All(rebuilt, m => Assert.True(m.IsAlive));
        _r.Seconds(1.5f);
        Assert.All(rebuilt, m => Assert.False(m.IsAlive));
    }

    [Fact]
    public void Without_a_way_to_the_target_the_route_is_the_target_alone_and_the_error_names_it()
    {
        using var log = new CaptureLogSink();
        var avatar = _r.Avatar(Z(0));
        var drawer = _r.Drawer();
        _r.Frame();
        var route = drawer.Build(avatar, new Vector3(1, 0, 2), false);
        Assert.Equal(new[] { new Vector3(1, 0, 2) }, route);
        Assert.Single(drawer.currentPath);
        Assert.Contains("Can't build a navigation path to point (1.00, 0.00, 2.00) from player", log.Messages(LogLevel.Error));
    }

    [Theory]
    // obstacles along z, expected division index and obstacle (z), on the route 15, 10, 5, 0, -5, -10 (avatar at -15)
    [InlineData(new float[] { 0f }, 4, 0f)]
    [InlineData(new float[] { 13.5f }, 1, 13.5f)]
    [InlineData(new float[] { 13.5f, -2f }, 4, -2f)]
    [InlineData(new float[] { 1f, -1f }, 4, -1f)]
    [InlineData(new float[] { -3f }, 5, -3f)]
    [InlineData(new float[] { }, -1, float.NaN)]
    public void The_blocking_obstacle_is_found_on_the_first_leg_from_the_avatar_and_is_the_nearest_there(float[] obstacles, int index, float expected)
    {
        var placed = obstacles.Select(z => _r.Obstacle(new Vector3(0, 0, z))).ToList();
        // Off the route: never found.
        _r.Obstacle(new Vector3(8, 0, 0));
        _r.Frame();
        var route = new List<Vector3> { Z(15), Z(10), Z(5), Z(0), Z(-5), Z(-10) };
        var found = ExpeditionsStatics.FindBlockingObstacle(route, out var at);
        Assert.Equal(index, at);
        if (index < 0) Assert.Null(found);
        else Assert.Equal(expected, found!.Transform.Position.Z);
        Assert.Equal(obstacles.Length, placed.Count);
    }

    [Fact]
    public void A_guide_to_a_chest_behind_an_obstacle_rests_at_the_chest_stops_on_the_obstacle_and_comes_back_to_the_avatar()
    {
        var (camera, drawer, obstacle, _) = GuideToAChestBehindAnObstacle();
        var guide = ExpeditionsStatics.Current!;
        var chest = guide.Destination;
        _r.Seconds(0.2f);
        Assert.Same(chest, _r.FocusCamera!.Follow);
        Assert.Empty(drawer.currentPath);
        // The camera arrives when its half-second blend ends; the route is built then.
        Assert.True(RunUntil(() => drawer.currentPath.Count > 0, 2f), "the route is built once the camera is at the chest");
        Assert.Equal(new[] { 15f, 10f, 5f, 0f, 0f, -5f, -10f }.Length - 1, guide.Route.Count);
        Assert.Same(obstacle, guide.BlockingObstacle);
        Assert.Equal(4, guide.DivisionIndex);

        // 2 s at the chest, then the camera travels back to the obstacle and rests there, highlighted, bubble up.
        _r.Seconds(1.8f);
        Assert.False(camera.IsPathRequested);
        Assert.True(RunUntil(() => camera.IsPathRequested, 0.5f), "after its rest the camera travels");
        Assert.False(obstacle.IsSelected);
        Assert.True(RunUntil(() => obstacle.IsSelected, 3f), "the travel ends on the obstacle");
        Assert.True(obstacle.IsBubbleShown);
        Assert.False(obstacle.isDistanceCheck);
        Assert.True(guide.IsObstacleHighlighted);
        Assert.Equal(7, guide.Route.Count);
        Assert.Equal(Vector3.Zero, guide.Route[4]);
        Assert.True(RunUntil(() => _r.FocusCamera!.Follow == obstacle.Transform, 1f));

        // After 2 s on it, the highlight goes and the camera travels on to the avatar, then follows it again.
        Assert.True(RunUntil(() => !obstacle.IsSelected, 3f), "the rest on the obstacle ends");
        Assert.True(obstacle.isDistanceCheck);
        _r.Seconds(0.15f);
        Assert.False(obstacle.IsBubbleShown, "the bubble shrinks away in 0.1 s");
        Assert.True(camera.IsFocusing);
        Assert.True(RunUntil(() => !camera.IsFocusing, 3f), "the camera comes back to the avatar");
        Assert.True(drawer.IsRemovalScheduled);
        var markers = drawer.currentPath.ToList();
        _r.Seconds(4.5f);
        Assert.All(markers, m => Assert.False(m.IsAlive));
    }

    [Fact]
    public void Walking_while_the_camera_rests_on_the_obstacle_ends_the_guide_and_gives_the_obstacle_back_its_state()
    {
        var (camera, drawer, obstacle, _) = GuideToAChestBehindAnObstacle();
        Assert.True(RunUntil(() => obstacle.IsSelected, 8f));

        ExpeditionsStatics.StopBuildingAndShowingNavPath(camera, drawer);
        Assert.False(camera.IsFocusing);
        Assert.False(obstacle.IsSelected);
        Assert.True(obstacle.isDistanceCheck);
        Assert.True(drawer.IsRemovalScheduled);
        _r.Seconds(0.15f);
        Assert.False(obstacle.IsBubbleShown);
        // Nothing of the guide comes back: no travel on to the avatar after the rest would have ended.
        _r.Seconds(3f);
        Assert.False(camera.IsFocusing);
        Assert.Null(_r.FocusCamera!.Follow);
    }

    [Fact]
    public void A_second_guide_started_while_one_runs_takes_over_and_the_first_goes_no_further()
    {
        var (camera, drawer, _, avatar) = GuideToAChestBehindAnObstacle();
        var first = ExpeditionsStatics.Current!;
        var crate = new GameObject("Crate").Transform;
        crate.Position = new Vector3(-10, 0, -15);
        ExpeditionsStatics.BuildAndShowNavPath(camera, drawer, avatar, crate);
        var second = ExpeditionsStatics.Current!;
        Assert.True(first.IsCancelled);
        Assert.NotSame(first, second);
        // The first's focus on the chest still rests; then the camera goes to the crate and only its route is drawn.
        Assert.True(RunUntil(() => _r.FocusCamera!.Follow == crate, 6f), "the second guide's target is reached");
        Assert.Empty(first.Route);
        Assert.True(RunUntil(() => drawer.currentPath.Count > 0, 2f));
        Assert.Equal(-10f, second.Route[0].X, 2);
        Assert.True(RunUntil(() => !camera.IsFocusing, 6f), "the camera comes back to the avatar");
        Assert.DoesNotContain(drawer.currentPath, m => MathF.Abs(m.Transform.Position.Z - 15f) < 0.5f);
    }

    [Fact]
    public void A_guide_with_no_way_shows_one_marker_and_ends_after_the_rest_at_the_target()
    {
        var avatar = _r.Avatar(Z(0));
        var drawer = _r.Drawer();
        var camera = _r.Camera();
        var target = new GameObject("Far").Transform;
        target.Position = Z(30);
        _r.Frame();
        ExpeditionsStatics.BuildAndShowNavPath(camera, drawer, avatar, target);
        Assert.True(RunUntil(() => drawer.currentPath.Count == 1, 2f));
        Assert.True(camera.IsFocusing);
        Assert.True(RunUntil(() => !camera.IsFocusing, 2.5f), "fewer than two points: the camera stops after its rest");
        Assert.True(drawer.IsRemovalScheduled);
    }

    /// <summary>The avatar at −15, an obstacle at 0 and a chest at 15 on the line north; the guide to the chest is started.</summary>
    private (CameraTargetHandler Camera, NavigationPathDrawer Drawer, Obstacle Obstacle, PlayerCharacter Avatar) GuideToAChestBehindAnObstacle()
    {
        _r.Ground();
        var avatar = _r.Avatar(Z(-15));
        var drawer = _r.Drawer();
        var camera = _r.Camera();
        var obstacle = _r.Obstacle(Z(0));
        var chest = new GameObject("Chest").Transform;
        chest.Position = Z(15);
        _r.Seconds(0.2f);
        ExpeditionsStatics.BuildAndShowNavPath(camera, drawer, avatar, chest);
        return (camera, drawer, obstacle, avatar);
    }

    private bool RunUntil(Func<bool> done, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            if (done()) return true;
            _r.Frame();
        }
        return done();
    }
}
