/*
 * Tests enemy projectiles first and then the attack states that launch them. Shots are built bare
 * by Shot, or taken from a pool by Launch, and flown until they hit, land or vanish. The state
 * tests put the state under test into the Attack slot of a melee enemy, enter it with ChangeState,
 * and drive it with ProcessState and with animation cues sent through Fire. The world's systems
 * are not started here, so Run calls Process on a shot itself before each frame. Enemies begin
 * with 50 health and the hero with 100, which the expected figures build on.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Processing;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Physics;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Enemies;

/// <summary>The shots of ranged enemies and the states that fire them.</summary>
public class EnemyShotsTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>The hero with a body that shots can touch; no evasion, so every hit lands.</summary>
    private Player Hero(Vector3 at)
    {
        var hero = _w.H.AddHero(at, HeroWorld.Stats(health: 100f));
        hero.currentHealth.Value = 100f;
        hero.GameObject.AddComponent<CapsuleCollider>().radius = 0.4f;
        var body = hero.GameObject.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so the body takes part in contacts but is neither pushed
        // nor falls.
        body.isKinematic = true;
        body.useGravity = false;
        return hero;
    }

    private static T Shot<T>(Vector3 at, bool trigger = true) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        // Shots that hit by touch need the trigger and its body. An area shot goes without them,
        // because it measures the distance to the hero when it lands.
        if (trigger)
        {
            var c = go.AddComponent<SphereCollider>();
            c.radius = 0.3f;
            c.isTrigger = true;
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
        }
        // Added last, so the collider and body are already in place when the shot's component
        // arrives.
        var shot = go.AddComponent<T>();
        return shot;
    }

    /// <summary>Steps the processable shots as the processing system would.</summary>
    private void Run(IProcessable shot, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // A shot may destroy itself partway through, and must not be processed after that. The
            // frames still run to the full count, so whatever follows its end is played out too.
            if (shot is Behaviour { IsAlive: true }) shot.Process(1f / 60f);
            _w.Frame();
        }
    }

    [Fact]
    public void A_homing_shot_hits_the_hero_and_returns_the_heros_return_damage_to_its_shooter()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        // Gives the hero 3 return damage. The enemy that owns the shot pays it on the hit, and
        // ends at 50 - 3 = 47.
        hero.PlayerStats.stats[StatType.ReturnDamage] = new Stat("ReturnDamage", StatType.ReturnDamage, 3f, true);
        var shooter = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 6)), new Vector3(0, 0, 6));
        var shot = Shot<AutoTargetProjectile>(new Vector3(0, 1, 5));
        shot.Init(8f, 10f);
        // The return damage goes to whoever is set here; the shot is not fired by an enemy state
        // in this test, so the link is made by hand.
        shot.enemy = shooter;
        Run(shot, 60);
        Assert.False(shot.IsAlive);
        Assert.True(hero.currentHealth.Value < 100f);
        Assert.Equal(47f, shooter.Health);
    }

    [Fact]
    public void A_homing_shot_that_falls_more_than_ten_units_behind_vanishes_without_damage()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        // The shot starts 10.5 units out, already past the limit of ten, so three frames are
        // enough for it to vanish.
        var shot = Shot<AutoTargetProjectile>(new Vector3(0, 1, 10.5f));
        shot.Init(8f, 1f);
        Run(shot, 3);
        Assert.False(shot.IsAlive);
        Assert.Equal(100f, hero.currentHealth.Value);
    }

    [Theory]
    [InlineData(0f, true)]     // the hero stays on the mark
    [InlineData(4f, false)]    // the hero stepped out before it landed
    public void An_area_shot_hurts_only_a_hero_inside_its_radius_when_it_lands(float stepAside, bool hurt)
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var marker = new GameObject("Marker");
        var shot = Shot<Projectile>(new Vector3(0, 5, 6), trigger: false);
        // The landing point is fixed at the origin from the start. The shot is also given the
        // marker to remove, the hero to check, a radius of 1.5 and 9 damage.
        shot.Init(Vector3.Zero, 10f, marker, hero, 1.5f, 9f);
        Run(shot, 5);
        // Moves the hero while the shot is in the air. Four units is outside the radius of 1.5,
        // and since the aim does not follow, the shot lands without harm.
        hero.navMeshAgent!.Warp(new Vector3(stepAside, 0, 0));
        Run(shot, 60);
        Assert.False(shot.IsAlive);
        // The marker goes in both cases, whether the hero was hit or not.
        Assert.False(marker.IsAlive);
        Assert.Equal(hurt ? 91f : 100f, hero.currentHealth.Value);
    }

    [Theory]
    [InlineData(ArrowMode.Enemy, true, false)]
    [InlineData(ArrowMode.Player, false, true)]
    public void An_arrow_hurts_only_the_other_side(ArrowMode mode, bool heroHurt, bool enemyHurt)
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, -3)), new Vector3(0, 0, -3));
        enemy.GameObject.AddComponent<Rigidbody>().isKinematic = true;
        // Both arrows fly toward negative z. The enemy's starts at 3 and meets the hero at 0; the
        // player's starts at -1, already past the hero, and meets the enemy at -3.
        var at = mode == ArrowMode.Enemy ? new Vector3(0, 0.8f, 3) : new Vector3(0, 0.8f, -1);
        var arrow = Shot<Arrow>(at);
        arrow.Init(mode, 6f, 5f, mode == ArrowMode.Enemy ? -Vector3.UnitZ : -Vector3.UnitZ);
        Run(arrow, 90);
        Assert.Equal(heroHurt ? 95f : 100f, hero.currentHealth.Value);
        Assert.Equal(enemyHurt ? 45f : 50f, enemy.Health);
        Assert.False(arrow.IsAlive);
    }

    /// <summary>
    /// The cases fit a straight line from 1.5 at level 0 down to 1 at level 10, so level 5 gives
    /// 1.5 - 5 * 0.05 = 1.25. Outside that range the factor stays at the nearer end, as -3 and 25
    /// show.
    /// </summary>
    [Theory]
    [InlineData(-3, 1.5f)]
    [InlineData(0, 1.5f)]
    [InlineData(5, 1.25f)]
    [InlineData(10, 1f)]
    [InlineData(25, 1f)]
    public void A_rocket_falls_slower_at_low_stage_levels(int level, float factor) =>
        Assert.Equal(factor, Rocket.TimeFactor(level), 5);

    /// <summary>Something of the rocket's tag that can be hurt, standing at a point.</summary>
    private sealed class Target : Behaviour, IDamagable
    {
        /// <summary>
        /// Adds up instead of keeping the last hit, so a machine struck twice by one blast would
        /// show 24 and fail the test.
        /// </summary>
        public float taken;
        public void ApplyDamage(float damage, DamageType damageType, IDamagable? source) => taken += damage;
    }

    private static Target Machine(string name, float x)
    {
        // The tag has to match the one given to Launch, since the blast finds bystanders by it.
        var go = new GameObject(name) { Tag = "Machine" };
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        return go.AddComponent<Target>();
    }

    private static (Rocket shot, Pool<Rocket> pool) Launch(IDamagable target, string tag)
    {
        var template = new GameObject("Rocket");
        // The template is switched off, so it does not act as a rocket itself; only what the pool
        // hands out does.
        template.SetActive(false);
        var pool = new Pool<Rocket>(template.AddComponent<Rocket>());
        var shot = pool.Get(Vector3.Zero, Quaternion.Identity);
        // The rocket does 12 damage after falling for 1.25 seconds, in a blast of radius 2 around
        // the origin. It also gets its pool, so that it can return itself.
        shot.Init(pool, target, tag, 12f, 1.25f, 2f);
        return (shot, pool);
    }

    // The blast hurts what it reaches: the aimed-at machine when it is still there, never because another
    // machine happens to stand in the blast, and that other machine takes its own share.
    [Theory]
    [InlineData(1f, 9f, 12f, 0f)]
    [InlineData(5f, 1f, 0f, 12f)]
    [InlineData(1f, 1.5f, 12f, 12f)]
    [InlineData(5f, 9f, 0f, 0f)]
    public void A_rocket_hurts_only_what_its_blast_reaches_and_then_goes_back_to_its_pool(float targetAt, float otherAt, float targetTakes, float otherTakes)
    {
        // Ten units away, the hero is well outside the blast and takes no part in the figures.
        Hero(new Vector3(0, 0, -10));
        var aimed = Machine("Aimed", targetAt);
        var other = Machine("Other", otherAt);
        var (shot, pool) = Launch(aimed, "Machine");
        // Just short of the 1.25 second fall, so nothing may be hurt yet; the 0.2 below carries
        // the clock past the landing.
        _w.Seconds(1.2f);
        Assert.Equal(0f, aimed.taken);
        _w.Seconds(0.2f);
        Assert.Equal(targetTakes, aimed.taken);
        Assert.Equal(otherTakes, other.taken);
        // The rocket stays out for a while after its blast. Only by 3 seconds in all must it be
        // back in the pool, with isInitialized cleared for its next use.
        Assert.Contains(shot, pool.activeObjects);
        _w.Seconds(1.6f);
        Assert.Contains(shot, pool.cachedObjects);
        Assert.False(shot.isInitialized);
    }

    // The enemy's rocket is tagged for machines, yet it is aimed at the hero on foot as well: the hero
    // standing in the blast is hit, the hero who walked away is not.
    [Theory]
    [InlineData(1f, 88f)]
    [InlineData(5f, 100f)]
    public void A_rocket_aimed_at_the_hero_on_foot_hurts_the_hero_within_its_blast(float heroAt, float health)
    {
        var hero = Hero(new Vector3(heroAt, 0, 0));
        Launch(hero, "Machine");
        _w.Seconds(1.4f);
        // Within the blast, 100 - 12 leaves 88; at 5 units the hero is out of reach, although
        // still the rocket's target.
        Assert.Equal(health, hero.currentHealth.Value);
    }

    /// <summary>
    /// Hands a named cue straight to the enemy's event receiver, with no clip playing, so a test
    /// picks the exact moment. The enemy needs an EnemyAnimationEvents component first, or there is
    /// nothing to receive it.
    /// </summary>
    private static void Fire(Enemy enemy, string function) =>
        enemy.GetComponent<EnemyAnimationEvents>()!.OnAnimationEvent(new AnimationEvent(enemy.animator!, "Attack", new AnimationEventDef { function = function }));

    [Fact]
    public void A_crossbow_aims_while_drawing_shoots_on_its_animations_cue_and_chases_again_at_the_end()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var states = EnemyWorld.MeleeStates();
        var crossbow = new CrossbowShot { arrowSpeed = 5f };
        states[StateType.Attack] = crossbow;
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 6)), new Vector3(0, 0, 6), states);
        enemy.GameObject.AddComponent<EnemyAnimationEvents>();
        // Read back from the controller, so that the settings and checks apply to the very state
        // the enemy runs.
        var own = (CrossbowShot)enemy.enemyStateController!.EnemyStates[StateType.Attack];
        own.arrow = ContentDatabase.For(_w.Engine).GetTemplate("Arrow");
        enemy.enemyStateController.ChangeState(StateType.Attack);
        Assert.False(own.canRotate);

        Fire(enemy, "StatableOnAttackStart");
        Assert.True(own.canRotate);
        // The aim is taken while the state is processed between the start and preform cues. It is
        // the plain difference from enemy to hero, 0 - 6 = -6 along z, and is not scaled to length
        // one.
        enemy.enemyStateController.ProcessState(0.1f);
        Assert.Equal(new Vector3(0, 0, -6), own.shootingDirection);
        Fire(enemy, "StatableOnPreform");
        // From this cue on the enemy no longer turns, so the arrow keeps the direction it last
        // aimed in.
        Assert.False(own.canRotate);
        Fire(enemy, "StatableOnAttack");
        var arrow = GameObject.FindObjectsOfType<Arrow>().Single();
        Assert.Equal(ArrowMode.Enemy, arrow.arrowMode);
        Assert.Equal(new Vector3(0, 0, -6), arrow.direction);
        Assert.Equal(enemy.stats.damage, arrow.damage);
        // The end cue, not the shot, is what sends the enemy back to the chase.
        Fire(enemy, "StatableOnAttackEnd");
        Assert.Equal(StateType.MoveToPlayer, enemy.enemyStateController.CurrentState);
        // Cues reach only the state they belong to: a chasing enemy ignores them.
        Fire(enemy, "StatableOnAttackEnd");
        Assert.Equal(StateType.MoveToPlayer, enemy.enemyStateController.CurrentState);
        Assert.NotNull(hero);
    }

    [Fact]
    public void An_area_shooter_leaves_its_mark_to_the_shot_which_removes_it_on_landing()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var states = EnemyWorld.MeleeStates();
        states[StateType.Attack] = new RangeAttackState();
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 6)), new Vector3(0, 0, 6), states);
        enemy.GameObject.AddComponent<EnemyAnimationEvents>();
        var db = ContentDatabase.For(_w.Engine);
        // The shot's template belongs to the enemy and the marker's to the state. Both are set
        // before the attack begins, because the cues below create objects from them.
        enemy.projectile = db.GetTemplate("AreaShot");
        var own = (RangeAttackState)enemy.enemyStateController!.EnemyStates[StateType.Attack];
        own.targetPrefab = db.GetTemplate("AreaMarker");
        enemy.enemyStateController.ChangeState(StateType.Attack);
        // This cue puts the mark where the hero stands at that moment, before anything has been
        // fired.
        Fire(enemy, "StatableOnPreform");
        var marker = own.target!;
        Assert.Equal(hero.Transform.Position, marker.Transform.Position);
        Fire(enemy, "StatableOnAttack");
        Fire(enemy, "StatableOnAttackEnd");
        Assert.Equal(StateType.MoveToPlayer, enemy.enemyStateController.CurrentState);
        // The enemy has left its attack while the shot is still in the air, so leaving the state
        // must not clear the mark.
        Assert.True(marker.IsAlive);
        var shot = GameObject.FindObjectsOfType<Projectile>().Single();
        // Two seconds of flight. The hero has not moved off the mark, so the landing both removes
        // it and hurts.
        Run(shot, 120);
        Assert.False(marker.IsAlive);
        Assert.True(hero.currentHealth.Value < 100f);
    }

    [Fact]
    public void An_area_shooter_whose_hero_is_down_goes_home()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var states = EnemyWorld.MeleeStates();
        states[StateType.Attack] = new RangeAttackState();
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 6)), new Vector3(0, 0, 6), states);
        // Has to be in place before the attack is entered: the state checks its target on entry
        // and turns away at once, with no ProcessState call.
        hero.entity.Replace(new DisabledTargetMarker());
        enemy.enemyStateController!.ChangeState(StateType.Attack);
        Assert.Equal(StateType.MoveToSpawner, enemy.enemyStateController.CurrentState);
    }

    [Fact]
    public void A_homing_shooter_holds_its_shot_until_it_faces_the_hero()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        var states = EnemyWorld.MeleeStates();
        states[StateType.Attack] = new AutoTargetShotState();
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 4)), new Vector3(0, 0, 4), states);
        // Wider than the 4 units to the hero, so distance gives no reason to break off.
        enemy.stats.attackRadius = 6f;
        enemy.autoProjectile = ContentDatabase.For(_w.Engine).GetTemplate("HomingShot");
        // Facing away (north), the hero to the south.
        enemy.Transform.Rotation = Quaternion.Identity;
        var machine = enemy.enemyStateController!;
        machine.ChangeState(StateType.Attack);
        // With the clock already run out, only the wrong facing can hold the shot back.
        enemy.remainingTimeToAttack = 0f;
        machine.ProcessState(0.01f);
        Assert.Empty(GameObject.FindObjectsOfType<AutoTargetProjectile>());
        Assert.Equal(StateType.Attack, machine.CurrentState);
        // Up to two seconds to turn around. The loop stops as soon as the state changes, so no
        // second shot can follow the one counted below.
        for (var i = 0; i < 120 && machine.CurrentState == StateType.Attack; i++) machine.ProcessState(1f / 60f);
        Assert.Single(GameObject.FindObjectsOfType<AutoTargetProjectile>());
        Assert.Equal(StateType.MoveToPlayer, machine.CurrentState);
        // Firing sets the clock back to the full cooldown, and this shooter then returns to the
        // chase.
        Assert.Equal(enemy.cooldown, enemy.remainingTimeToAttack, 4);
        Assert.NotNull(hero);
    }

    /// <summary>
    /// Builds an enemy five units from the hero and hands it back already in its attack state, so
    /// tests can process it straight away. Without a gun, enemy.weapon is left unset.
    /// </summary>
    private Enemy Gunner(out EnemyStateController machine, bool withGun = true)
    {
        var states = EnemyWorld.MeleeStates();
        states[StateType.Attack] = new WeaponShotState();
        var enemy = _w.AddEnemy(_w.AddSpawner(new Vector3(0, 0, 5)), new Vector3(0, 0, 5), states);
        enemy.stats.attackRadius = 8f;
        if (withGun)
        {
            var gun = new GameObject("Gun").AddComponent<Weapon>();
            gun.Transform.SetParent(enemy.Transform, false);
            // The gun's own transform serves as its muzzle, so bullets start at the enemy's
            // position.
            gun.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = gun.Transform });
            gun.playSound = false;
            enemy.weapon = gun;
        }
        machine = enemy.enemyStateController!;
        machine.ChangeState(StateType.Attack);
        return enemy;
    }

    [Fact]
    public void A_gun_enemy_facing_away_holds_its_shot_with_its_clock_run_out_until_it_has_turned()
    {
        Hero(new Vector3(0, 0, 0));
        var enemy = Gunner(out var machine);
        enemy.Transform.Rotation = Quaternion.Identity;   // facing north, the hero is south
        enemy.remainingTimeToAttack = 0f;
        machine.ProcessState(0.01f);
        // Still exactly zero: a held shot does not reset the clock, and processing the state does
        // not count it down either.
        Assert.Equal(0f, enemy.remainingTimeToAttack);
        var steps = 0;
        // The clock rising above zero is the sign of a shot. Steps goes up only while it has not
        // fired, and running into the limit leaves it at 241, which the range check below rejects.
        while (enemy.remainingTimeToAttack <= 0f && steps++ < 240)
        {
            // It shoots in the step that begins with it facing the hero, never before.
            var faced = EnemyStateMath.Faces(enemy.Transform, Vector3.Zero);
            machine.ProcessState(1f / 60f);
            // Facing is sampled before the step because the step itself may turn the enemy. The
            // two must agree in both directions: no shot while turned away, and no delay once it
            // faces the hero.
            Assert.Equal(faced, enemy.remainingTimeToAttack > 0f);
        }
        // At least two, so one or more steps were spent turning before the shot.
        Assert.InRange(steps, 2, 240);
        Assert.Equal(enemy.cooldown, enemy.remainingTimeToAttack, 4);
        // Unlike the homing shooter, it stays in its attack after firing.
        Assert.Equal(StateType.Attack, machine.CurrentState);
    }

    [Fact]
    public void A_gun_hit_is_ranged_damage_and_the_heros_return_damage_comes_back()
    {
        var hero = Hero(new Vector3(0, 0, 0));
        // With 2 return damage, a hit of 10 leaves the hero at 90 and costs the shooter 50 - 2 =
        // 48. The hit is reported straight to the state, so no bullet has to fly.
        hero.PlayerStats.stats[StatType.ReturnDamage] = new Stat("ReturnDamage", StatType.ReturnDamage, 2f, true);
        var enemy = Gunner(out var machine);
        ((WeaponShotState)machine.EnemyStates[StateType.Attack]).OnHit(hero.GameObject, 10f);
        Assert.Equal(90f, hero.currentHealth.Value);
        Assert.Equal(48f, enemy.Health);
    }

    [Fact]
    public void A_gun_enemy_without_a_gun_winds_up_and_stays_in_its_attack()
    {
        Hero(new Vector3(0, 0, 0));
        var enemy = Gunner(out var machine, withGun: false);
        // Half the attack time is left, which puts the enemy partway through its wind-up before
        // the hero gets out of range.
        enemy.remainingTimeToAttack = enemy.attackTime * 0.5f;
        machine.ProcessState(0.01f);
        // Fifteen units is far past the attack radius of 8, yet the enemy must not give up its
        // attack.
        enemy.navMeshAgent!.Warp(new Vector3(0, 0, 15));
        for (var i = 0; i < 120; i++)
        {
            // The test counts the clock down itself. It ends below zero because, with no gun, no
            // shot comes to reset it.
            enemy.remainingTimeToAttack -= 1f / 60f;
            machine.ProcessState(1f / 60f);
        }
        Assert.Equal(StateType.Attack, machine.CurrentState);
        Assert.True(enemy.remainingTimeToAttack < 0f);
    }
}
