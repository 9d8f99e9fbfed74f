/*
 * Tests how a zone keeps its state and how the avatar acts in it, on a test engine and store that
 * each test has to itself. LevelObserver finds obstacles and gates under the roots it is given,
 * recounts when an obstacle is destroyed and saves the percentage and the latest zone.
 * PlayerCharacter turns joystick input into ground movement and times its strikes by frames. The
 * last test joins both: the saved gate id decides where the avatar stands when the zone starts.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using KorvelGames.Expeditions;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>A zone's registry, its saved keys, the avatar's camera-relative walking and strike cadence, and where it starts.</summary>
public sealed class ZoneWorldTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An obstacle under the test's control that records the energy of every hit. Destroy sets the
    /// flag before raising the event, so a listener that reads IsDestroyed during the event already
    /// sees it as true.
    /// </summary>
    private sealed class TestObstacle : Obstacle
    {
        public bool destroyed;
        public readonly List<int> hits = new();
        public override bool IsDestroyed => destroyed;
        public override void Hit(int energy) => hits.Add(energy);
        public void Destroy() { destroyed = true; RaiseDestruction(); }
    }

    [Fact]
    public void The_used_flag_of_a_thing_embeds_its_position_byte_for_byte()
    {
        Assert.Equal("Expeditions_io((12.50, 0.00, -3.25))_interacted", ZoneKeys.InteractedKey(new Vector3(12.5f, 0, -3.25f)));
        // The savable's own name differs from the key: brackets, dots and commas become
        // underscores, while spaces and the minus sign stay. Saved progress is found under this
        // exact text, so a change in how the position is formatted would lose it.
        Assert.Equal("Expeditions_io__12_50_ 0_00_ -3_25___interacted", new SavableBool(ZoneKeys.InteractedKey(new Vector3(12.5f, 0, -3.25f))).name);
        Assert.Equal("Expeditions_chests_left13", ZoneKeys.ForZone(ZoneKeys.ChestsLeftPrefix, Location.ExpeditionsZone3));
    }

    /// <summary>
    /// 1 of 8 is 12.5 and goes down to the even 12, while 3 of 8 is 37.5 and goes up to the even
    /// 38. A count of zero gives 0 and does not divide.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(8, 8, 100)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 3, 33)]
    public void The_cleared_share_rounds_half_to_even(int destroyed, int count, int percent) =>
        Assert.Equal(percent, LevelObserver.ClearedPercent(destroyed, count));

    /// <summary>
    /// Builds the zone inactive, with its obstacles already under the root, so the observer finds
    /// its location and all obstacles when it wakes. The obstacles are handed back for the test to
    /// destroy. The caller still has to run a frame before reading the registry.
    /// </summary>
    private LevelObserver Zone(Location location, int obstacles, out List<TestObstacle> made)
    {
        var root = new GameObject("Zone");
        root.SetActive(false);
        var obstaclesRoot = new GameObject("Obstacles");
        obstaclesRoot.Transform.SetParent(root.Transform);
        made = new List<TestObstacle>();
        for (var i = 0; i < obstacles; i++)
        {
            var o = new GameObject("Obstacle" + i);
            o.Transform.SetParent(obstaclesRoot.Transform);
            made.Add(o.AddComponent<TestObstacle>());
        }
        var observer = root.AddComponent<LevelObserver>();
        observer.locationId = location;
        observer.obstaclesRoot = obstaclesRoot.Transform;
        root.SetActive(true);
        return observer;
    }

    [Fact]
    public void The_registry_recounts_on_every_destruction_and_the_latest_zone_only_grows()
    {
        // With nothing saved yet, the latest zone reads as the first one, 11.
        Assert.Equal(11, new SavableInt(ZoneKeys.LatestLocation, LevelObserver.FirstZoneLocation).Value);
        var zone5 = Zone(Location.ExpeditionsZone5, 8, out var obstacles);
        var reports = new List<(int, int)>();
        zone5.ObstaclesClearedPercentUpdated += (l, p) => reports.Add((l, p));
        _t.Frame();
        Assert.Equal((15, 0), reports.Single());
        obstacles[0].Destroy();
        Assert.Equal(12, zone5.ObstacleClearedPercent);
        Assert.Equal((15, 12), reports[^1]);
        Assert.Equal(12, _t.Store.GetInt("Expeditions_obstacles_cleared15"));
        // The old zone is removed and a frame run before the next one is built, so two registries
        // are not alive together.
        EngineObject.Destroy(zone5.GameObject);
        _t.Frame();
        var zone3 = Zone(Location.ExpeditionsZone3, 0, out _);
        _t.Frame();
        // Zone 3 has id 13, below the stored 15, so entering it leaves the stored value alone.
        Assert.Equal(15, zone3.LatestLocationId);
        Assert.Equal(15, _t.Store.GetInt(ZoneKeys.LatestLocation));
        Assert.Equal(0, zone3.ObstacleClearedPercent);
    }

    [Theory]
    // camera forward, joystick (dx, dy), expected ground direction
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f, 1f)]   // camera north: up walks north
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f, 0f)]   // camera north: right walks east
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // camera east: up walks east
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f, -1f)]  // camera east: right walks south
    [InlineData(0f, -0.7f, 0.7f, 0f, 1f, 0f, 0f, 1f)] // tilted down: its height is dropped
    [InlineData(0f, -1f, 0f, 0f, 1f, 0f, 0f, 1f)]  // straight down: no ground forward, taken as north
    [InlineData(0f, 0f, -1f, 0.5f, 0f, -0.5f, 0f, 0f)] // camera south: half right walks half west
    public void The_joystick_walks_relative_to_the_camera(float fx, float fy, float fz, float dx, float dy, float ex, float ey, float ez)
    {
        // The camera's height is dropped and the rest brought back to length 1, so a tilt of (0,
        // -0.7, 0.7) walks at full speed. The joystick's own length is kept: half right with the
        // camera facing south gives (-0.5, 0, 0).
        var v = PlayerCharacter.CameraRelative(new Vector3(fx, fy, fz), new Vector2(dx, dy));
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        Assert.Equal(ez, v.Z, 4);
    }

    [Fact]
    public void Standing_still_strikes_after_the_delay_then_once_a_strike_plus_a_frame_and_walking_cancels()
    {
        var o = new GameObject("Rock").AddComponent<TestObstacle>();
        var avatar = new GameObject("Avatar").AddComponent<PlayerCharacter>();
        _t.Frame();
        avatar.Select(o);
        var startedAt = new List<int>();
        for (var frame = 1; frame <= 24; frame++)
        {
            var before = avatar.StrikesStarted;
            _t.Engine.Frame(0.125f);
            if (avatar.StrikesStarted > before) startedAt.Add(frame);
        }
        // 0.35 s at 0.125 s a frame is the third frame; each strike lasts 1 s (8 frames) and the next starts a frame later.
        Assert.Equal(new[] { 3, 12, 21 }, startedAt);
        avatar.OnAttack();
        // Three strikes have started by now but only one hit is recorded: the hit comes from
        // OnAttack, not from the start of a strike.
        Assert.Equal(new[] { 10 }, o.hits);

        // Walking ends the strike, so an OnAttack that still arrives afterwards must not land a
        // second hit.
        InputState.Of(_t.Engine).SetVirtualAxis("Vertical", 1f);
        _t.Engine.Frame(0.125f);
        Assert.False(avatar.IsAttacking);
        avatar.OnAttack();
        Assert.Single(o.hits);
    }

    private WarpGate Gate(Transform root, string id, Vector3 at)
    {
        var go = new GameObject("Gate " + id);
        go.Transform.SetParent(root);
        go.Transform.Position = at;
        var gate = go.AddComponent<WarpGate>();
        gate.id = id;
        gate.deactivateAfterInteraction = false;
        return gate;
    }

    /// <summary>
    /// Only "B" names an existing gate. An unknown or empty id falls back to gate A at 10, although
    /// C was added first, so the first gate is not the first child.
    /// </summary>
    [Theory]
    [InlineData("B", 20f)]
    [InlineData("X", 10f)]
    [InlineData("", 10f)]
    public void Arriving_through_a_gate_places_the_avatar_at_its_namesake_or_the_first_gate(string savedId, float expectedX)
    {
        new SavableString(ZoneKeys.LastWarpGateId, "").Value = savedId;
        // A saved position far from every gate: in all three rows the gate must win over it.
        new SavableVector3(ZoneKeys.PlayerPosition).Value = new Vector3(500, 0, 500);
        var zone = new GameObject("Zone");
        zone.SetActive(false);
        var gates = new GameObject("Gates");
        gates.Transform.SetParent(zone.Transform);
        Gate(gates.Transform, "C", new Vector3(30, 0, 0));
        Gate(gates.Transform, "A", new Vector3(10, 0, 0));
        Gate(gates.Transform, "B", new Vector3(20, 0, 0));
        var observer = zone.AddComponent<LevelObserver>();
        observer.gatesRoot = gates.Transform;
        zone.AddComponent<PlayerStartPositionApplier>();
        var avatar = new GameObject("Avatar").AddComponent<PlayerCharacter>();
        // Activated last, when the gates and the avatar exist, because the start position is
        // applied to that avatar from those gates.
        zone.SetActive(true);
        _t.Frame();
        Assert.Equal(expectedX, avatar.Transform.Position.X);
        // The saved id is used up on arrival, even when it matched no gate, so it does not steer a
        // later start.
        Assert.Equal("", new SavableString(ZoneKeys.LastWarpGateId, "").Value);
    }
}
