/*
 * Strikes targets with a melee instrument and a gun, and checks the damage, the rewards, the side
 * effects and the use of bullets. The constructor adds the hero, starts the systems and
 * initialises a melee instrument on the hero's own object. A test forces chances to 0 or 100
 * through the hero's base stats, which takes the luck out, then calls Attack directly and reads
 * what the sinks, the wallet and the hero's entity recorded. Frames are run only where an effect
 * needs time to show, as with knock-back and slowed time.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;

namespace Dornak.Game.Tests.Hero;

/// <summary>The shared hit: critical hits, what only enemies give, splash and knock-back; the gun's bullets.</summary>
public sealed class InstrumentTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly Player _hero;
    private readonly MeleeInstrument _melee;

    public InstrumentTests()
    {
        _hero = _w.AddHero();
        _w.StartSystems(windows: false);
        _melee = _hero.GameObject.AddComponent<MeleeInstrument>();
        _melee.Init(_hero);
        _w.Frame();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// Records the damage it is given and has no health to lose, so the same target can be struck
    /// as often as a test needs.
    /// </summary>
    private sealed class Sink : IDamagable
    {
        public readonly List<float> Taken = new();
        public void ApplyDamage(float damage, DamageType damageType, IDamagable? source) => Taken.Add(damage);
    }

    private (Entity E, Sink S) Target(Vector3 at, bool enemy = true, bool node = false)
    {
        var go = new GameObject(enemy ? "Enemy" : "Tree");
        go.Transform.Position = at;
        var sink = new Sink();
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, target = sink, position = at });
        if (enemy) e.Add(new EnemyComponent());
        if (node) e.Add(new ResourceComponent());
        return (e, sink);
    }

    /// <summary>
    /// Writes the base value and marks the stat dirty, so that its final value is worked out again.
    /// The stat must already exist on the hero, or the access throws.
    /// </summary>
    private void Set(StatType type, float value)
    {
        var s = _hero.PlayerStats[type]!;
        s.baseValue = value;
        s.isDirty = true;
    }

    [Fact]
    public void With_full_critical_chance_every_hit_on_an_enemy_is_critical_and_shown_red_and_a_tree_never()
    {
        Set(StatType.Crit, 100f);
        var (enemy, sink) = Target(new Vector3(0, 0, 1));
        for (var i = 0; i < 50; i++)
        {
            Assert.True(_melee.Attack(enemy, 10f, out var crit));
            Assert.True(crit);
        }
        // A critical hit doubles 10 to about 20, and the bounds allow the roll to stray by 2
        // percent either way.
        Assert.All(sink.Taken, d => Assert.InRange(d, 19.6f, 20.4f));
        // The floating number is requested as a component on the hero's entity, not on the
        // target's.
        var number = _hero.entity.Get<SpawnFloatingNumberComponent>();
        Assert.Equal(AInstrument.CritNumberColor, number.color);
        Assert.Equal(1.6f, number.timeAlive);

        // Cleared so that the last check can speak for the tree alone.
        _hero.entity.Remove<SpawnFloatingNumberComponent>();
        var (tree, wood) = Target(new Vector3(1, 0, 0), enemy: false, node: true);
        Assert.True(_melee.Attack(tree, 10f, out var treeCrit));
        Assert.False(treeCrit);
        // The tree takes exactly 10, with neither the doubling nor the spread.
        Assert.Equal([10f], wood.Taken);
        Assert.False(_hero.entity.Has<SpawnFloatingNumberComponent>());
    }

    [Fact]
    public void Only_enemies_pay_resources_per_hit_and_lifesteal()
    {
        Set(StatType.WoodPerHit, 2f);
        Set(StatType.StonePerHit, 1f);
        Set(StatType.LifeSteal, 5f);
        Set(StatType.LifeSteelChance, 100f);
        _hero.currentHealth.Value = 50f;
        var (tree, _) = Target(new Vector3(1, 0, 0), enemy: false, node: true);
        _melee.Attack(tree, 10f, out _);
        Assert.Equal((0f, 0f, 50f), (_w.W.Wallet[ResourceType.Wood], _w.W.Wallet[ResourceType.Stone], _hero.currentHealth.Value));

        var (enemy, _) = Target(new Vector3(0, 0, 1));
        _melee.Attack(enemy, 10f, out _);
        _melee.Attack(enemy, 10f, out _);
        // Two hits at 2 wood and 1 stone give 4 and 2. The lifesteal of 5 is a fixed amount per
        // hit, so health goes from 50 to 60.
        Assert.Equal((4f, 2f, 60f), (_w.W.Wallet[ResourceType.Wood], _w.W.Wallet[ResourceType.Stone], _hero.currentHealth.Value));

        Set(StatType.LifeSteelChance, 0f);
        _melee.Attack(enemy, 10f, out _);
        Assert.Equal(60f, _hero.currentHealth.Value);
    }

    [Fact]
    public void A_splashing_melee_hit_shares_its_damage_with_up_to_four_targets_in_front()
    {
        Set(StatType.Splash, 50f);
        Set(StatType.SplashChance, 100f);
        var (hit, main) = Target(new Vector3(0, 0, 1));
        // Splash passes on 50 percent of 20, which is the 10 looked for below. These five stand in
        // front and in reach, so only the limit can leave some of them out.
        var others = Enumerable.Range(0, 5).Select(i => Target(new Vector3(-0.4f + 0.2f * i, 0, 1.4f))).ToList();
        var (behind, back) = Target(new Vector3(0, 0, -1.5f));
        Assert.True(_melee.Attack(hit, 20f, out _));
        Assert.Equal([20f], main.Taken);
        // The hit one counts among the four in front: three others share, the fifth and the one behind do not.
        Assert.Equal(3, others.Count(o => o.S.Taken.SequenceEqual([10f])));
        Assert.Empty(back.Taken);
    }

    [Fact]
    public void Knock_back_pushes_walking_enemies_away_and_leaves_rooted_ones()
    {
        // The object stays inactive while it is put together, so the agent and the enemy wake up
        // with their speed and references already set.
        Dornak.Features.Enemies.Enemy Walker(Vector3 at, float speed)
        {
            var go = new GameObject("Walker");
            go.SetActive(false);
            go.Transform.Position = at;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = speed;
            agent.acceleration = 8f;
            var enemy = go.AddComponent<Dornak.Features.Enemies.Enemy>();
            enemy.navMeshAgent = agent;
            go.SetActive(true);
            return enemy;
        }
        var free = Walker(new Vector3(2, 0, 0), 3f);
        var rooted = Walker(new Vector3(-2, 0, 0), 0.4f);
        _w.Frame();
        // The push goes from the given centre through the enemy with a strength of 5: from the
        // origin towards (2, 0, 0) that is (5, 0, 0). The walker with a speed of 0.4 counts as
        // rooted and gets nothing.
        AInstrument.Knock([free, rooted], 5f, Vector3.Zero);
        Assert.Equal(new Vector3(5, 0, 0), free.navMeshAgent!.Velocity);
        Assert.Equal(Vector3.Zero, rooted.navMeshAgent!.Velocity);
        // The facing is kept to show that the enemy slides without turning in the direction of the
        // push.
        var faced = free.Transform.Rotation;
        _w.Seconds(0.3f);
        Assert.True(free.Transform.Position.X > 2.5f);
        Assert.Equal(faced, free.Transform.Rotation);
    }

    [Fact]
    public void A_critical_melee_hit_slows_time_briefly_in_unscaled_time()
    {
        _melee.shouldSlowOnCrit = true;
        Set(StatType.Crit, 100f);
        var (enemy, _) = Target(new Vector3(0, 0, 1));
        _melee.Attack(enemy, 10f, out _);
        _w.Frame();
        Assert.InRange(Time.TimeScale, 0.2f, 0.35f);
        // The slowdown must be over after 0.3 seconds and the scale back at exactly 1, so that no
        // trace of it stays in the game's speed.
        _w.Seconds(0.3f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_shot_outside_the_cone_fires_nothing_yet_spends_a_bullet_and_the_last_one_leaves_the_inventory()
    {
        var inventory = new Inventory();
        // Two bullets for two shots: the first leaves one, the second empties the stack. The stack
        // is referred to both from the list and from the inventory's bullets field.
        var bullets = new ConsumableEquipableItem { configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, isEquiped = true, count = 2 };
        inventory.eConsumableItems.Add(bullets);
        inventory.bullets = bullets;
        _hero.inventory = inventory;
        var gunObject = new GameObject("Gun");
        // Kept inactive until the weapon, the muzzle and the shooter are connected, and
        // initialised with the hero only after it is switched on.
        gunObject.SetActive(false);
        var weapon = gunObject.AddComponent<Weapon>();
        weapon.playSound = false;
        var muzzle = new GameObject("Muzzle").Transform;
        weapon.bulletLocators.Add(new Weapon.BulletLocator { spawnLocator = muzzle });
        var shooter = gunObject.AddComponent<ShootingInstrument>();
        shooter.weapon = weapon;
        gunObject.SetActive(true);
        shooter.Init(_hero);

        // 40 degrees off the muzzle's forward (+z), seen from a unit behind the muzzle as the gun judges it.
        var (side, _) = Target(new Vector3(MathF.Sin(40f * MathF.PI / 180f) * 5f, 0, MathF.Cos(40f * MathF.PI / 180f) * 5f - 1f));
        Assert.False(shooter.Attack(side, 10f, out _));
        Assert.Equal(1, bullets.count);
        Assert.Contains(bullets, inventory.eConsumableItems);
        var (ahead, _) = Target(new Vector3(0, 0, 5));
        Assert.True(shooter.Attack(ahead, 10f, out _));
        // The second shot uses the last bullet, so the stack leaves the list, loses its equipped
        // mark and is no longer offered by the hero.
        Assert.DoesNotContain(bullets, inventory.eConsumableItems);
        Assert.False(bullets.isEquiped);
        Assert.Null(_hero.EquippedBullets);
    }
}
