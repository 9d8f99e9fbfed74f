/*
 * Exercises the swap between the hero on foot and the machine he rides, through the home
 * PlayerReplacer and through the start island's TutorialPlayerReplacer, which a trigger enters.
 * Build sets up a hero, a machine, the HUDs and a home swap in one MachineWorld; the tests then
 * call ToMachine and ToGarage and step frames. Both swaps work on shared state that the asserts
 * read back: the registered IPlayer, the hero's position constraint and the camera marker
 * entities. The home swap also saves a return point on the way in and warps the hero to it on the
 * way out, while the tutorial swap does not move him.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Cameras;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Triggers;
using Dornak.Features.Tutorial;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>Getting into the war machine and out again, on the home island and in the start island's machine.</summary>
public sealed class HeroMachineSwapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's world,
    /// saves or registered player.
    /// </summary>
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Holds the objects a swap is expected to switch, so a test can check each one without
    /// searching the world for it.
    /// </summary>
    private sealed record Rig(Player Hero, TankController Machine, GameObject Mesh, GameObject Bar, Collider Collider, GameObject WmHud, GameObject MainHud, PlayerReplacer Replacer);

    /// <summary>
    /// Assembles the home swap. The swap's own object stays inactive until its fields are filled,
    /// so its start-up finds the hero, the machine and both HUDs in place.
    /// </summary>
    private Rig Build(Vector3 heroAt, Vector3 machineAt)
    {
        var hero = _w.E.H.AddHero(heroAt);
        var mesh = new GameObject("Body");
        // The body, the bar and the collider are not handed to the swap below; it has to reach
        // them through the hero, so they must sit on him before it starts.
        mesh.Transform.SetParent(hero.Transform, false);
        var bar = new GameObject("Health Bar");
        bar.Transform.SetParent(hero.Transform, false);
        var collider = hero.GameObject.AddComponent<CapsuleCollider>();
        var machine = _w.Machine(machineAt);
        var wm = new GameObject("War Machine HUD");
        var main = new GameObject("Main HUD");
        var go = new GameObject("Swap");
        go.SetActive(false);
        var r = go.AddComponent<PlayerReplacer>();
        r.player = hero;
        r.machine = machine;
        r.warMachinesHUD = wm;
        r.mainHUD.Add(main);
        go.SetActive(true);
        return new Rig(hero, machine, mesh, bar, collider, wm, main, r);
    }

    /// <summary>The trigger, touched by hand.</summary>
    public sealed class TouchedTrigger : MachineTrigger
    {
        /// <summary>
        /// Opens the protected handler to the tests, so a touch needs no physics step and no
        /// overlapping colliders.
        /// </summary>
        public void Enter(Collider c) => OnTriggerEnter(c);
    }

    /// <summary>
    /// Drops the height, so the position checks compare only the place on the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void Getting_in_hides_the_hero_in_the_machine_swaps_the_huds_pins_the_camera_and_makes_the_machine_the_target()
    {
        var r = Build(new Vector3(2f, 0f, 1f), new Vector3(6f, 0f, 4f));
        // The HUD object was created active, so finding it hidden here shows that starting the
        // swap already puts the machine's HUD away.
        Assert.False(r.WmHud.ActiveSelf);
        Assert.Same(r.Hero, Service<IPlayer>.Get());
        var volume = new GameObject("Volume").AddComponent<ActivationVolume>();
        var shown = new GameObject("Shown");
        volume.activationElements.Add(new ActivationElement { targetObject = shown, triggerState = TriggerState.Enter });
        // Turned on by hand so that the change is visible: getting in must switch off what an
        // activation volume has shown.
        shown.SetActive(true);

        r.Replacer.ToMachine();
        Assert.True(r.Machine.IsActive);
        Assert.False(r.Hero.navMeshAgent!.Enabled);
        Assert.False(r.Mesh.ActiveSelf);
        Assert.False(r.Collider.Enabled);
        Assert.False(r.Bar.ActiveSelf);
        Assert.True(r.WmHud.ActiveSelf);
        Assert.False(r.MainHud.ActiveSelf);
        Assert.False(shown.ActiveSelf);
        // The pinned camera is seen as exactly one marker entity; getting out must bring the count
        // back to 0.
        Assert.Equal(1, _w.World.Filter<MachineCameraMarker>().End().Count);
        Assert.Same(r.Machine, Service<IPlayer>.Get());

        // The hero's object rides along with the machine.
        r.Machine.vehicleView!.Transform.Position = new Vector3(9f, 0f, -2f);
        _w.Frames(2);
        Assert.Equal(new Vector3(9f, 0f, -2f), Flat(r.Hero.Transform.Position));

        r.Replacer.ToGarage();
        Assert.False(r.Machine.IsActive);
        Assert.True(r.Hero.navMeshAgent.Enabled);
        Assert.True(r.Mesh.ActiveSelf && r.Collider.Enabled && r.Bar.ActiveSelf && r.MainHud.ActiveSelf);
        Assert.False(r.WmHud.ActiveSelf);
        Assert.Equal(0, _w.World.Filter<MachineCameraMarker>().End().Count);
        Assert.Same(r.Hero, Service<IPlayer>.Get());
        _w.Frames(2);
        // The hero got in at (2, 0, 1), so the return point is (2, 0, -1). He was last carried to
        // (9, 0, -2), which shows that he is warped and not just let go.
        Assert.Equal(new Vector3(2f, 0f, -1f), Flat(r.Hero.Transform.Position));
    }

    [Fact]
    public void The_return_point_is_2_m_south_of_where_the_hero_got_in_and_holds_across_a_restart()
    {
        var r = Build(new Vector3(10f, 0f, 5f), new Vector3(0f, 0f, 0f));
        r.Replacer.ToMachine();
        // Read through a new SavableVector3 under the same key, so the check goes by the key and
        // not by the swap's own field. South is minus Z: 5 - 2 = 3.
        Assert.Equal(new Vector3(10f, 0f, 3f), Flat(new SavableVector3(PlayerReplacer.ReplacePositionKey).Value));
        _w.Frames(3);

        // A restart: a fresh swap reads the saved point, and the start-up recovery takes the hero out there.
        EngineObject.Destroy(r.Replacer.GameObject);
        _w.Frame();
        var go = new GameObject("Swap again");
        go.SetActive(false);
        var again = go.AddComponent<PlayerReplacer>();
        again.player = r.Hero;
        again.machine = r.Machine;
        go.SetActive(true);
        // This swap never saw the hero get in, so the place it takes him to can only come from the
        // save.
        again.ToGarage();
        _w.Frames(2);
        Assert.Equal(new Vector3(10f, 0f, 3f), Flat(r.Hero.Transform.Position));
    }

    [Fact]
    public void Getting_out_while_walking_still_warps_to_the_saved_point_and_leaves_the_machine_inactive()
    {
        // Written before Build, so the save is there when the swap starts. ToGarage is then called
        // with no ToMachine before it, and must still finish cleanly.
        new SavableVector3(PlayerReplacer.ReplacePositionKey).Value = new Vector3(-4f, 0f, 6f);
        var r = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        r.Replacer.ToGarage();
        _w.Frames(2);
        Assert.Equal(new Vector3(-4f, 0f, 6f), Flat(r.Hero.Transform.Position));
        Assert.False(r.Machine.IsActive);
        Assert.Same(r.Hero, Service<IPlayer>.Get());
    }

    [Fact]
    public void Getting_in_and_out_twice_leaves_one_source_on_the_heros_constraint()
    {
        var r = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        // Two rounds are the least that can show a leftover: a source added at each entry and
        // never reused would make the count 2.
        for (var i = 0; i < 2; i++)
        {
            r.Replacer.ToMachine();
            _w.Frame();
            r.Replacer.ToGarage();
            _w.Frame();
        }
        var constraint = r.Hero.GetComponent<PositionConstraint>()!;
        Assert.Same(constraint, r.Replacer.PosConstraint);
        Assert.Equal(1, constraint.sourceCount);
        // The one source stays on the constraint after getting out, so it must be switched off, or
        // the hero would go on following the machine.
        Assert.False(constraint.constraintActive);
    }

    [Fact]
    public void The_start_islands_trigger_seats_the_hero_in_its_machine_and_getting_out_twice_does_the_second_time_nothing()
    {
        var r = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        // A second machine beside the home one, so the asserts can tell which of the two the
        // trigger started.
        var tutorialMachine = _w.Machine(new Vector3(-6f, 0f, 2f));
        var root = new GameObject("Machine Root");
        root.SetActive(false);
        var islandHud = new GameObject("Island HUD");
        var go = new GameObject("Start Island");
        go.SetActive(false);
        var t = go.AddComponent<TutorialPlayerReplacer>();
        t.machine = tutorialMachine;
        t.machineRoot = root;
        t.mainHUD.Add(islandHud);
        go.SetActive(true);
        var area = new GameObject("Area");
        var bot = new GameObject("Bot");
        var trigger = new GameObject("Trigger").AddComponent<TouchedTrigger>();
        trigger.area = area;
        trigger.bots.Add(bot);
        _w.Frame();

        // The trigger was given only the area and the bot, not the swap, yet touching it must seat
        // the hero.
        trigger.Enter(r.Collider);
        Assert.True(t.InMachine);
        Assert.True(tutorialMachine.IsActive);
        Assert.False(r.Machine.IsActive);
        Assert.Same(tutorialMachine, Service<IPlayer>.Get());
        Assert.True(root.ActiveSelf);
        Assert.False(islandHud.ActiveSelf || area.ActiveSelf || bot.ActiveSelf || r.Mesh.ActiveSelf || r.Bar.ActiveSelf);
        // The war-machine HUD of the home swap is not the tutorial's.
        Assert.False(r.WmHud.ActiveSelf);
        // The home swap's constraint is the hero's own, and the tutorial's machine must be the
        // only source on it; a second source would pull him between two places.
        Assert.Equal(1, r.Replacer.PosConstraint!.sourceCount);
        tutorialMachine.vehicleView!.Transform.Position = new Vector3(-8f, 0f, 3f);
        _w.Frames(2);
        Assert.Equal(new Vector3(-8f, 0f, 3f), Flat(r.Hero.Transform.Position));

        t.ToGarage();
        Assert.False(t.InMachine || tutorialMachine.IsActive || root.ActiveSelf);
        Assert.True(islandHud.ActiveSelf && r.Mesh.ActiveSelf && r.Bar.ActiveSelf && r.Hero.navMeshAgent!.Enabled);
        Assert.Same(r.Hero, Service<IPlayer>.Get());
        Assert.Equal(0, _w.World.Filter<MachineCameraMarker>().End().Count);
        // No warp: the tutorial places the hero itself.
        _w.Frames(2);
        Assert.Equal(new Vector3(-8f, 0f, 3f), Flat(r.Hero.Transform.Position));

        // A second exit changes nothing, even after something else took the hero's parts.
        r.Mesh.SetActive(false);
        t.ToGarage();
        Assert.False(r.Mesh.ActiveSelf);
    }

    [Fact]
    public void A_hero_riding_in_the_machine_allocates_nothing_a_frame_and_neither_does_one_walking_after()
    {
        // After 120 warm-up frames, 120 are measured, which spans two of the 60-frame save
        // intervals. The second measurement does the same for the hero on foot.
        var r = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        _w.E.H.StartSystems(windows: false);
        r.Replacer.ToMachine();
        // The machine stands: the hero system saves a hero's new place every 60 frames as text, and a riding hero moves.
        Assert.Equal(0, SteadyAllocation.Bytes(_w.Frame, 120, warmUp: 120));
        r.Replacer.ToGarage();
        Assert.Equal(0, SteadyAllocation.Bytes(_w.Frame, 120, warmUp: 120));
    }

    [Fact]
    public void A_hero_killed_while_riding_gets_out_and_is_seen_again_where_the_respawn_puts_him()
    {
        var r = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        _w.E.H.AddRespawn(new Vector3(-6f, 0f, -6f));
        _w.E.H.StartSystems(windows: false);
        r.Replacer.ToMachine();
        _w.Frames(2);
        // The damage is far beyond the hero's health, so one hit kills him. Nobody calls ToGarage
        // here: the death itself must take him out of the machine.
        r.Hero.ApplyDamage(1e9f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        _w.Frames(2);
        Assert.Equal(PlayerState.Death, r.Hero.state);
        Assert.False(r.Machine.IsActive);
        Assert.True(r.Mesh.ActiveSelf && r.Hero.navMeshAgent!.Enabled);
        Assert.Same(r.Hero, Service<IPlayer>.Get());
        Assert.True(_w.E.H.W.T.Engine.RunUntil(() => r.Hero.state != PlayerState.Death, 600), "the hero never came back");
        _w.Frames(2);
        // The exit's return point would be (1, 0, -1). Ending at (-6, 0, -6) shows that the
        // respawn has the last word on where he stands.
        Assert.Equal(new Vector3(-6f, 0f, -6f), Flat(r.Hero.Transform.Position));
    }

    [Fact]
    public void The_trigger_takes_only_the_hero()
    {
        var r = Build(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f));
        var go = new GameObject("Start Island");
        go.SetActive(false);
        var t = go.AddComponent<TutorialPlayerReplacer>();
        t.machine = _w.Machine(new Vector3(-6f, 0f, 2f));
        go.SetActive(true);
        var area = new GameObject("Area");
        var trigger = new GameObject("Trigger").AddComponent<TouchedTrigger>();
        trigger.area = area;
        _w.Frame();
        // The wolf has the same kind of collider as the hero, so the collider's type cannot be
        // what tells them apart.
        var enemy = new GameObject("Wolf") { Tag = "Enemy" }.AddComponent<CapsuleCollider>();
        trigger.Enter(enemy);
        Assert.False(t.InMachine);
        Assert.True(area.ActiveSelf);
    }
}
