/*
 * Exercises buildings in a small world that has a hero, a wallet and a facade. The Building helper
 * assembles an inactive object and activates it last; a test then runs a frame, adds gold, and
 * pays or builds for free. Results are read from the building's flags, the marker components on
 * its entity, its child objects, the reported events and the log. Contact is mostly simulated by
 * calling the touch handlers directly, while the last test lets physics produce it. One test
 * leaves the world aside and runs the predecessor check over content files on disk.
 */
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.Buildings;

/// <summary>Buildings on a small world: availability and the unlock chain, paying and completing, the map, contact.</summary>
public sealed class BuildingsTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    public BuildingsTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a complete building by hand, with a trigger zone as its child and separate objects
    /// for the locked and built looks. The price is in gold, and the predecessor is given by
    /// building name, not by reference.
    /// </summary>
    private OpenWindowHouse Building(string name, float gold, string predecessor = "")
    {
        var go = new GameObject(name);
        // The object stays inactive until the fields are filled, so that activation finds the
        // name, price, predecessor and zone in place. Activating it earlier would start a
        // half-configured building.
        go.SetActive(false);
        var b = go.AddComponent<OpenWindowHouse>();
        b.windowType = WindowType.Smith;
        b.buildingData = new BuildingData { name = name };
        b.handCost[ResourceType.Gold] = gold;
        b.unlockBuildingName = predecessor;
        var zone = new GameObject(name + " zone");
        zone.Transform.SetParent(go.Transform, false);
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<BuildingZone>();
        b.interactableZone = zone;
        b.lockedState = new GameObject(name + " locked");
        b.unlockedState = new GameObject(name + " built");
        go.SetActive(true);
        return b;
    }

    private void Gold(float amount) => _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(amount, "Test");

    [Fact]
    public void A_building_without_predecessor_is_buildable_and_its_successor_locked_until_it_is_built()
    {
        var first = Building("Hut", 100);
        var second = Building("Hall", 50, "Hut");
        // The sink has to be open before the frame and the purchase, since the test counts the
        // unlock message over both and expects exactly one.
        using var log = new CaptureLogSink();
        _w.T.Frame();

        Assert.True(first.isAvailable());
        Assert.True(first.interactableZone!.ActiveSelf);
        Assert.False(second.isAvailable());
        Assert.False(second.interactableZone!.ActiveSelf);
        Assert.True(second.entity.Has<NotOpenedMarker>());
        // A building that is not yet available shows neither its zone nor its locked look. The
        // locked look means "can be built now", which is why it turns on further down when Hut is
        // built.
        Assert.False(second.lockedState!.ActiveSelf);

        Gold(100);
        Assert.True(first.TryUpgrade());
        // No frame runs between the purchase and these checks, so the successor must be unlocked
        // within the TryUpgrade call itself.
        Assert.True(second.isAvailable());
        Assert.True(second.interactableZone.ActiveSelf);
        Assert.True(second.lockedState.ActiveSelf);
        Assert.False(second.entity.Has<NotOpenedMarker>());
        Assert.Single(log.Entries, e => e.Message == "unlocked Hall");
    }

    [Fact]
    public void Paying_the_exact_price_builds_once_reports_the_played_minutes_and_leaves_nothing()
    {
        var b = Building("Hut", 100);
        var built = 0;
        b.onBuild += () => built++;
        _w.T.Frame();
        // One short of the price: the attempt must be refused whole, leaving the 99 in the wallet.
        // The single coin added afterwards makes exactly 100, so the wallet ends at 0.
        Gold(99);
        Assert.False(b.TryUpgrade());
        Assert.Equal(99, _w.Wallet[ResourceType.Gold]);
        Assert.False(b.isBuilded.Value);

        Gold(1);
        Assert.True(b.TryUpgrade());
        Assert.Equal(0, _w.Wallet[ResourceType.Gold]);
        Assert.True(b.isBuilded.Value);
        Assert.Equal(1, built);
        Assert.True(b.entity.Has<BuildingCompletedMarker>());
        Assert.False(b.entity.Has<UpdateCostViewMarker>());
        Assert.True(b.unlockedState!.ActiveSelf);
        Assert.False(b.lockedState!.ActiveSelf);
        var report = Assert.Single(_w.EventsNamed("Building"));
        // The event maps the building's name to the played minutes written as a string. Hardly any
        // time has passed on the clock here, hence "0".
        Assert.Equal("{\"Hut\":\"0\"}", report.Data!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.False(b.TryUpgrade());
    }

    [Fact]
    public void A_free_build_raises_the_build_event_before_the_flag_and_reports_nothing()
    {
        var b = Building("Hut", 100);
        _w.T.Frame();
        // Nullable on purpose: if the event never fired the value would stay null, and
        // Assert.False fails on null as well as on true.
        bool? builtWhenRaised = null;
        b.onBuild += () => builtWhenRaised = b.isBuilded.Value;
        b.BuildFree();
        Assert.False(builtWhenRaised);
        Assert.True(b.isBuilded.Value);
        Assert.Empty(_w.EventsNamed("Building"));
    }

    [Fact]
    public void The_extra_condition_is_asked_only_once_the_predecessor_is_built()
    {
        var first = Building("Hut", 0);
        var second = Building("Hall", 0, "Hut");
        var asked = 0;
        second.BuildCondition = () => { asked++; return false; };
        _w.T.Frame();
        // The first frame may already have asked the condition, so the count restarts here and
        // covers just the call below.
        asked = 0;
        Assert.False(second.isAvailable());
        Assert.Equal(0, asked);
        first.BuildFree();
        // With Hut built, the condition is consulted and its refusal alone keeps Hall unavailable,
        // although the price is 0.
        Assert.False(second.isAvailable());
        Assert.True(asked > 0);
    }

    [Fact]
    public void The_map_keeps_the_last_building_of_a_name_and_its_entry_after_it_is_gone()
    {
        // Both share the key "Hut", so the second registration replaces the first in the map,
        // while the first building itself lives on.
        var a = Building("Hut", 1);
        var b = Building("Hut", 2);
        Assert.Same(b, ABuilding.BuildingsMap["Hut"]);
        EngineObject.Destroy(b.GameObject);
        // The frame lets the destruction finish. Afterwards the map still holds the dead building,
        // but Find answers null, so code that needs a living building must go through Find or
        // check for itself.
        _w.T.Frame();
        Assert.Same(b, ABuilding.BuildingsMap["Hut"]);
        Assert.Null(ABuilding.Find("Hut"));
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void A_predecessor_nobody_bears_is_named_at_start_and_the_building_stays_locked()
    {
        var b = Building("Hall", 1, "Nobody");
        // Opened after the building was created and before the first frame, so the warning it
        // catches comes from that frame and not from creation.
        using var log = new CaptureLogSink();
        _w.T.Frame();
        Assert.False(b.isAvailable());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Nobody'"));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Walker", false)]
    public void Only_the_hero_entering_opens_the_building_and_holds_him_until_he_leaves(string tag, bool counts)
    {
        var b = Building("Hut", 0);
        _w.T.Frame();
        // The building must be built first, because an unbuilt one holds the hero but requests no
        // window.
        b.BuildFree();
        var visitor = new GameObject("Visitor") { Tag = tag };
        var collider = visitor.AddComponent<BoxCollider>();

        // Called directly, without physics. The tag on the collider's object decides: "Player"
        // stops the hero and requests a window, while "Walker" changes neither.
        b.OnTouchEnter(collider);
        Assert.Equal(!counts, _hero.canMove);
        Assert.Equal(counts, b.entity.Has<OpenWindowComponent>());
        if (counts)
        {
            var request = b.entity.Get<OpenWindowComponent>();
            Assert.Equal((WindowType.Smith, WindowButtonType.Open, WindowMode.Single), (request.type, request.buttonType, request.mode));
        }

        b.OnTouchExit(collider);
        Assert.True(_hero.canMove);
        // Leaving does not remove the request; the same component now carries Close in place of
        // Open.
        if (counts) Assert.Equal(WindowButtonType.Close, b.entity.Get<OpenWindowComponent>().buttonType);
    }

    [Fact]
    public void An_unbuilt_building_holds_the_hero_without_asking_for_a_window_nobody_shows()
    {
        var b = Building("Hut", 10);
        _w.T.Frame();
        var collider = new GameObject("Hero collider") { Tag = "Player" }.AddComponent<BoxCollider>();
        b.OnTouchEnter(collider);
        Assert.False(_hero.canMove);
        Assert.False(b.entity.Has<OpenWindowComponent>());
        b.OnTouchExit(collider);
        Assert.True(_hero.canMove);
    }

    [Fact]
    public void The_shipped_content_names_only_predecessors_that_stand_and_a_wrong_name_is_reported()
    {
        Assert.Empty(BuildingChainCheck.Check(_w.T.ContentRoot));

        // A unique folder name keeps parallel or aborted runs from meeting in the same directory.
        var root = Path.Combine(Path.GetTempPath(), "dornak-chain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "scenes", "Bad.scene.json"), """
                { "objects": [
                  { "name": "Hut", "components": [ { "type": "OpenWindowHouse", "buildingData": { "name": "Hut" } } ] },
                  { "name": "Hall", "components": [ { "type": "OpenWindowHouse", "buildingData": { "name": "Hall" }, "unlockBuildingName": "Hutt" } ] },
                  { "name": "Barn", "components": [ { "type": "OpenWindowHouse", "buildingData": { "name": "Barn" }, "unlockBuildingName": "Hut" } ] } ] }
                """);
            // Of the three objects only Hall is at fault: its predecessor "Hutt" matches no
            // building, while Barn's "Hut" does and Hut names none. The file is reported relative
            // to the root with forward slashes.
            var fault = Assert.Single(BuildingChainCheck.Check(root));
            Assert.Equal(("scenes/Bad.scene.json", "Hall", "unlockBuildingName"), (fault.File, fault.ObjectPath, fault.Field));
            Assert.Contains("'Hutt'", fault.Problem);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Building_while_the_hero_stands_in_the_zone_opens_the_built_building_s_window_by_a_fresh_contact()
    {
        PhysicsWorld.Of(_w.T.Engine);
        var b = Building("Hut", 10);
        _hero.GameObject.AddComponent<SphereCollider>();
        var body = _hero.GameObject.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the hero moves only when the test sets his position, so
        // the contacts come from the two placements below.
        body.isKinematic = true;
        body.useGravity = false;
        _hero.GameObject.Tag = "Player";
        // He starts 20 units away and has a few frames there, so that moving him to the origin is
        // a real entry into the zone.
        _hero.Transform.Position = new System.Numerics.Vector3(20, 0, 0);
        _w.T.Frames(3);
        _hero.Transform.Position = System.Numerics.Vector3.Zero;
        _w.T.Frames(6);
        Assert.True(b.HeroInside);
        Assert.False(_hero.canMove);
        Assert.False(b.entity.Has<OpenWindowComponent>());

        Gold(10);
        Assert.True(b.TryUpgrade());
        // The hero has not moved since the purchase, yet an open request must appear. Without a
        // new contact he would stand held at a built building with no window.
        _w.T.Frames(6);
        Assert.True(b.HeroInside);
        Assert.False(_hero.canMove);
        var request = b.entity.Get<OpenWindowComponent>();
        Assert.Equal((WindowType.Smith, WindowButtonType.Open), (request.type, request.buttonType));
    }
}
