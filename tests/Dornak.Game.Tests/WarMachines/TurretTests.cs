using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The turret: which gun fires at which target and when, the cooldown, crits, and a lock that outlives the range.</summary>
public sealed class TurretTests : IDisposable
{
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    // guns, targets in range -> the list entry each gun fires at (gun 0 takes the locked target, entry 0 here)
    [InlineData(1, 3, new[] { 0 })]
    [InlineData(2, 3, new[] { 0, 1 })]          // gun 1 at the second target of the list
    [InlineData(2, 2, new[] { 0, 0 })]          // 1 mod 1 = 0: both at the first
    [InlineData(3, 1, new[] { 0, 0, 0 })]       // all at the locked target
    [InlineData(3, 3, new[] { 0, 1, 0 })]       // gun m - 1 goes back to the first entry
    [InlineData(3, 4, new[] { 0, 1, 2 })]
    [InlineData(4, 2, new[] { 0, 0, 0, 0 })]    // guns past the list keep the target of the gun before
    [InlineData(4, 3, new[] { 0, 1, 0, 0 })]
    [InlineData(2, 0, new[] { 0, 0 })]          // a locked target that has left the range: every gun at it
    public void The_guns_spread_over_the_targets_in_range(int guns, int targets, int[] expected)
    {
        var list = Enumerable.Range(0, targets).Select(i => _w.Target(new Vector3(i, 0, 0))).ToList();
        var locked = targets > 0 ? list[0] : _w.Target(new Vector3(20, 0, 0));
        var shot = locked;
        var got = new List<int>();
        for (var i = 0; i < guns; i++)
        {
            shot = TankController.ShotTarget(i, list, shot);
            got.Add(shot == locked ? 0 : list.IndexOf(shot));
        }
        Assert.Equal(expected, got);
    }

    [Theory]
    // guns -> when each fires, in seconds after the volley, with the default 0.48 s cooldown
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 0.12f })]               // a quarter of the cooldown
    [InlineData(3, new[] { 0f, 0.08f, 0.16f })]        // 0, 1/6 and 2/6 of it
    [InlineData(4, new[] { 0f, 0.06f, 0.12f, 0.18f })]
    public void The_guns_fire_one_after_another_within_the_first_half_of_the_cooldown(int guns, float[] expected)
    {
        var cooldown = _w.Machine().VolleyCooldown();
        Assert.Equal(0.48f, cooldown, 5);
        Assert.Equal(expected, Enumerable.Range(0, guns).Select(i => MathF.Round(TankController.ShotDelay(cooldown, guns, i), 4)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]        // a crit chance of 0 still crits on a draw of exactly 0
    [InlineData(0.0001f, 0f, false)]
    [InlineData(0.5f, 50f, true)]
    [InlineData(0.51f, 50f, false)]
    [InlineData(1f, 100f, true)]
    public void A_crit_lands_when_the_draw_is_not_above_the_chance(float draw, float crit, bool lands) =>
        Assert.Equal(lands, TankController.IsCrit(draw, crit));

    [Fact]
    public void Two_guns_and_three_targets_fire_at_the_locked_target_at_once_and_at_the_second_a_quarter_cooldown_later()
    {
        var m = _w.Machine();
        m.AddShootSource(1f);
        var first = _w.Target(new Vector3(0, 0, 3), priority: 0);
        var second = _w.Target(new Vector3(0, 0, 6), priority: 1);
        _w.Target(new Vector3(3, 0, 0), priority: 2);
        m.Activate();
        _w.Frame();
        Assert.Equal([Tf(first)], MachineWorld.Shots(m));
        _w.Frames(6);
        Assert.Single(MachineWorld.Shots(m));
        _w.Frames(2);
        Assert.Equal([Tf(first), Tf(second)], MachineWorld.Shots(m));
    }

    [Fact]
    public void Volleys_come_every_cooldown_and_the_cooldown_does_not_run_without_a_target()
    {
        var m = _w.Machine();
        m.Activate();
        _w.Frames(60);
        Assert.Empty(MachineWorld.Shots(m));
        Assert.Equal(0f, m.currentCooldown);
        _w.Target(new Vector3(0, 0, 4));
        _w.Frame();
        Assert.Single(MachineWorld.Shots(m));
        // 0.48 s: the 29th frame after the volley fires the next one.
        _w.Frames(28);
        Assert.Single(MachineWorld.Shots(m));
        _w.Frames(1);
        Assert.Equal(2, MachineWorld.Shots(m).Count);
    }

    [Fact]
    public void Damage_is_attack_times_the_guns_multiplier_and_a_crit_multiplies_it_by_crit_mult()
    {
        var m = _w.Machine();
        m.AddShootSource(0.5f);
        _w.Target(new Vector3(0, 0, 4));
        m.Activate();
        _w.Frames(9);
        Assert.Equal([15f, 7.5f], m.vehicleView!.weapon!.bulletsPool!.activeObjects.Select(b => b.damage));

        var sure = _w.Machine(new Vector3(10, 0, 10));
        sure.stats[StatType.Crit].AddModifier(new StatModifier(StatType.Crit, 100f, StatModType.Flat, this));
        _w.Target(new Vector3(10, 0, 13));
        sure.Activate();
        _w.Frame();
        Assert.Equal([30f], sure.vehicleView!.weapon!.bulletsPool!.activeObjects.Select(b => b.damage));
    }

    [Fact]
    public void The_gun_turns_toward_the_locked_target_about_the_vertical_only()
    {
        var m = _w.Machine();
        _w.Target(new Vector3(5, 3, 0));
        m.Activate();
        _w.Frame();
        var f = m.vehicleView!.weapon!.Transform.Forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Y, 4);
    }

    [Fact]
    public void A_locked_target_that_leaves_the_range_is_still_fired_at_with_the_next_volley()
    {
        var m = _w.Machine();
        var t = _w.Target(new Vector3(0, 0, 4));
        m.Activate();
        // Locked but not yet fired: the cooldown still runs.
        m.currentCooldown = 0.2f;
        _w.Frame();
        var body = t.Get<AttackTargetComponent>().transform;
        body.Position = new Vector3(0, 0, 30);
        _w.Frames(12);
        Assert.Equal([body], MachineWorld.Shots(m));
    }

    [Fact]
    public void A_shot_due_after_the_body_is_gone_does_nothing_and_a_paused_game_holds_its_shots()
    {
        var m = _w.Machine();
        m.AddShootSource(1f);
        _w.Target(new Vector3(0, 0, 4));
        m.Activate();
        _w.Frame();
        Assert.Equal(1, m.PendingShots);
        _w.Engine.Time.TimeScale = 0f;
        _w.Frames(30);
        Assert.Equal(1, m.PendingShots);
        _w.Engine.Time.TimeScale = 1f;
        EngineObject.Destroy(m.vehicleView!.GameObject);
        _w.Frames(10);
        Assert.Equal(0, m.PendingShots);
    }

    [Fact]
    public void An_attack_speed_of_0_counts_as_1_instead_of_stopping_or_racing_the_turret()
    {
        var m = _w.Machine();
        m.stats[StatType.AttackSpeed].AddModifier(new StatModifier(StatType.AttackSpeed, -250f, StatModType.Flat, this));
        Assert.Equal(120f, m.VolleyCooldown());
        m.stats[StatType.AttackSpeed].AddModifier(new StatModifier(StatType.AttackSpeed, -100f, StatModType.Flat, this));
        Assert.Equal(120f, m.VolleyCooldown());
    }

    private static Transform Tf(Entity e) => e.Get<AttackTargetComponent>().transform;
}
