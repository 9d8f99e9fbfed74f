using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Cameras;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped home island played headless: the hero gets into the war machine from the console, drives it, the
/// enemies placed afterwards hit the machine and not the hero, each kind of bonus acts on it, and the hero gets out
/// 2 m south of where it got in and walks on; on the start island the trigger seats the hero in the tutorial machine,
/// which drives to the end of the run.
/// </summary>
public sealed class MachineSwapPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("machineswap");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot(int tutorialCohort = 0)
    {
        var game = new BootedGame("machineswap", new BootOptions
        {
            DataDir = _dir,
            Cohorts = new Dictionary<string, int> { ["Tutorial"] = tutorialCohort },
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void The_hero_gets_in_drives_takes_the_hits_in_the_machine_tries_every_bonus_and_gets_out_to_walk_on()
    {
        using var game = Boot();
        var hero = Service<Player>.Get()!;
        var replacer = Service<PlayerReplacer>.Get()!;
        var machine = replacer.Machine!;
        var wmHud = replacer.warMachinesHUD!;
        Assert.False(machine.IsActive);
        Assert.False(wmHud.ActiveSelf);
        var gotInAt = hero.Transform.Position;
        var heroHealth = hero.currentHealth.Value;

        game.Console("Get in");
        Assert.True(machine.IsActive);
        Assert.Same(machine, Service<IPlayer>.Get());
        Assert.Equal("MachineAPC", machine.vehicleView!.Name.Replace("(Clone)", "").Trim());
        Assert.False(replacer.meshObject!.ActiveSelf);
        Assert.False(replacer.playerHpBar!.ActiveSelf);
        Assert.True(wmHud.ActiveSelf);
        Assert.All(replacer.mainHUD, o => Assert.False(o!.ActiveSelf));
        Assert.Equal(gotInAt.Z - 2f, replacer.replacePosition.Value.Z, 3);
        Assert.Equal(1, EcsWorld.Default.Filter<MachineCameraMarker>().End().Count);

        // Driving north: the machine moves, the hero rides along, the camera is pinned to it.
        var start = machine.Transform.Position;
        Assert.True(game.Walk([Key.W], () => machine.Transform.Position.Z > start.Z + 4f, 300), "the machine did not drive north");
        Assert.True(Vector3.Distance(Flat(hero.Transform.Position), Flat(machine.Transform.Position)) < 0.5f);
        var camera = Service<CameraFollowSystem>.Get()!;
        var cam = GameObject.FindWithTag("MainCamera")!.Transform.Position;
        Assert.True(Vector3.Distance(cam, machine.Transform.Position + camera.wmOffset) < 1f, $"camera at {cam}, machine at {machine.Transform.Position}");

        // An enemy placed now goes for the machine: its bar falls, the hero's health does not (the training base's
        // regeneration may still raise it).
        var max = machine.stats.Value(StatType.Health);
        game.Console("Place boss wolf");
        Assert.True(game.RunUntil(() => machine.CurrentHealth < max, 900), "the enemy never hit the machine");
        Assert.True(machine.healthImage!.fillAmount < 1f);
        Assert.True(hero.currentHealth.Value >= heroHealth, $"the hero's health fell from {heroHealth} to {hero.currentHealth.Value}");
        game.Console("Remove placed enemies", 5);

        // Each bonus acts on the driven machine.
        game.Console("Apply bonus: guns", 2);
        Assert.Equal(2, machine.shootSources.Count);
        game.Console("Apply bonus: rebounds", 2);
        Assert.Equal(1, machine.reboundCount);
        var speed = machine.stats.Value(StatType.Speed);
        game.Console("Apply bonus: speed", 2);
        Assert.Equal(speed * 1.3f, machine.stats.Value(StatType.Speed), 2);
        Assert.Equal(speed * 1.3f / 100f, machine.vehicleView!.mover!.MaxSpeed, 2);
        var hurt = machine.CurrentHealth;
        game.Console("Apply bonus: heal", 2);
        Assert.True(machine.CurrentHealth > hurt || machine.CurrentHealth == max);
        var wallet = ResourcesData.Current!;
        var gold = wallet[ResourceType.Gold];
        var stage = Service<StartLevelWindow>.Get()!.currentLevel.Value;
        game.Console("Apply bonus: gold", 2);
        Assert.Equal(50f * (stage + 1), wallet[ResourceType.Gold] - gold, 2);

        // Out again: 2 m south of where the hero got in, walking, the bonuses off, the HUD back.
        game.Console("Get out");
        Assert.False(machine.IsActive);
        Assert.Same(hero, Service<IPlayer>.Get());
        Assert.True(replacer.meshObject.ActiveSelf && replacer.playerHpBar.ActiveSelf);
        Assert.False(wmHud.ActiveSelf);
        Assert.All(replacer.mainHUD, o => Assert.True(o!.ActiveSelf));
        Assert.Equal(0, EcsWorld.Default.Filter<MachineCameraMarker>().End().Count);
        Assert.True(Vector3.Distance(Flat(hero.Transform.Position), Flat(gotInAt) - new Vector3(0f, 0f, 2f)) < 0.5f, $"hero at {hero.Transform.Position}, got in at {gotInAt}");
        Assert.Single(machine.shootSources);
        Assert.Equal(0, machine.reboundCount);
        Assert.Equal(speed, machine.stats.Value(StatType.Speed), 2);
        var outAt = hero.Transform.Position;
        Assert.True(game.Walk([Key.D], () => hero.Transform.Position.X > outAt.X + 2f, 300), "the hero did not walk on");
    }

    [Fact]
    public void A_machine_driven_to_the_edge_of_the_island_stays_on_its_ground()
    {
        using var game = Boot();
        game.Console("Get in");
        var machine = Service<PlayerReplacer>.Get()!.Machine!;
        Assert.False(game.Walk([Key.W], () => machine.vehicleView!.Transform.Position.Y < -1f, 600), "the machine fell off the island");
        var at = machine.vehicleView!.Transform.Position;
        Assert.True(at.Z is > 25f and < 30.5f, $"the machine stopped at {at}");
    }

    [Fact]
    public void On_the_start_island_the_trigger_seats_the_hero_in_the_tutorial_machine_which_drives_to_the_end_of_the_run()
    {
        using var game = Boot(tutorialCohort: 1);
        var hero = Service<Player>.Get()!;
        var island = Service<StartIsland>.Get()!;
        var ship = Service<LandingShip>.Get()!;
        var tutorial = Service<TutorialPlayerReplacer>.Get()!;
        Assert.True(island.Running);
        Assert.True(game.RunUntil(() => ship.Landed, 900), "the ship never landed");

        Assert.True(game.Walk([Key.W], () => tutorial.InMachine, 900, settleFrames: 2), "the hero never got into the tutorial machine");
        var machine = tutorial.machine!;
        Assert.True(machine.IsActive);
        Assert.Same(machine, Service<IPlayer>.Get());
        Assert.NotSame(machine, Service<TankController>.Get());
        Assert.True(tutorial.machineRoot!.ActiveSelf);
        Assert.False(tutorial.meshObject!.ActiveSelf);

        // The machine drives on to the end of the run; the end takes the hero out and home.
        Assert.True(game.Walk([Key.W], () => !island.Running, 1500, settleFrames: 5), "the machine never reached the end of the run");
        Assert.True(game.RunUntil(() => Service<TutorialUI>.Get()!.Shown, 400), "the HUD never came back");
        Assert.False(tutorial.InMachine || machine.IsActive);
        Assert.Same(hero, Service<IPlayer>.Get());
        Assert.True(tutorial.meshObject.ActiveSelf);
        Assert.True(hero.Transform.Position.Length() < 1f, $"the hero is at {hero.Transform.Position}");
    }
}
