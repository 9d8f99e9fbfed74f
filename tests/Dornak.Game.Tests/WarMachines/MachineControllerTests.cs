/*
 * Pins down the rules of TankController one at a time: base stats, damage and healing, the health
 * bar, death, getting in and out, guns, rebounds, regeneration and the navigation arrow. Most
 * tests take a machine from MachineWorld, raise a stat through Add, act on the controller directly
 * and read its state back. Frames are stepped only where the result depends on them, as with
 * following the body or regenerating. Activate and Deactivate matter throughout, since
 * regeneration, shooting and the link between speed stat and mover work only between the two.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The machine's stats, its damage intake and health bar, getting in and out, its guns and rebounds, and regeneration.</summary>
public sealed class MachineControllerTests : IDisposable
{
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Adds a flat amount on top of the base value. Stats such as defence start at 0, so there the
    /// amount is the stat itself; Speed starts at 1000, so adding 500 gives 1500.
    /// </summary>
    private void Add(TankController m, StatType type, float value) =>
        m.stats[type].AddModifier(new StatModifier(type, value, StatModType.Flat, this));

    [Theory]
    [InlineData(StatType.Speed, 1000f, true, "")]
    [InlineData(StatType.Attack, 15f, true, "")]
    [InlineData(StatType.Health, 600f, true, "")]
    [InlineData(StatType.AttackSpeed, 250f, true, "")]
    [InlineData(StatType.AttackRadius, 8f, false, "")]
    [InlineData(StatType.Crit, 0f, true, "%")]
    [InlineData(StatType.CritMult, 200f, true, "")]
    [InlineData(StatType.Defense, 0f, true, "%")]
    [InlineData(StatType.Splash, 0f, true, "%")]
    [InlineData(StatType.ReturnDamage, 0f, true, "%")]
    [InlineData(StatType.Regen, 0f, true, "")]
    public void A_machine_starts_from_the_eleven_base_stats(StatType type, float value, bool shown, string suffix)
    {
        var stats = new TankStats();
        // The rows cover eleven stats, and the count makes a twelfth fail here instead of going
        // unnoticed.
        Assert.Equal(11, stats.stats.Count);
        var s = stats[type];
        Assert.Equal((value, shown, suffix, type.ToString()), (s.Value, s.showed, s.suffix, s.name));
    }

    [Theory]
    // defence %, return %, damage -> health left of 600, damage dealt back
    [InlineData(0f, 0f, 100f, 500f, 0f)]
    [InlineData(100f, 50f, 100f, 600f, 0f)]   // full defence: nothing taken, nothing returned
    [InlineData(20f, 50f, 100f, 520f, 40f)]   // the return is a share of what got through
    [InlineData(0f, 0f, 900f, 0f, 0f)]        // health never below 0
    [InlineData(0f, 100f, -50f, 600f, 0f)]    // a heal larger than the missing health fills exactly to the top, and returns nothing
    public void Damage_goes_through_the_defence_and_a_share_of_it_back_to_the_attacker(float defense, float back, float damage, float left, float returned)
    {
        // For the third row, 20% defence lets 80 of 100 through, which leaves 600 - 80 = 520, and
        // 50% of those 80 sends 40 back.
        var m = _w.Machine();
        Add(m, StatType.Defense, defense);
        Add(m, StatType.ReturnDamage, back);
        var attacker = new DamageLog();
        m.ApplyDamage(damage, DamageType.Normal, attacker);
        Assert.Equal(left, m.CurrentHealth, 3);
        Assert.Equal(returned, attacker.Taken.Sum(t => t.Damage), 3);
        // The returned hit names no source, so the attacker has nobody to return a share to and
        // the two cannot hit each other in a loop. With nothing returned the list may be empty,
        // and this check then passes.
        Assert.All(attacker.Taken, t => Assert.Equal((DamageType.Normal, (IDamagable?)null), (t.Type, t.Source)));
    }

    [Fact]
    public void A_bomb_hit_shows_what_is_left_after_the_defence_at_the_health_bar_and_a_normal_hit_shows_nothing()
    {
        var m = _w.Machine();
        var bar = new GameObject("Bar");
        bar.Transform.Position = new Vector3(1, 3, 2);
        m.healthImage = bar.AddComponent<Dornak.Platform.UI.Image>();
        Add(m, StatType.Defense, 50f);
        // The filter is made before the hits and counts live, so the same one shows 0 after the
        // normal hit and 1 after the bomb.
        var numbers = _w.World.Filter<SpawnFloatingNumberComponent>().End();
        m.ApplyDamage(10f, DamageType.Normal, null);
        Assert.Equal(0, numbers.Count);
        m.ApplyDamage(100f, DamageType.Bomb, null);
        Assert.Equal(1, numbers.Count);
        Assert.True(numbers.TryGetFirst(out var posted));
        var n = posted.Get<SpawnFloatingNumberComponent>();
        // 50% defence leaves 50 of the bomb's 100, and the number appears at the bar's position,
        // not at the machine's.
        Assert.Equal(("50", new Vector3(1, 3, 2), 1.5f), (n.text, n.position, n.timeAlive));
    }

    [Theory]
    [InlineData(600f, 0.2f, 0.9f, 0.2f)]
    [InlineData(151f, 0.2f, 0.9f, 0.2f)]
    [InlineData(150f, 1f, 0f, 0f)]     // a quarter is already red
    [InlineData(1f, 1f, 0f, 0f)]
    public void The_health_bar_fills_by_the_health_left_and_turns_red_at_a_quarter(float health, float r, float g, float b)
    {
        var m = _w.Machine();
        var bar = new GameObject("Bar").AddComponent<Dornak.Platform.UI.Image>();
        var label = new GameObject("Label").AddComponent<Dornak.Platform.UI.Text>();
        m.healthImage = bar;
        m.healthText = label;
        // The machine starts at 600, so this hit leaves exactly the row's health. The limit is 600
        // / 4 = 150, which is why 151 and 150 stand next to each other; the first row is a hit of
        // 0.
        m.ApplyDamage(600f - health, DamageType.Normal, null);
        Assert.Equal(health / 600f, bar.fillAmount, 4);
        Assert.Equal(new Color(r, g, b, 1f), bar.color);
        Assert.Equal(health.Format(), label.text);
    }

    [Fact]
    public void Health_at_0_records_death_and_the_next_getting_in_or_out_refills_it_and_clears_death()
    {
        var m = _w.Machine();
        m.Activate();
        m.ApplyDamage(1000f, DamageType.Normal, null);
        Assert.Equal(StateType.Death, m.StateController.CurrentState);
        // It keeps driving and shooting while dead; getting out brings it back.
        Assert.True(m.IsActive);
        m.Deactivate();
        Assert.Equal((600f, StateType.Idle), (m.CurrentHealth, m.StateController.CurrentState));
        // This second death happens with the machine inactive: damage still counts there, and now
        // getting in has to do the refill.
        m.ApplyDamage(1000f, DamageType.Normal, null);
        m.Activate();
        Assert.Equal((600f, StateType.Idle), (m.CurrentHealth, m.StateController.CurrentState));
    }

    [Fact]
    public void Getting_in_moves_the_body_to_the_machine_and_the_machine_then_follows_the_body()
    {
        var m = _w.Machine(new Vector3(3, 0, 3));
        // Put away from the machine on purpose, so the assert can tell which of the two moves to
        // the other.
        m.vehicleView!.Transform.Position = new Vector3(-5, 0, 0);
        m.Activate();
        Assert.Equal(new Vector3(3, 0, 3), m.vehicleView.Transform.Position);
        m.vehicleView.Transform.Position = new Vector3(6, 0, 1);
        _w.Frame();
        Assert.Equal(new Vector3(6, 0, 1), m.Transform.Position);
        m.Deactivate();
        // The body moves on without the machine, which must stay at (6, 0, 1) now that its
        // constraint has no source.
        m.vehicleView.Transform.Position = new Vector3(9, 0, 9);
        _w.Frame();
        Assert.Equal(new Vector3(6, 0, 1), m.Transform.Position);
        Assert.Equal(0, m.positionConstraint!.sourceCount);
    }

    [Fact]
    public void Getting_out_destroys_the_body_unless_the_machine_keeps_it()
    {
        var kept = _w.Machine();
        kept.ignoreDestroying = true;
        kept.Activate();
        kept.Deactivate();
        var dropped = _w.Machine();
        dropped.Activate();
        dropped.Deactivate();
        // The body's removal is checked only after a frame has run, not straight after Deactivate.
        _w.Frame();
        Assert.True(kept.vehicleView!.IsAlive);
        Assert.False(dropped.vehicleView!.IsAlive);
    }

    [Fact]
    public void The_top_speed_follows_the_speed_stat_while_driving_and_only_then()
    {
        var m = _w.Machine(mover: true);
        var mover = m.vehicleView!.mover!;
        m.Activate();
        // The mover gets a hundredth of the stat: 1000 gives 10 and 1500 gives 15. The last change
        // makes the stat 2000, but with the machine inactive the mover stays at 15.
        Assert.Equal(10f, mover.MaxSpeed);
        Add(m, StatType.Speed, 500f);
        Assert.Equal(15f, mover.MaxSpeed);
        m.Deactivate();
        Add(m, StatType.Speed, 500f);
        Assert.Equal(15f, mover.MaxSpeed);
    }

    [Theory]
    // the guns' multipliers, the one to remove -> what is left
    [InlineData(new[] { 1f }, 1f, new[] { 1f })]               // the last gun is never removed
    [InlineData(new[] { 1f, 0.5f }, 0.5f, new[] { 1f })]
    [InlineData(new[] { 1f, 0.5f, 0.5f }, 0.5f, new[] { 1f, 0.5f })]
    [InlineData(new[] { 1f, 0.4f }, 1f, new[] { 0.4f })]        // the first match goes, the base gun too
    [InlineData(new[] { 1f, 0.4f }, 2f, new[] { 1f, 0.4f })]    // no match: nothing goes
    public void Removing_a_gun_takes_the_first_with_that_multiplier_and_never_the_last(float[] guns, float remove, float[] left)
    {
        var m = _w.Machine();
        // A machine already has one gun with multiplier 1, so the first entry of each row stands
        // for that gun and only the rest are added.
        foreach (var g in guns.Skip(1)) m.AddShootSource(g);
        m.RemoveShootSource(remove);
        Assert.Equal(left, m.shootSources.Select(s => s.damageMultiplier));
    }

    [Fact]
    public void Rebounds_add_up_and_never_go_below_zero()
    {
        var m = _w.Machine();
        m.AddBulletRebound(2, 0.5f);
        m.AddBulletRebound(1, 0.7f);
        // The counts add up (2 + 1 = 3), but the multipliers do not: the result is 0.7, not 1.2.
        Assert.Equal((3, 0.7f), (m.reboundCount, m.reboundDamageMultiplier));
        // Takes away more than there are; 3 - 5 must stop at 0.
        m.RemoveBulletRebound(5);
        Assert.Equal(0, m.reboundCount);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 0.25f)]
    public void Regeneration_adds_Regen_once_a_frame_whatever_the_frame_time_or_time_scale(float step, float timeScale)
    {
        var m = _w.Machine();
        m.Activate();
        Add(m, StatType.Regen, 2f);
        m.ApplyDamage(100f, DamageType.Normal, null);
        _w.Engine.Time.TimeScale = timeScale;
        // Ten frames at 2 each add 20 to the 500 left, whatever the step or the time scale.
        // Multiplying by the frame time would break all three rows.
        for (var i = 0; i < 10; i++) _w.Engine.Frame(step);
        _w.Engine.Time.TimeScale = 1f;
        Assert.Equal(520f, m.CurrentHealth, 3);
        _w.Frames(100);
        // A hundred more frames would add 200, but healing stops at the full 600.
        Assert.Equal(600f, m.CurrentHealth);
    }

    [Fact]
    public void An_idle_machine_neither_regenerates_nor_shoots()
    {
        var m = _w.Machine();
        Add(m, StatType.Regen, 2f);
        m.ApplyDamage(100f, DamageType.Normal, null);
        // The target stands 3 away, well inside the base attack radius of 8, so only the missing
        // Activate can explain why no shot is fired.
        _w.Target(new Vector3(0, 0, 3));
        _w.Frames(30);
        Assert.Equal(500f, m.CurrentHealth);
        Assert.Empty(MachineWorld.Shots(m));
    }

    [Fact]
    public void The_navigation_arrow_turns_toward_its_target_on_the_ground()
    {
        var m = _w.Machine();
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(m.Transform, false);
        m.navArrow = arrow.Transform;
        var target = new GameObject("Bonus").Transform;
        // The target hangs 5 above the ground to test the flattening: an arrow tilted up at it
        // would have a forward X of about 0.89 instead of 1.
        target.Position = new Vector3(10, 5, 0);
        m.ArrowEnabled = true;
        m.NavigationTarget = target;
        m.Activate();
        // The arrow is given 60 frames to come round before its direction is read.
        _w.Frames(60);
        Assert.True(m.ArrowEnabled);
        Assert.Equal(1f, arrow.Transform.Forward.X, 3);
        m.ArrowEnabled = false;
        // No frame runs in between, so switching the arrow off must hide it at once.
        Assert.False(arrow.ActiveSelf);
    }
}
