/*
 * Tests how the follow system moves the camera, stepping it by hand with chosen frame times. The
 * system finds the camera and the hero through entities that carry their components, which the
 * constructor creates. In normal following it covers a share of the distance to a goal near the
 * hero, at a rate that depends on whether he stands, walks or has jumped. A focus on a point
 * overrides following for a while, and the war machine marker overrides both.
 */
using System.Numerics;
using Dornak.Features.Cameras;
using Dornak.Features.Hero;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Cameras;

public class CameraFollowSystemTests : IDisposable
{
    private static readonly Vector3 Offset = new(0, 10, -8);
    private readonly WalletWorld _w = new();
    private readonly CameraFollowSystem _system = new() { offset = Offset, wmOffset = new Vector3(0, 20, -20) };
    private readonly EcsSystems _group;
    private readonly Transform _cam;
    private readonly Player _hero;
    private EcsWorld World => EcsModule.For(_w.T.Engine).DefaultWorld;

    public CameraFollowSystemTests()
    {
        _group = EcsModule.For(_w.T.Engine).CreateSystems("", "camera").Add(_system).Start();
        _cam = new GameObject("Camera").Transform;
        World.NewEntity().Add(new CameraComponent { transform = _cam });
        _hero = _w.AddHero();
        World.NewEntity().Add(new PlayerComponent { player = _hero });
    }

    /// <summary>
    /// The system group goes first, while the world it runs in still exists.
    /// </summary>
    public void Dispose()
    {
        _group.Dispose();
        _w.Dispose();
    }

    // The hero faces north (+z); the standing goal is 2 units ahead of it.
    private static Vector3 StandingGoal => Offset + new Vector3(0, 0, 2);

    [Fact]
    public void A_standing_hero_draws_the_camera_toward_a_goal_two_units_ahead_at_one_share_a_second()
    {
        // The camera is 2 units off to the side. One share a second over 0.1 s covers a tenth of
        // that, leaving 1.8.
        _cam.Position = StandingGoal + new Vector3(2, 0, 0);
        _system.Step(0.1f);
        Assert.Equal(StandingGoal + new Vector3(1.8f, 0, 0), _cam.Position);
    }

    [Fact]
    public void A_jump_of_more_than_three_units_is_caught_up_at_ten_shares_a_second()
    {
        _cam.Position = StandingGoal;
        // The goal moves with the hero and is now 10 units from the camera, above the limit of 3.
        // Ten shares a second over 0.05 s is one half, so 5 units are covered.
        _hero.Transform.Position = new Vector3(0, 0, 10);
        _system.Step(0.05f);
        Assert.Equal(StandingGoal + new Vector3(0, 0, 5), _cam.Position);
    }

    [Fact]
    public void A_walking_hero_is_followed_at_four_shares_until_the_camera_gets_ahead_of_the_goal()
    {
        _hero.direction = new Vector3(0, 0, 1);
        // While walking the goal lies 1.5 units ahead, not 2. The camera starts 2 behind it,
        // within the jump limit, and four shares over 0.1 s cover 0.4 of that, leaving 1.2.
        var goal = Offset + new Vector3(0, 0, 1.5f);
        _cam.Position = goal - new Vector3(0, 0, 2);
        _system.Step(0.1f);
        Assert.Equal(goal - new Vector3(0, 0, 1.2f), _cam.Position);

        // Ahead of the goal along the way the hero walks: the camera waits.
        _cam.Position = goal + new Vector3(0, 0, 1);
        _system.Step(0.1f);
        Assert.Equal(goal + new Vector3(0, 0, 1), _cam.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{actual} is not within {tolerance} of {expected}");

    [Fact]
    public void A_focus_reaches_its_point_holds_it_for_its_delay_and_then_follow_resumes()
    {
        _cam.Position = StandingGoal;
        var poi = new Vector3(30, 10, 30);
        _system.MoveToTarget(poi);
        // A tenth of the way every 1/60 s, whatever the frame time.
        _system.Step(1f / 60f);
        AssertNear(StandingGoal + 0.1f * (poi + Offset - StandingGoal), _cam.Position);
        _system.Step(1f / 30f);
        // A frame of 1/30 s counts as two ticks, so after three ticks 0.9 * 0.81 = 0.729 of the
        // way is left. Scaling a single step by frame time would give another figure.
        AssertNear(StandingGoal + (1f - 0.9f * 0.81f) * (poi + Offset - StandingGoal), _cam.Position);
        // Reached within about a second and held until the focus time is over.
        for (var i = 0; i < 60; i++) _system.Step(1f / 60f);
        AssertNear(poi + Offset, _cam.Position, 0.1f);
        // 213 ticks, or 3.55 s, have passed since the focus began, short of its 4 s. The 30 steps
        // that follow bring it to 4.05 s and end it.
        for (var i = 0; i < 150; i++) _system.Step(1f / 60f);
        Assert.True(_system.hasTarget);
        AssertNear(poi + Offset, _cam.Position, 1e-3f);
        for (var i = 0; i < 30; i++) _system.Step(1f / 60f);
        Assert.False(_system.hasTarget);
        var before = _cam.Position;
        _system.Step(0.1f);
        // Following again: toward the hero's goal, not the point.
        Assert.True(Vector3.Distance(_cam.Position, StandingGoal) < Vector3.Distance(before, StandingGoal));
    }

    [Fact]
    public void The_war_machine_mode_pins_the_camera_and_holds_a_focus_back_until_it_ends()
    {
        var marker = World.NewEntity();
        marker.Add(new MachineCameraMarker());
        _hero.Transform.Position = new Vector3(5, 0, 5);
        _system.MoveToTarget(new Vector3(50, 0, 50));
        _system.Step(0.01f);
        // The hero's position plus wmOffset, reached in a single short step: this mode sets the
        // camera without smoothing.
        Assert.Equal(new Vector3(5, 20, -15), _cam.Position);
        // Six seconds pass, longer than the whole focus, yet its time stays at 4. The countdown
        // runs only after the marker is gone, so the next step of 1 s leaves 3.
        for (var i = 0; i < 600; i++) _system.Step(0.01f);
        Assert.Equal(4f, _system.time);

        World.Destroy(marker);
        _system.Step(1f);
        Assert.True(_system.hasTarget);
        Assert.Equal(3f, _system.time);
    }

    [Fact]
    public void Without_a_hero_entity_the_camera_is_left_alone()
    {
        var heroes = new List<Entity>();
        // The entities are copied to a list first, because destroying them changes the very filter
        // being walked.
        World.Filter<PlayerComponent>().End().CopyTo(heroes);
        foreach (var e in heroes) World.Destroy(e);
        _cam.Position = new Vector3(1, 2, 3);
        _system.Step(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), _cam.Position);
    }
}
