/*
 * Puts each kind of bonus on a machine with Apply, takes it off with Disapply, and reads the
 * machine's stats, health, guns, rebounds or the wallet after each step. Taking off is not always
 * an exact undo: a heal is taken back as damage, and credited currency stays. Each test gets its
 * own MachineWorld, disposed afterwards, which supplies the machine and the wallet.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The effects put on a machine and taken off: stat modifiers, heals, guns, rebounds and currency credits.</summary>
public sealed class BonusEffectTests : IDisposable
{
    private readonly MachineWorld _w = new();
    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.E.H.W.Wallet;

    /// <summary>
    /// The machine's own values are the before column. PercentAdd works on them in hundredths, so
    /// 15 with 50 gives 15 × 1.5 = 22.5, while Flat simply adds, 1000 + 500.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 50f, StatModType.PercentAdd, 15f, 22.5f)]
    [InlineData(StatType.Speed, 500f, StatModType.Flat, 1000f, 1500f)]
    [InlineData(StatType.AttackSpeed, 100f, StatModType.PercentAdd, 250f, 500f)]
    public void A_modifier_bonus_raises_its_stat_at_once_and_taking_it_off_brings_it_back(StatType type, float value, StatModType kind, float before, float during)
    {
        var m = _w.Machine();
        var bonus = new ModifierBonus { modifier = new StatModifier(type, value, kind, this) };
        bonus.Apply(m, 3);
        Assert.Equal(during, m.stats.Value(type), 3);
        bonus.Disapply(m);
        Assert.Equal(before, m.stats.Value(type), 3);
    }

    /// <summary>
    /// The share is 600 / 5 = 120. From 550 the heal stops at 600, yet the full 120 comes off
    /// again, leaving 480; with 50 defence only 60 of it gets through, so 420 falls to 360.
    /// </summary>
    [Theory]
    // health before of 600, defence % -> after the heal, after taking it back
    [InlineData(300f, 0f, 420f, 300f)]
    [InlineData(550f, 0f, 600f, 480f)]   // the heal is capped at full health; the take-back is the whole share
    [InlineData(300f, 50f, 420f, 360f)]  // the take-back goes through the defence
    [InlineData(100f, 0f, 220f, 100f)]
    public void A_heal_fills_a_fifth_of_health_and_taking_it_back_deals_that_share_through_the_defence(float health, float defense, float healed, float after)
    {
        var m = _w.Machine();
        // Health is lowered before the defence is added. The other way round the defence would
        // soften this damage too, and the machine would not start at the health the case names.
        m.ApplyDamage(600f - health, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        m.stats[StatType.Defense].AddModifier(new StatModifier(StatType.Defense, defense, StatModType.Flat, this));
        var heal = new HealBonus();
        heal.Apply(m, 0);
        Assert.Equal(healed, m.CurrentHealth, 3);
        heal.Disapply(m);
        Assert.Equal(after, m.CurrentHealth, 3);
    }

    [Fact]
    public void Taking_a_heal_back_from_a_machine_hit_since_finishes_it()
    {
        var m = _w.Machine();
        var heal = new HealBonus();
        heal.Apply(m, 0);
        // A full machine has no room for the heal, so the hit leaves 100. The take-back of 120 is
        // more than that: health stops at 0 and the machine enters its Death state.
        m.ApplyDamage(500f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        heal.Disapply(m);
        Assert.Equal(0f, m.CurrentHealth);
        Assert.Equal(Dornak.Features.StateMachine.Scripts.StateType.Death, m.stateController.CurrentState);
    }

    [Fact]
    public void Guns_come_and_go_one_a_bonus_and_the_base_gun_always_stays()
    {
        var m = _w.Machine();
        var gun = new ShootSourceBonus();
        gun.Apply(m, 0);
        gun.Apply(m, 0);
        gun.Disapply(m);
        // Two bonus guns went on and one came off, which leaves the base gun at 1 and one bonus
        // gun at the default 0.4.
        Assert.Equal([1f, 0.4f], m.shootSources.Select(s => s.damageMultiplier));
        gun.Disapply(m);
        // One more take-off than there were bonus guns; the base gun must survive it.
        gun.Disapply(m);
        Assert.Equal([1f], m.shootSources.Select(s => s.damageMultiplier));

        // A bonus gun of the base gun's multiplier, taken off when only the base gun is left, takes nothing.
        var same = new ShootSourceBonus { damageMultiplier = 1f };
        same.Disapply(m);
        Assert.Single(m.shootSources);
    }

    [Fact]
    public void Rebounds_add_up_set_their_multiplier_and_never_go_below_0()
    {
        var m = _w.Machine();
        var one = new BulletReboundBonus();
        var two = new BulletReboundBonus { times = 2, damageMultiplier = 0.8f };
        one.Apply(m, 0);
        two.Apply(m, 0);
        // Counts add up, 1 + 2 = 3, but the multiplier is the one set by the bonus applied last.
        Assert.Equal((3, 0.8f), (m.reboundCount, m.reboundDamageMultiplier));
        two.Disapply(m);
        // Taken off twice on purpose: 3 goes to 1, and the next 2 would give -1 but stops at 0.
        two.Disapply(m);
        one.Disapply(m);
        Assert.Equal(0, m.reboundCount);
    }

    /// <summary>
    /// Credit is cost × (counter + 1) × income multiplier: 10 × 5 × 2 = 100 in the third case.
    /// </summary>
    [Theory]
    // cost in gold, campaign counter, income multiplier -> credited
    [InlineData(10f, 4, 1f, 50f)]
    [InlineData(10f, 0, 1f, 10f)]
    [InlineData(10f, 4, 2f, 100f)]
    [InlineData(5f, 0, 0.5f, 2f)]   // 2.5 rounds half to even
    public void A_currency_bonus_credits_its_cost_times_the_counter_plus_1_and_the_income_multiplier(float gold, int counter, float scale, float credited)
    {
        var m = _w.Machine();
        var stage = new GameObject("Stage Level").AddComponent<StartLevelWindow>();
        // The bonus takes its counter from this window in the scene; the test below makes none,
        // and the cost is then credited once.
        stage.currentLevel.Value = counter;
        IncomeHelper.gameScale = scale;
        var before = Wallet[ResourceType.Gold];
        var bonus = new CurrenciesBonus { cost = new Cost(ResourceType.Gold, gold) };
        bonus.Apply(m, 7);
        Assert.Equal(credited, Wallet[ResourceType.Gold] - before, 3);
        // Taking the bonus off must not touch the wallet, so the same difference is expected
        // again.
        bonus.Disapply(m);
        Assert.Equal(credited, Wallet[ResourceType.Gold] - before, 3);
        // The bonus must scale a separate amount; scaling its own cost would make a second use pay
        // too much.
        Assert.Equal(gold, bonus.cost[ResourceType.Gold]);
    }

    [Fact]
    public void A_currency_bonus_with_no_stage_counter_credits_its_cost_once()
    {
        var m = _w.Machine();
        var before = Wallet[ResourceType.Gold];
        new CurrenciesBonus { cost = new Cost(ResourceType.Gold, 10f) }.Apply(m, 0);
        Assert.Equal(10f, Wallet[ResourceType.Gold] - before, 3);
    }
}
