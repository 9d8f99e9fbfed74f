/*
 * Plays two war-machine scenarios in a booted game: paying for and repairing the broken machine,
 * and the start island's run ended by the tank. Each test boots through one helper that sets the
 * tutorial cohort, then takes live objects from the service registry or the scene, drives the hero
 * with keys and waits on game state within a frame limit. Both boots use the instance's own data
 * folder. The game is declared with using inside the test, so it is disposed before Dispose
 * deletes that folder.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The war-machine props in the shipped game: the broken machine of zone 1 paid for in stone and repaired by standing
/// next to it, and the start island's run ended by the enemy tank's first shell.
/// </summary>
public sealed class MachinePropsPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("machineprops");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Cohort 0 is used for the home island test and cohort 1 for the start island test.
    /// </summary>
    private BootedGame Boot(int tutorialCohort = 0)
    {
        var game = new BootedGame("machineprops", new BootOptions
        {
            DataDir = _dir,
            Cohorts = new Dictionary<string, int> { ["Tutorial"] = tutorialCohort },
        });
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    [Fact]
    public void The_hero_pays_stone_at_the_broken_machine_and_standing_by_it_repairs_it()
    {
        using var game = Boot();
        var hero = Service<Player>.Get()!;
        var machine = GameObject.FindObjectsOfType<BrokenMachine>().Single();
        var wallet = ResourcesData.Current!;
        // Adding the difference brings the balance to 7 whatever the hero starts with: from 3 it
        // adds 4. The label and the remainder checked below both depend on that 7.
        wallet.Add(ResourceType.Stone, 7f - wallet[ResourceType.Stone], "test");
        game.RunFrames(2);
        Assert.Equal("7/5 <sprite=\"Stone\" index=0>", machine.costTMP!.text);
        Assert.True(machine.brokenRoot!.ActiveInHierarchy);
        Assert.False(machine.repairedRoot!.ActiveInHierarchy);

        // Zone 1 lies past a bridge not yet built: the hero is put on its islet south of the machine and walks up.
        var at = machine.Transform.Position;
        // The warp lands 6 m toward negative Z, so holding W walks the hero north into the
        // machine.
        Assert.True(hero.navMeshAgent!.Warp(at + new Vector3(0, 0, -6)), "no ground south of the broken machine");
        game.RunFrames(3);
        Assert.True(game.Walk([Key.W], () => machine.startedRepairing, 300, settleFrames: 2), "the hero never paid at the machine");
        // 7 stone less the price of 5 leaves 2.
        Assert.Equal(2f, wallet[ResourceType.Stone]);
        Assert.True(game.RunUntil(() => machine.isRepaired, 240), "the machine was never repaired");
        Assert.True(machine.repairedRoot.ActiveInHierarchy);
        Assert.False(machine.brokenRoot.ActiveInHierarchy);
        // The same balance after the repair shows that finishing it took no more stone.
        Assert.Equal(2f, wallet[ResourceType.Stone]);
    }

    [Fact]
    public void On_the_start_island_the_enemy_tanks_first_shell_ends_the_run_of_the_tutorial_machine()
    {
        using var game = Boot(tutorialCohort: 1);
        var island = Service<StartIsland>.Get()!;
        var ship = Service<LandingShip>.Get()!;
        var tutorial = Service<TutorialPlayerReplacer>.Get()!;
        var tank = GameObject.FindObjectsOfType<EnemyTank>().Single();
        // The count is read before the ship lands, as the baseline for the shell check below.
        var shells = tank.shotsCount;
        Assert.True(game.RunUntil(() => ship.Landed, 900), "the ship never landed");
        Assert.True(game.Walk([Key.W], () => tutorial.InMachine, 900, settleFrames: 2), "the hero never got into the tutorial machine");
        Assert.True(game.Walk([Key.W], () => tank.endedTutorial, 1500, settleFrames: 2), "the tank's shell never ended the run");
        // Shells left plus shells in flight must be one below the start, so just one has been used
        // up: from 5, either 4 and 0 or 3 and 1 passes.
        Assert.Equal(shells - 1, tank.shotsCount + tank.inFlight);
        Assert.True(game.RunUntil(() => !island.Running, 200), "the end window never took the hero home");
        Assert.True(game.RunUntil(() => Service<TutorialUI>.Get()!.Shown, 400), "the HUD never came back");
        Assert.False(tutorial.InMachine);
        Assert.True(Service<Player>.Get()!.Transform.Position.Length() < 1f);
    }
}
