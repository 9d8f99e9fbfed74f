/*
 * Drives a hero through simulated frames and checks where he ends up, how he is animated and what
 * state he is in. A test adds the hero to the shared world first, starts the systems, sets raw
 * keys, axes or health, and then lets frames or seconds pass before it reads the outcome. Input
 * stays as it was set until the test changes it, so a key has to be released before a resting
 * position can be compared. xUnit builds a new instance for each case, which gives it its own
 * world, and Dispose tears that world down.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Cameras;
using Dornak.Features.Hero;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>The hero system: walking by the keys and the joystick, facing, death, the respawn and regeneration.</summary>
public sealed class HeroSystemTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    private InputState Input => InputState.Of(_w.Engine);
    /// <summary>
    /// The animator's integer picks the clip. The assertions below expect 0 when standing, 1 when
    /// running and 3 when dead.
    /// </summary>
    private static int AnimationState(Player p) => p.animator!.GetInteger("AnimationState");

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void A_walking_key_runs_the_hero_that_way_over_the_mesh_and_turns_it_there(Key key, float x, float z)
    {
        var hero = _w.AddHero();
        _w.StartSystems();
        _w.Frame();
        Input.SetKeyRaw(key, true);
        _w.Seconds(1f);
        var moved = hero.Transform.Position;
        // The agent walks at Speed / 100 = 4 units a second.
        Assert.InRange(moved.X * x + moved.Z * z, 3f, 4.1f);
        // The swapped products pick out the sideways drift. For D (1, 0) this leaves moved.Z, for
        // W (0, 1) it leaves moved.X, and neither may pass 0.05.
        Assert.InRange(MathF.Abs(moved.X * z) + MathF.Abs(moved.Z * x), 0f, 0.05f);
        // A dot product above 0.99 allows about 8 degrees between the facing and the walking
        // direction.
        Assert.True(Vector3.Dot(hero.Transform.Forward, new Vector3(x, 0, z)) > 0.99f);
        Assert.Equal(1, AnimationState(hero));
        Assert.Equal("Run", hero.animator!.GetCurrentAnimatorStateInfo().Name);

        Input.SetKeyRaw(key, false);
        _w.Seconds(0.5f);
        // Half a second after the release the hero must have come to rest. The place is sampled
        // only then, because the comparison that follows is exact and any remaining glide would
        // break it.
        var stopped = hero.Transform.Position;
        _w.Seconds(0.5f);
        Assert.Equal(stopped, hero.Transform.Position);
        Assert.Equal(Vector3.Zero, hero.direction);
        Assert.Equal(0, AnimationState(hero));
        Assert.Equal("Idle", hero.animator.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void The_joystick_axes_drive_the_hero_as_the_keys_do_and_the_edge_of_the_mesh_holds_it()
    {
        var hero = _w.AddHero(new Vector3(15, 0, 0));
        _w.StartSystems();
        Input.SetVirtualAxis("Horizontal", 0.6f);
        Input.SetVirtualAxis("Vertical", 0f);
        // The hero starts 5 units from the edge. Even at 0.6 of the full 4 units a second, three
        // seconds would cover 7.2, so only the mesh can stop him before 20.
        _w.Seconds(3f);
        // The direction keeps the stick's own length of 0.6 and is not normalised to 1.
        Assert.Equal(new Vector3(0.6f, 0, 0), hero.direction);
        // The square ends at x = 20 less the agent's margin: the hero stops at the shore.
        Assert.InRange(hero.Transform.Position.X, 19f, 20f);
    }

    [Fact]
    public void The_camera_follows_the_hero_walked_by_the_keys()
    {
        var hero = _w.AddHero();
        _w.StartSystems();
        var offset = new Vector3(0, 16, -14.4f);
        var follow = new CameraFollowSystem { offset = offset };
        // The camera system runs in a group of its own beside the hero's systems, so the test also
        // has to dispose it itself.
        var group = EcsModule.For(_w.Engine).CreateSystems("", "camera").Add(follow).Start();
        var cam = new GameObject("Camera").Transform;
        // The camera starts exactly one offset from the hero at the origin, so any distance seen
        // later comes from the walk and not from an initial catch-up.
        cam.Position = offset;
        _w.World.NewEntity().Add(new CameraComponent { transform = cam });
        Input.SetKeyRaw(Key.D, true);
        _w.Seconds(2f);
        Input.SetKeyRaw(Key.D, false);
        // With the key up the hero stands still, which gives the trailing camera four seconds to
        // close in.
        _w.Seconds(4f);
        // Taking the offset away turns the camera's place into the ground point it is following,
        // which can be compared with the hero once both heights are set to zero.
        var ground = cam.Position - offset;
        Assert.InRange(hero.Transform.Position.X, 7f, 8.2f);
        Assert.InRange(Vector3.Distance(ground with { Y = 0 }, hero.Transform.Position with { Y = 0 }), 0f, 3f);
        group.Dispose();
    }

    [Fact]
    public void A_building_that_holds_the_hero_still_lets_the_player_walk_him_out()
    {
        // The hold only keeps the hero from walking to targets by himself: the player can always leave the zone.
        var hero = _w.AddHero();
        _w.StartSystems();
        hero.canMove = false;
        Input.SetKeyRaw(Key.A, true);
        _w.Seconds(1f);
        Assert.True(hero.Transform.Position.X < -1f, $"the keys walked the hero to {hero.Transform.Position}");
        Assert.True(Vector3.Dot(hero.Transform.Forward, -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void At_no_health_the_hero_dies_once_and_after_three_seconds_respawns_at_the_nearest_point_with_full_health()
    {
        var hero = _w.AddHero(new Vector3(8, 0, 8));
        // The farther point is added first, about 25.5 units from the hero against 4.2 for the
        // second, so simply taking the first one would fail the test.
        _w.AddRespawn(new Vector3(-10, 0, -10));
        _w.AddRespawn(new Vector3(5, 0, 5));
        var window = _w.AddRespawnWindow();
        _w.StartSystems();
        var deaths = 0;
        hero.OnDeath += () => deaths++;
        _w.Frame();
        // Health is only set here. The system notices the zero in the next frame and starts the
        // death there.
        hero.currentHealth.Value = 0f;
        _w.Frame();

        Assert.Equal(PlayerState.Death, hero.state);
        Assert.True(hero.entity.Has<DisabledTargetMarker>());
        Assert.Equal(3, AnimationState(hero));
        // The window system takes the request in its next pass.
        _w.Frame();
        Assert.True(window.IsVisible);
        Assert.Equal(1, deaths);
        // Single fails on no report as well as on two. The filter needs the Death entry too, so
        // that a Replay event without one is not counted.
        var report = Assert.Single(_w.W.Services.Analytics.Events, e => e.Name == "Replay" && e.Data?["Death"] is not null);
        Assert.Equal("(8.00, 0.00, 8.00)", (string?)report.Data!["Death"]!["Position"]);

        // Dead, the keys move nothing, and the timer running keeps a second death from starting.
        Input.SetKeyRaw(Key.W, true);
        // These 2.9 seconds and the frame already spent stay short of the three-second timer, and
        // the 0.2 seconds below carry it over.
        _w.Seconds(2.9f);
        Assert.Equal(1, deaths);
        Assert.Equal(PlayerState.Death, hero.state);
        Assert.Equal(new Vector3(8, 0, 8), hero.Transform.Position);
        // The key must be up before the respawn, or the hero would walk off the point and the
        // exact position check would fail.
        Input.SetKeyRaw(Key.W, false);
        _w.Seconds(0.2f);
        _w.Frame();

        Assert.Equal(PlayerState.Idle, hero.state);
        Assert.Equal(100f, hero.currentHealth.Value);
        Assert.Equal(new Vector3(5, 0, 5), hero.Transform.Position);
        Assert.False(hero.entity.Has<DisabledTargetMarker>());
        Assert.False(window.IsVisible);
        Assert.Equal(1, deaths);
        Assert.Equal(0, AnimationState(hero));
    }

    [Fact]
    public void Without_a_respawn_point_the_hero_comes_back_at_the_origin()
    {
        var hero = _w.AddHero(new Vector3(6, 0, -4));
        // The window systems stay off, which shows that the respawn does not need a window to
        // complete.
        _w.StartSystems(windows: false);
        hero.currentHealth.Value = 0f;
        // Three seconds for the timer and a little more for the frames around it.
        _w.Seconds(3.2f);
        Assert.Equal(PlayerState.Idle, hero.state);
        Assert.Equal(Vector3.Zero, hero.Transform.Position);
    }

    [Theory]
    [InlineData(5f, 50f, 1f, 55f)]
    [InlineData(5f, 98f, 1f, 100f)]
    [InlineData(0f, 50f, 1f, 50f)]
    public void Regeneration_heals_by_the_regen_stat_a_second_up_to_full_health(float regen, float start, float seconds, float expected)
    {
        var hero = _w.AddHero(stats: HeroWorld.Stats(regen: regen));
        _w.StartSystems(windows: false);
        // Health is lowered after the start, and the cases follow from it: 50 + 5 gives 55, 98 + 5
        // would be 103 but is held at full health 100, and a regen of 0 leaves 50.
        hero.currentHealth.Value = start;
        _w.Seconds(seconds);
        // Two decimals are enough, since the healing adds up in small steps over many frames.
        Assert.Equal(expected, hero.currentHealth.Value, 2);
    }

    [Fact]
    public void A_blocked_hero_is_left_alone()
    {
        var hero = _w.AddHero();
        _w.StartSystems(windows: false);
        // With this marker on the entity neither the empty health nor the held key has an effect:
        // the state stays Idle and no death begins.
        hero.entity.Replace(new BlockPlayerMarker());
        hero.currentHealth.Value = 0f;
        Input.SetKeyRaw(Key.D, true);
        _w.Seconds(1f);
        Assert.Equal(PlayerState.Idle, hero.state);
        Assert.True(hero.Transform.Position.LengthSquared() < 0.01f);
    }

    [Fact]
    public void The_hero_comes_back_where_it_was_last_saved()
    {
        var hero = _w.AddHero(new Vector3(2, 0, 3));
        _w.StartSystems(windows: false);
        // A fresh SavableVector3 on the same key reads what the hero stored, and the starting
        // place is already there before any frame has run.
        Assert.Equal(new Vector3(2, 0, 3), new Dornak.Features.Savables.SavableVector3(PlayerComponent.LastPositionKey).Value);
        Input.SetKeyRaw(Key.D, true);
        _w.Seconds(1.5f);
        Input.SetKeyRaw(Key.D, false);
        // The hero has to stop and his last place has to be stored before the two are compared to
        // within 0.01.
        _w.Seconds(1.5f);
        var saved = new Dornak.Features.Savables.SavableVector3(PlayerComponent.LastPositionKey).Value;
        Assert.InRange(Vector3.Distance(saved, hero.Transform.Position), 0f, 0.01f);

        EngineObject.Destroy(hero.GameObject);
        // The frame lets the destruction take effect before a second hero is added to the same
        // world.
        _w.Frame();
        // The starting place passed in is the old one on purpose: the saved position must win over
        // it.
        var again = _w.AddHero(new Vector3(2, 0, 3));
        Assert.Equal(saved, again.Transform.Position);
    }
}
