/*
 * Plays out fights between a simulated hero and two enemy vehicles, advancing the world by frames
 * or seconds and then reading the vehicles' public state. The tank tests share a builder that
 * configures an inactive object and activates it last, while the turret is assembled in place the
 * same way. A shot moves through counters: firing takes one off shotsCount and adds one to
 * inFlight, and landing takes it out of inFlight again. The waits are chosen against the attack
 * delay and the flight time, so changing either number means recalculating the waits.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Tutorial;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.ABTests;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines.Props;

/// <summary>The start island's enemy tank and the scripted turret with its shells.</summary>
public sealed class EnemyVehicleTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The prefix match also accepts copies whose name carries a suffix. The shell template matches
    /// by name too, but it is inactive and so isn't counted.
    /// </summary>
    private static int Shells() => GameObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name.StartsWith("Shell", StringComparison.Ordinal) && t.GameObject.ActiveInHierarchy);

    /// <summary>
    /// The object stays inactive until its fields are set, so activation meets a fully configured
    /// tank. The detection distance is fixed at 30, which puts the 31 m case of the chase test out
    /// of its sight.
    /// </summary>
    private (EnemyTank Tank, NavMeshAgent Agent, Transform Head) Tank(Vector3 at, int shots = 1, float delay = 0.5f, float fly = 1f, float radius = 8f)
    {
        var go = new GameObject("Enemy Tank");
        go.SetActive(false);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        var head = new GameObject("Head").Transform;
        head.SetParent(go.Transform, false);
        var shell = new GameObject("Shell");
        shell.SetActive(false);
        var tank = go.AddComponent<EnemyTank>();
        tank.head = head;
        tank.bullet = shell;
        tank.shotsCount = shots;
        tank.attackDelayTime = delay;
        tank.bulletFlyTime = fly;
        tank.attackStartRadius = radius;
        tank.detectionDistance = 30f;
        tank.headSpinSpeed = 100f;
        go.SetActive(true);
        return (tank, agent, head);
    }

    // hero's distance north of the tank, radius, chases, fires
    [Theory]
    [InlineData(8f, 8f, false, true)]
    [InlineData(8.05f, 8f, true, true)]
    [InlineData(3f, 8f, false, true)]
    [InlineData(31f, 8f, false, false)]
    public void The_tank_chases_until_the_hero_is_within_its_radius_and_then_stands_and_fires(float distance, float radius, bool chases, bool fires)
    {
        // The tank stands at z = -10, so adding the distance to -10 gives the wanted gap: 8.05
        // puts the hero at z = -1.95.
        var hero = _w.AddHero(new Vector3(0, 0, distance - 10f));
        var (tank, agent, _) = Tank(new Vector3(0, 0, -10f), radius: radius);
        _w.Frames(1);
        // A path may still be pending after one frame, so either state counts as chasing.
        Assert.Equal(chases, agent.HasPath || agent.PathPending);
        Assert.Equal(1, tank.shotsCount);
        // Just outside, the chase brings it within its radius, where it stands and fires.
        _w.Seconds(0.6f);
        Assert.False(agent.HasPath || agent.PathPending);
        // The 0.6 s wait outlasts the 0.5 s attack delay but not the 1 s flight, so a fired shell
        // is already spent and still in the air.
        Assert.Equal(fires ? 0 : 1, tank.shotsCount);
        Assert.Equal(fires ? 1 : 0, tank.inFlight);
        _ = hero;
    }

    [Fact]
    public void After_its_only_shell_lands_the_tank_fires_no_more_but_keeps_its_head_on_the_hero()
    {
        var hero = _w.AddHero(new Vector3(0, 0, 5));
        var (tank, _, head) = Tank(new Vector3(0, 0, 0), shots: 1, delay: 0.2f, fly: 0.5f);
        // The shot leaves after 0.2 s and flies for 0.5 s, so it has landed by 0.7 s.
        _w.Seconds(1f);
        Assert.Equal((0, 0, 0), (tank.shotsCount, tank.inFlight, Shells()));
        Assert.Equal(1f, head.Forward.Z, 2);

        // From the tank at the origin this moves the hero from +Z to +X, a quarter turn that the
        // head must finish within the next second.
        hero.navMeshAgent!.Warp(new Vector3(5, 0, 0));
        _w.Seconds(1f);
        Assert.Equal(1f, head.Forward.X, 2);
        Assert.Equal((0, 0), (tank.inFlight, Shells()));
    }

    [Fact]
    public void Only_the_first_landing_shell_ends_the_run_later_ones_just_hit()
    {
        StoredCohorts.StartHub(_w.W.T, ("Tutorial", 1));
        var hero = _w.AddHero(new Vector3(0, 0, -3));
        _w.StartSystems();
        var windowGo = new GameObject("End Window");
        windowGo.SetActive(false);
        windowGo.AddComponent<RectTransform>();
        var group = windowGo.AddComponent<CanvasGroup>();
        var window = windowGo.AddComponent<StartIslandWindow>();
        window.canvasGroup = group;
        var shown = 0;
        window.OnAnimationAppearEnd += () => shown++;
        var islandGo = new GameObject("Start Island");
        islandGo.SetActive(false);
        var island = islandGo.AddComponent<StartIsland>();
        island.startIslandWindow = window;
        islandGo.SetActive(true);
        _w.Frames(2);
        // Guards the rest of the test: without a running island, the count of shown windows would
        // prove nothing.
        Assert.True(island.Running);

        // The second shell is fired before the first lands and lands after the end window has gone.
        var (tank, _, _) = Tank(new Vector3(0, 0, 2), shots: 2, delay: 3.5f, fly: 4f);
        // Shells leave at about 3.5 s and 7 s and land at about 7.5 s and 11 s. At 10.6 s the
        // first has ended the run and the window has closed, while the second is still flying; the
        // 1.5 s wait below carries it past its landing.
        _w.Seconds(10.6f);
        Assert.Equal(1, shown);
        Assert.False(windowGo.ActiveSelf);
        Assert.Equal(1, tank.inFlight);

        hero.navMeshAgent!.Warp(new Vector3(6, 0, 6));
        _w.Seconds(1.5f);
        Assert.Equal(0, tank.inFlight);
        Assert.Equal(1, shown);
        Assert.False(windowGo.ActiveSelf);
        // He is still where he was warped to, so the second landing did not move him.
        Assert.Equal(6f, hero.Transform.Position.X, 1);
    }

    [Fact]
    public void A_turret_without_spread_puts_every_shell_on_its_point_where_it_vanishes_until_destroyed()
    {
        var go = new GameObject("Enemy Turret");
        go.SetActive(false);
        var head = new GameObject("Head").Transform;
        head.SetParent(go.Transform, false);
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(0, 0, 10);
        var shell = new GameObject("Shell");
        shell.SetActive(false);
        var self = shell.AddComponent<SelfDestroy>();
        var turret = go.AddComponent<EnemyTurret>();
        turret.head = head;
        turret.target = target;
        turret.bullet = shell;
        turret.bulletSpread = 0f;
        turret.bulletFlySpeed = 10f;
        turret.attackDelayTime = 0.5f;
        go.SetActive(true);

        _w.Frames(1);
        Assert.Equal(1f, head.Forward.Z, 3);
        _w.Seconds(0.55f);
        // The template carries a SelfDestroy of its own, which is left out so that the list holds
        // fired shells.
        var flying = GameObject.FindObjectsOfType<SelfDestroy>().Where(s => s != self).ToList();
        var one = Assert.Single(flying);
        Assert.Equal(target.Position, one.targetPos);
        // Ten metres at speed 10 take one second, so the first shell has arrived by now.
        _w.Seconds(1.0f);
        Assert.False(one.IsAlive);

        turret.Destroy();
        Assert.False(head.GameObject.ActiveSelf);
        // Two seconds outlast both the 0.5 s delay and the 1 s flight, so a shell fired after the
        // destruction would show up below.
        _w.Seconds(2f);
        Assert.Equal(0, Shells());
        Assert.DoesNotContain(GameObject.FindObjectsOfType<SelfDestroy>(), s => s != self && s.IsAlive);
    }
}
