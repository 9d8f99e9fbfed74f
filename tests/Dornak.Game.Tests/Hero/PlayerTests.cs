/*
 * Exercises the Player component inside a HeroWorld, which supplies the engine, the store, the
 * wallet and the entity world. Each test adds a hero, drives it through direct calls such as
 * GiveExp, OnAttackSpeedChanged, ProcessAttack or Process, and reads the result from its fields,
 * its events or the store. Where components have to start or values have to be stored first, the
 * test runs a frame before it looks. Time is passed in as a step, so the attack cycle and the
 * income can be followed by plain arithmetic.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>The hero component: experience and levels, health and its bar, the attack timing and cycle.</summary>
public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// world, and Dispose tears it down afterwards.
    /// </summary>
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Levels 1, 2 and 3 cost 50, 80 and 120, so 250 experience is used up exactly: the hero
    /// reaches level 4 with 0 left and needs 200 for the next. An amount equal to the need levels
    /// up, as 50 shows, while 49.5 stays at level 1.
    /// </summary>
    [Theory]
    // amount at level 1 and 0 experience -> level, experience left, need, level-ups
    [InlineData(250f, 4, 0f, 200f, 3)]
    [InlineData(50f, 2, 0f, 80f, 1)]
    [InlineData(49.5f, 1, 49.5f, 50f, 0)]
    [InlineData(0f, 1, 0f, 50f, 0)]
    [InlineData(5000f, 11, 550f, 1440f, 10)]
    public void Experience_pays_each_level_in_turn_and_announces_each_level_once(float amount, int level, float left, float need, int ups)
    {
        var hero = _w.AddHero();
        var levelUps = 0;
        var changes = 0;
        hero.OnLevelUp += () => levelUps++;
        hero.OnExpChanged += () => changes++;
        // One call may raise several levels. OnLevelUp fires for each of them, but OnExpChanged
        // fires once for the whole call, even when the amount is 0.
        hero.GiveExp(amount);
        Assert.Equal(level, hero.level.Value);
        Assert.Equal(left, hero.exp.Value, 3);
        Assert.Equal(need, hero.needExp, 2);
        Assert.Equal(ups, levelUps);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Experience_level_and_health_are_kept_under_their_keys_and_read_back_by_a_new_hero()
    {
        var hero = _w.AddHero();
        // With nothing stored yet the hero begins at 50 health, half of the 100 at which healing
        // is capped in the heal test.
        Assert.Equal(50f, hero.currentHealth.Value);
        hero.GiveExp(60f);
        hero.AddHitPoints(-20f);
        _w.Frame();
        var store = _w.W.T.Store;
        // The level is kept as an integer, experience and health as text. The 60 experience paid
        // 50 for level 1 and left 10; health went from 50 to 30.
        Assert.Equal(2, store.GetInt(Player.LevelKey, 0));
        Assert.Equal("10", store.GetString(Player.ExpKey, ""));
        Assert.Equal("30", store.GetString(Player.HealthKey, ""));

        // The first hero is destroyed and a frame passes before the next is added, so the values
        // can only come from the store. The need of 80 matches the restored level 2.
        EngineObject.Destroy(hero.GameObject);
        _w.Frame();
        var again = _w.AddHero();
        Assert.Equal((2, 10f, 30f, 80f), (again.level.Value, again.exp.Value, again.currentHealth.Value, again.needExp));
    }

    /// <summary>
    /// The sum is clamped at both ends: 40 + 90 = 130 becomes 100, and 10 - 50 = -40 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(40f, 30f, 70f)]
    [InlineData(40f, 90f, 100f)]
    [InlineData(40f, -15f, 25f)]
    // A negative heal (a negative health-per-kill modifier) stops at 0.
    [InlineData(10f, -50f, 0f)]
    public void A_heal_is_capped_at_full_health_and_never_takes_health_below_nothing(float start, float heal, float expected)
    {
        var hero = _w.AddHero();
        hero.currentHealth.Value = start;
        hero.AddHitPoints(heal);
        Assert.Equal(expected, hero.currentHealth.Value);
    }

    [Theory]
    [InlineData(100f, 1f, "100", false)]
    [InlineData(26f, 0.26f, "26", false)]
    [InlineData(25f, 0.25f, "25", true)]
    [InlineData(0f, 0f, "0", true)]
    [InlineData(1500f, 1f, "1.5K", false)]
    public void The_health_bar_fills_by_health_and_turns_red_at_a_quarter(float health, float fill, string text, bool red)
    {
        // The maximum is raised along with the health when it exceeds 100. For 1500 the bar is
        // therefore exactly full, and the row tests the shortened text "1.5K". The other rows use
        // a maximum of 100, where 25 is already red and 26 is not.
        var hero = _w.AddHero(stats: HeroWorld.Stats(health: MathF.Max(100f, health)));
        var bar = new GameObject("Bar");
        hero.healthImage = bar.AddComponent<Image>();
        hero.healthText = new GameObject("Text").AddComponent<Text>();
        hero.currentHealth.Value = health;
        hero.UpdateHealthView();
        Assert.Equal(fill, hero.healthImage.fillAmount, 3);
        Assert.Equal(text, hero.healthText.text);
        Assert.Equal(red ? Player.LowHealthColor : hero.fullHpColor, hero.healthImage.color);
    }

    /// <summary>
    /// The cooldown is 120 / AttackSpeed: 120 / 240 = 0.5 s. At that speed the hit point shrinks to
    /// 0.45 x 0.5 = 0.225 s and the wind-up to 0.18 s. At 60 the factor would be 2, but the minimum
    /// keeps 0.45 s, hence 0.36 s again.
    /// </summary>
    [Theory]
    // AttackSpeed -> cooldown, wind-up point (0.8 x min(t x 120 / s, t), t = the clip's hit at 0.45 s), animation speed
    [InlineData(100f, 1.2f, 0.36f, 1f)]
    [InlineData(240f, 0.5f, 0.18f, 1.8f)]
    [InlineData(60f, 2f, 0.36f, 1f)]
    // No speed at all would never strike again: it counts as one tick a second.
    [InlineData(0f, 120f, 0.36f, 1f)]
    [InlineData(-50f, 120f, 0.36f, 1f)]
    public void The_attack_speed_sets_the_cooldown_and_the_wind_up_from_the_attack_clip(float speed, float cooldown, float windUp, float animSpeed)
    {
        var hero = _w.AddHero();
        hero.OnAttackSpeedChanged(speed);
        Assert.Equal(cooldown, hero.cooldown, 4);
        // A change of speed also restarts the running countdown at the full new cooldown.
        Assert.Equal(cooldown, hero.remainingTime, 4);
        Assert.Equal(windUp, hero.attackTime, 4);
        Assert.Equal(animSpeed, hero.animator!.GetFloat("AttackSpeed"), 4);
    }

    [Fact]
    public void The_stats_reach_the_agent_the_timing_and_the_ring_when_the_hero_starts()
    {
        var ring = new GameObject("Ring");
        // Kept inactive while it is assembled, so that drawOnWorker is already false when the
        // drawer is enabled. The ring is then drawn within the call, and its scale can be checked
        // without waiting.
        ring.SetActive(false);
        ring.AddComponent<MeshRenderer>();
        ring.AddComponent<RadiusDrawer>().drawOnWorker = false;
        ring.AddComponent<PlayerAttackRadius>();
        ring.SetActive(true);
        var stats = HeroWorld.Stats();
        var hero = _w.AddHero(stats: stats);
        _w.Frame();
        Assert.Equal(4f, hero.navMeshAgent!.Speed);
        Assert.Equal(1.2f, hero.cooldown, 4);
        Assert.Equal(new Vector3(4, 4, 4), ring.Transform.LocalScale);

        // No frame runs between these changes and the checks, so both must arrive through the
        // stats' own updates. Speed +50 % takes the agent from 4 to 6; one more unit of enemy
        // aggro radius takes the ring's diameter from 4 to 6.
        stats[StatType.Speed]!.AddModifier(new StatModifier { value = 50, type = StatModType.PercentAdd, statType = StatType.Speed });
        stats[StatType.EnemyAggroRadius]!.AddModifier(new StatModifier { value = 1, type = StatModType.Flat, statType = StatType.EnemyAggroRadius });
        Assert.Equal(6f, hero.navMeshAgent.Speed);
        Assert.Equal(new Vector3(6, 6, 6), ring.Transform.LocalScale);
    }

    [Fact]
    public void In_range_the_cycle_winds_up_then_strikes_the_target_once_a_cooldown_and_out_of_range_it_holds()
    {
        var hero = _w.AddHero();
        _w.Frame();
        var target = _w.World.NewEntity();
        target.Add(new AttackTargetComponent());
        var hits = new List<Dornak.Platform.Ecs.Entity>();
        hero.Attacked += hits.Add;
        hero.target = target;
        hero.attackState = 1;
        var dt = 0.1f;
        // Cooldown 1.2 s, wind-up at 0.36 s before the strike.
        for (var i = 0; i < 8; i++) hero.ProcessAttack(dt);
        // Eight steps take the countdown from 1.2 to about 0.4 s, still above the wind-up point of
        // 0.36 s. Two more bring it to about 0.2 s, and the attack has started.
        Assert.False(hero.isAttackStarted);
        for (var i = 0; i < 2; i++) hero.ProcessAttack(dt);
        Assert.True(hero.isAttackStarted);
        Assert.Equal(2, hero.animator!.GetInteger("AnimationState"));
        for (var i = 0; i < 3; i++) hero.ProcessAttack(dt);
        Assert.Single(hits);
        // Thirteen steps are 1.3 s, just past one cooldown, so the countdown has been reset and
        // has lost at most a step or two since.
        Assert.InRange(hero.remainingTime, 1.0f, 1.2f);

        // Out of range the countdown stops at the wind-up point and nothing strikes.
        hero.attackState = 0;
        // Four seconds would be enough for three more strikes if the countdown ran on.
        for (var i = 0; i < 40; i++) hero.ProcessAttack(dt);
        Assert.Single(hits);
        Assert.Equal(hero.attackTime, hero.remainingTime, 4);

        // A target gone in the meantime takes nothing.
        hero.attackState = 1;
        target.Destroy();
        // The hero is back in range and still refers to the destroyed entity. Three seconds pass
        // without a second hit being recorded.
        for (var i = 0; i < 30; i++) hero.ProcessAttack(dt);
        Assert.Single(hits);
    }

    [Fact]
    public void Passive_income_pays_gold_by_the_second_and_no_income_writes_nothing()
    {
        var stats = HeroWorld.Stats();
        var hero = _w.AddHero(stats: stats);
        // Writes made while the hero was set up are counted first, so the check below sees only
        // what Process adds.
        var writes = _w.W.T.Store.TextWrites.GetValueOrDefault("Gold_amount");
        hero.Process(0.5f);
        Assert.Equal(writes, _w.W.T.Store.TextWrites.GetValueOrDefault("Gold_amount"));
        // Replaces the table entry itself with one worth 4 gold a second; half a second then pays
        // 4 x 0.5 = 2.
        stats.stats[StatType.GoldIncome] = new Stat("GoldIncome", StatType.GoldIncome, 4f, true);
        hero.Process(0.5f);
        Assert.Equal(2f, _w.W.Wallet[ResourceType.Gold]);
    }
}
