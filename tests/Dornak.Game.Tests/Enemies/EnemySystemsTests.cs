/*
 * Checks how enemies notice, chase, hit and leave the hero, how they regenerate, and how they die.
 * Some tests start the real systems and let engine frames run; others call EnemyBehaviourSystem or
 * the enemy's state machine directly, so that one decision can be seen alone. Most scenes place a
 * hero and a spawner with its enemy, then set health, home position or timers by hand to reach the
 * wanted case. Distances passed to the behaviour system are squared.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;

namespace Dornak.Game.Tests.Enemies;

public class EnemySystemsTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    private Player Hero(Vector3 at, float health = 100f)
    {
        // Both the health stat and the current value are set, so the hero starts at a known full
        // health and later losses can be read as exact numbers.
        var hero = _w.H.AddHero(at, HeroWorld.Stats(health: health));
        hero.currentHealth.Value = health;
        return hero;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_kill_is_booked_once_whichever_systems_are_installed(bool behaviour, bool destroy)
    {
        var hero = Hero(new Vector3(0, 0, -15));
        // The hero stands 20 away and the aggression radius is 1, so neither enemy joins a fight
        // and the single damage call is the one cause of death.
        var spawner = _w.AddSpawner(new Vector3(0, 0, 5), new EnemyStats { maxHealth = 30f, currentHealth = 30f, expReward = 7f, aggressionRadius = 1f });
        var enemy = _w.AddEnemy(spawner, new Vector3(0, 0, 5));
        // A second enemy that survives: the spawner's count must drop from 2 to 1, which would
        // show a death booked twice.
        _w.AddEnemy(spawner, new Vector3(3, 0, 5));
        var booked = 0;
        Action<Enemy> count = _ => booked++;
        // Booked and Killed are static events. The handlers are taken off in the finally block, or
        // they would go on counting kills of later tests when this one fails.
        EnemyDeath.Booked += count;
        var kills = new List<UnitType>();
        Action<UnitType, bool> killed = (t, _) => kills.Add(t);
        Enemy.Killed += killed;
        try
        {
            _w.StartSystems(behaviour, destroy);
            _w.Frame();
            enemy.ApplyDamage(100f, DamageType.Normal, hero);
            // Four seconds outlast the time a body lies before it goes to its pool, so a late
            // second booking would be caught as well.
            _w.Seconds(4f);
        }
        finally
        {
            EnemyDeath.Booked -= count;
            Enemy.Killed -= killed;
        }
        Assert.Equal(1, booked);
        Assert.Equal(7f, hero.exp.Value);
        Assert.Equal(1, spawner.countEnemies);
        Assert.Single(spawner.spawnedEnemies);
        // The body leaves for its pool (out of every search) or, without the death state, stays a disabled target.
        Assert.True(enemy.entity.Has<DisabledTargetMarker>() || enemy.entity.Has<InPoolMarker>());
        // The body leaves for its pool only where the death state runs, and the kill is told once then.
        Assert.Equal(behaviour ? 1 : 0, kills.Count);
    }

    [Fact]
    public void While_the_hero_is_dead_no_enemy_acts_regenerates_or_dies()
    {
        var hero = Hero(new Vector3(0, 0, -15));
        var spawner = _w.AddSpawner(new Vector3(0, 0, 5), new EnemyStats { maxHealth = 30f, currentHealth = 30f, healthRegen = 5f });
        var hurt = _w.AddEnemy(spawner, new Vector3(0, 0, 5));
        var dying = _w.AddEnemy(spawner, new Vector3(3, 0, 5));
        _w.StartSystems();
        _w.Frame();
        // Leaves 20 of 30 health, so any regeneration during the pause would show.
        hurt.ApplyDamage(10f, DamageType.Normal, null);
        hero.entity.Replace(new DisabledTargetMarker());
        // Health is set straight to zero, without ApplyDamage, so noticing the death is left to
        // the running systems, which must not act while the hero carries the marker.
        dying.stats.currentHealth = 0f;
        _w.Seconds(1f);
        Assert.Equal(20f, hurt.Health);
        Assert.Equal(StateType.Idle, dying.enemyStateController!.CurrentState);

        hero.entity.Remove<DisabledTargetMarker>();
        // One frame is enough once the marker is gone: the pending death is taken up and the hurt
        // enemy starts to heal.
        _w.Frame();
        Assert.Equal(StateType.Death, dying.enemyStateController.CurrentState);
        Assert.True(hurt.Health > 20f);
    }

    [Theory]
    [InlineData(10f, 1f)]    // near: its own regeneration only
    [InlineData(20f, 11f)]   // past sqrt(200): a tenth of its maximum a second more
    public void Hurt_enemies_regenerate_and_far_ones_faster(float distance, float perSecond)
    {
        // The enemy stands at z = 5, so this puts the hero exactly the given distance away, in
        // agreement with the squared value passed below.
        Hero(new Vector3(0, 0, -distance + 5f));
        var spawner = _w.AddSpawner(new Vector3(0, 0, 5), new EnemyStats { maxHealth = 100f, currentHealth = 100f, healthRegen = 1f, aggressionRadius = 0.5f });
        var enemy = _w.AddEnemy(spawner, new Vector3(0, 0, 5));
        _w.StartSystems();
        _w.Frames(10);
        enemy.stats.currentHealth = 50f;
        // One step of a whole second makes the gain equal the rate. At distance 10 the square,
        // 100, is under 200 and health rises by 1; at 20 it is 400, so a tenth of 100 is added and
        // the gain is 11.
        EnemyBehaviourSystem.StepEnemy(enemy, distance * distance, 1f);
        Assert.Equal(50f + perSecond, enemy.Health, 3);
        // With 0.1 missing, either rate would overshoot, so this shows that healing stops at the
        // maximum.
        enemy.stats.currentHealth = 99.9f;
        EnemyBehaviourSystem.StepEnemy(enemy, distance * distance, 1f);
        Assert.Equal(100f, enemy.Health);
    }

    [Fact]
    public void An_effect_on_an_enemy_is_stepped_only_while_it_is_hurt()
    {
        Hero(new Vector3(0, 0, -10));
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5)), new Vector3(0, 0, 5));
        var effect = new CountingEffect();
        // Added straight to the list, so the step counter depends on the behaviour step alone. At
        // full health the first step must leave it at 0.
        enemy.buffs.Add(effect);
        EnemyBehaviourSystem.StepEnemy(enemy, 400f, 0.1f);
        Assert.Equal(0, effect.steps);
        enemy.stats.currentHealth = 10f;
        EnemyBehaviourSystem.StepEnemy(enemy, 400f, 0.1f);
        Assert.Equal(1, effect.steps);
    }

    /// <summary>
    /// Counts how often the behaviour step processes it and otherwise has no influence on the
    /// enemy.
    /// </summary>
    private sealed class CountingEffect : IModifier
    {
        public int steps;
        public void Attack(AInstrument currentInstrument, bool isCrit) { }
        public void Apply(IBuffable buffable) => buffable.Buffs.Add(this);
        public void Process(float deltaTime) => steps++;
        public void Remove(IBuffable buffable) => buffable.Buffs.Remove(this);
        public Dictionary<string, string> GetParameterMap() => new();
    }

    [Fact]
    public void An_idle_enemy_in_both_radii_while_provoked_enters_the_chase_twice()
    {
        Hero(new Vector3(0, 0, -10));
        var log = new List<string>();
        var states = EnemyWorld.MeleeStates();
        states[StateType.MoveToPlayer] = new LoggingState { name = "Chase", log = log };
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5)), new Vector3(0, 0, 5), states);
        // No system is started here, so the radii are computed by hand before the check that
        // compares distances with them.
        enemy.ComputeRadii();
        enemy.remainingAggressionTime = 3f;
        // The squared distance 4 means the hero is 2 away. Two conditions hold in the same call
        // and each changes to the chase, so the log shows the state left and entered again. Code
        // in a chase state's enter and exit must bear this repeat.
        EnemyBehaviourSystem.CheckEnemyNearby(enemy, 4f);
        Assert.Equal(["enter Chase", "entered Chase", "exit Chase", "enter Chase", "entered Chase"], log);
        Assert.True(enemy.entity.Has<HasTargetMarker>());
    }

    [Theory]
    [InlineData(1f, 0f, true)]     // in reach, inside the leash: back to the fight
    [InlineData(9f, 0f, false)]    // out of reach
    [InlineData(1f, 12f, false)]   // in reach but already past the leash
    public void A_returning_enemy_turns_back_only_with_the_hero_in_reach_inside_its_leash(float heroDistance, float fromHome, bool turns)
    {
        Hero(new Vector3(0, 0, -10));
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5)), new Vector3(0, 0, 5));
        enemy.ComputeRadii();
        enemy.enemyStateController!.CurrentState = StateType.MoveToSpawner;
        // The home is moved instead of the enemy, so the distance to the hero and the distance
        // from home can be chosen independently.
        enemy.chillingPosition = enemy.Transform.Position + new Vector3(fromHome, 0, 0);
        EnemyBehaviourSystem.CheckEnemyNearby(enemy, heroDistance * heroDistance);
        Assert.Equal(turns ? StateType.MoveToPlayer : StateType.MoveToSpawner, enemy.enemyStateController.CurrentState);
    }

    [Fact]
    public void An_enemy_that_notices_the_hero_chases_it_hits_once_per_cooldown_and_dies_into_its_pool()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var spawner = _w.AddSpawner(new Vector3(0, 0, 4), new EnemyStats { maxHealth = 30f, currentHealth = 30f, damage = 6f, attackSpeed = 1f, aggressionRadius = 6f, expReward = 3f });
        var enemy = _w.AddEnemy(spawner, new Vector3(0, 0, 4));
        var back = new List<Enemy>();
        enemy.onEnemyKilled += back.Add;
        _w.StartSystems();
        // Either state is accepted, since the enemy may already have gone on from the chase to the
        // attack when the condition is checked.
        Assert.True(_w.Engine.RunUntil(() => enemy.enemyStateController!.CurrentState is StateType.MoveToPlayer or StateType.Attack, 120));
        Assert.True(enemy.entity.Has<HasTargetMarker>());
        Assert.True(_w.Engine.RunUntil(() => hero.currentHealth.Value < 100f, 600));
        var firstHit = _w.Engine.Time.FrameCount;
        // One hit of 6 takes 100 to 94. The wait stops at the first loss of health, so two hits
        // landing together would give 88 and fail.
        Assert.Equal(94f, hero.currentHealth.Value, 3);
        Assert.True(_w.Engine.RunUntil(() => hero.currentHealth.Value < 94f, 600));
        // One second between hits (attack speed 1).
        Assert.InRange(_w.Engine.Time.FrameCount - firstHit, 55, 65);

        enemy.ApplyDamage(100f, DamageType.Normal, hero);
        _w.Frame();
        Assert.Equal(StateType.Death, enemy.enemyStateController!.CurrentState);
        // The reward comes with the death itself, while onEnemyKilled is held back until the body
        // leaves.
        Assert.Equal(3f, hero.exp.Value);
        Assert.Empty(back);
        _w.Seconds(2.6f);
        Assert.Equal([enemy], back);
        // A pooled enemy must be ready for its next use: idle again and without the disabled
        // marker, which would otherwise keep it out of play after it returns. The pool marker and
        // the inactive object keep it out of the world until then.
        Assert.Equal(StateType.Idle, enemy.enemyStateController.CurrentState);
        Assert.False(enemy.entity.Has<DisabledTargetMarker>());
        Assert.True(enemy.entity.Has<InPoolMarker>());
        Assert.False(enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_chaser_past_its_leash_goes_home_unless_provoked()
    {
        Hero(new Vector3(0, 0, -10));
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5)), new Vector3(0, 0, 5));
        var machine = enemy.enemyStateController!;
        // The enemy stands at z = 5, so its home is now 15 away, which is past the leash.
        enemy.chillingPosition = new Vector3(0, 0, 20);
        machine.ChangeState(StateType.MoveToPlayer);
        // While this time is above zero the leash is ignored. Setting it to zero below ends the
        // provocation at once, without running two seconds of steps.
        enemy.remainingAggressionTime = 2f;
        machine.ProcessState(0.016f);
        Assert.Equal(StateType.MoveToPlayer, machine.CurrentState);
        enemy.remainingAggressionTime = 0f;
        machine.ProcessState(0.016f);
        Assert.Equal(StateType.MoveToSpawner, machine.CurrentState);
        Assert.False(enemy.entity.Has<HasTargetMarker>());
    }

    [Fact]
    public void A_patrolling_enemy_never_idles_and_a_stunned_one_keeps_its_idle_time()
    {
        Hero(new Vector3(0, 0, -10));
        var patrol = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5), new EnemyStats { isPatrol = true }), new Vector3(0, 0, 5));
        patrol.enemyStateController!.Init();
        // Init alone may not be enough, so one short step is run; a patrolling enemy must be
        // walking by then instead of waiting out an idle time.
        patrol.enemyStateController.ProcessState(0.016f);
        Assert.Equal(StateType.Walk, patrol.enemyStateController.CurrentState);

        var stunned = _w.AddEnemy(_w.AddSpawner(new Vector3(5, 0, 5)), new Vector3(5, 0, 5));
        stunned.enemyStateController!.Init();
        Assert.InRange(stunned.idleTime, 3f, 6f);
        var left = stunned.idleTime;
        stunned.isBashed = true;
        // Ten seconds is longer than any idle time from 3 to 6, so without the stun this step
        // would use up the wait and end the idle state.
        stunned.enemyStateController.ProcessState(10f);
        Assert.Equal(left, stunned.idleTime);
        Assert.Equal(StateType.Idle, stunned.enemyStateController.CurrentState);
    }

    [Fact]
    public void A_keep_distance_enemy_past_its_leash_goes_home_and_is_not_sent_back_in_the_same_step()
    {
        var hero = Hero(new Vector3(0, 0, 3));
        var states = EnemyWorld.MeleeStates();
        // Flee takes the place of the chase, so a change to MoveToPlayer makes this enemy keep
        // away from the hero, who is just 1 away.
        states[StateType.MoveToPlayer] = new Flee();
        var log = new List<string>();
        // Logs any entry into the attack, even one left again within the same step, which the
        // final state alone would not show.
        states[StateType.Attack] = new LoggingState { name = "Attack", log = log };
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 4)), new Vector3(0, 0, 4), states);
        var machine = enemy.enemyStateController!;
        // Too close: it backs off instead of attacking.
        machine.ChangeState(StateType.MoveToPlayer);
        Assert.Equal(StateType.MoveToPlayer, machine.CurrentState);
        Assert.Empty(log);
        // Beyond the leash with the hero in reach: home, not the attack.
        enemy.chillingPosition = new Vector3(0, 0, 30);
        machine.ProcessState(0.016f);
        Assert.Equal(StateType.MoveToSpawner, machine.CurrentState);
        Assert.Empty(log);
        Assert.NotNull(hero);
    }

    [Fact]
    public void When_the_target_dies_an_attacking_enemy_goes_home()
    {
        var hero = Hero(new Vector3(0, 0, 4.5f));
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5)), new Vector3(0, 0, 5));
        // Set by hand because the enemy is put straight into the attack without having noticed the
        // hero; going home must take it off again.
        enemy.entity.Replace(new HasTargetMarker());
        var machine = enemy.enemyStateController!;
        machine.ChangeState(StateType.Attack);
        // Five seconds until the next blow keep a hit out of this step, so the change of state
        // comes from the target's death alone.
        enemy.remainingTimeToAttack = 5f;
        hero.state = PlayerState.Death;
        machine.ProcessState(0.016f);
        Assert.Equal(StateType.MoveToSpawner, machine.CurrentState);
        Assert.False(enemy.entity.Has<HasTargetMarker>());
    }
}
