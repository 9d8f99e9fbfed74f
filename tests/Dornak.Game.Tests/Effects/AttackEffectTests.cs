/*
 * Exercises what attacks set off: stuns, chain lightning, poison, volleys, healing on critical
 * hits, a weapon-bound stat buff and one-shot visuals. Every test starts with a hero at the origin
 * on half health and a spawner for enemies of 1000 health, with enemy behaviour switched off so
 * that states change only through the tests and the effects. Time is advanced by running engine
 * frames, by calling Process or ProcessBuffs with a chosen step, or by both, and which of these an
 * effect counts by is part of what is tested. Several chain and volley tests run a frame after
 * placing their enemies, before anything looks for targets around the hero.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Effects;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Game.Tests.Enemies;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Effects;

/// <summary>The eight attack effects on the hero and on enemies built as the shipped ones.</summary>
public sealed class AttackEffectTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly Player _hero;
    private readonly EnemySpawner _spawner;

    public AttackEffectTests()
    {
        _hero = _w.H.AddHero(Vector3.Zero, HeroWorld.Stats(health: 100f));
        // Half of the maximum leaves room for healing to show; at full health a heal would be
        // invisible.
        _hero.currentHealth.Value = 50f;
        _spawner = _w.AddSpawner(new Vector3(0, 0, 30), new EnemyStats { maxHealth = 1000f, currentHealth = 1000f, damage = 1f, aggressionRadius = 0.1f });
        // With behaviour running, enemies would change state by themselves and the state checks
        // below would prove nothing.
        _w.StartSystems(behaviour: false);
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Enemies share one spawner, so each begins with its 1000 health, the base of the damage sums
    /// below.
    /// </summary>
    private Enemy Enemy(Vector3 at) => _w.AddEnemy(_spawner, at);

    /// <summary>
    /// The name matters: one test searches an enemy's children for names starting with "Sparks" to
    /// prove that no copy was attached.
    /// </summary>
    private static GameObject Sparks() => new("Sparks");

    // ---- stun -------------------------------------------------------------------------------

    [Fact]
    public void A_stun_sets_the_enemy_idle_frozen_and_immune_and_its_end_gives_the_animation_back_keeping_the_state()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        // The enemy starts out moving, so the Idle state seen below must come from the stun.
        enemy.enemyStateController!.ChangeState(StateType.MoveToPlayer);
        var sparks = Sparks();
        enemy.ApplyBuff(new BashEffect(1f, sparks));
        Assert.Equal(StateType.Idle, enemy.enemyStateController.CurrentState);
        Assert.True(enemy.isBashed);
        Assert.Equal(0f, enemy.animator!.speed);
        Assert.Single(enemy.buffs.OfType<BashImmune>());
        var stun = enemy.buffs.OfType<BashEffect>().Single();
        Assert.Same(enemy.Transform, stun.particleInstance!.Transform.Parent);
        // Over the head: bounds height × 0.9 + 1 above the feet.
        Assert.True(stun.particleInstance.Transform.Position.Y > enemy.Transform.Position.Y + 1f);

        // A state set during the stun must outlast it: the end restores the animator's speed but
        // does not return the enemy to an earlier state.
        enemy.enemyStateController.ChangeState(StateType.Walk);
        var copy = stun.particleInstance;
        // At 60 frames a second, 66 frames are 1.1 seconds, just past the stun's one second.
        // ProcessBuffs gets a step of 0, so the stun can only end by the engine's own time.
        for (var i = 0; i < 66; i++) { _w.Frame(); enemy.ProcessBuffs(0f); }
        Assert.False(enemy.isBashed);
        Assert.Equal(1f, enemy.animator.speed);
        Assert.Equal(StateType.Walk, enemy.enemyStateController.CurrentState);
        // The copy is checked one frame later, as removal of an object takes effect with the
        // frame. The source object must survive, since only the copy belongs to the stun.
        _w.Frame();
        Assert.False(copy.IsAlive);
        Assert.True(sparks.IsAlive);
    }

    [Fact]
    public void A_stun_on_an_immune_enemy_changes_nothing_and_the_immunity_runs_three_seconds_from_the_first_stun()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        enemy.ApplyBuff(new BashEffect(1f, null));
        // The stun counts by the engine's frame time, whatever its caller hands it.
        for (var i = 0; i < 66; i++) { _w.Frame(); enemy.ProcessBuffs(100f); }
        Assert.False(enemy.isBashed);
        // A copy of the list, because comparing the live list with itself could not fail.
        var buffs = enemy.buffs.ToList();
        enemy.enemyStateController!.ChangeState(StateType.Walk);
        enemy.ApplyBuff(new BashEffect(1f, Sparks()));
        Assert.Equal(buffs, enemy.buffs);
        Assert.False(enemy.isBashed);
        Assert.Equal(StateType.Walk, enemy.enemyStateController.CurrentState);
        Assert.Equal(1f, enemy.animator!.speed);
        Assert.DoesNotContain(enemy.GetComponentsInChildren<Transform>(), t => t.Name.StartsWith("Sparks", StringComparison.Ordinal));

        // Another 120 frames bring the total to 186, or 3.1 seconds since the first stun. Had the
        // refused stun restarted the immunity, it would last until about 4.1 seconds and the list
        // would not be empty.
        for (var i = 0; i < 60 * 2; i++) { _w.Frame(); enemy.ProcessBuffs(1f / 60f); }
        Assert.Empty(enemy.buffs);
        enemy.ApplyBuff(new BashEffect(1f, null));
        Assert.True(enemy.isBashed);
    }

    [Theory]
    [InlineData("stun")]
    [InlineData("chain")]
    public void Stun_and_chain_lightning_on_a_carrier_that_is_no_enemy_do_nothing(string kind)
    {
        // A roll of 0 starts a chain on an enemy, so here only the kind of carrier can be what
        // stops it.
        IModifier effect = kind == "stun" ? new BashEffect(1f, Sparks()) : new Electro(5f, 3, 0.2f) { roll = () => 0f };
        var health = _hero.currentHealth.Value;
        _hero.ApplyBuff(effect);
        Assert.Empty(_hero.buffs);
        Assert.Equal(health, _hero.currentHealth.Value);
        Assert.Equal(1f, _hero.animator!.speed);
        if (effect is Electro e) Assert.False(e.IsRunning);
    }

    [Fact]
    public void A_stun_never_stands_a_dying_enemy_up_again()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        enemy.enemyStateController!.ChangeState(StateType.Death);
        // Neither the stun nor its immunity may be left on the enemy, and the state must not fall
        // back to Idle.
        enemy.ApplyBuff(new BashEffect(1f, Sparks()));
        Assert.Equal(StateType.Death, enemy.enemyStateController.CurrentState);
        Assert.Empty(enemy.buffs);
    }

    // ---- chain lightning ---------------------------------------------------------------------

    [Theory]
    [InlineData(0f, true)]
    [InlineData(25f, true)]
    [InlineData(25.001f, false)]
    [InlineData(99.9f, false)]
    public void One_hit_in_four_starts_a_chain_the_roll_of_25_included(float roll, bool starts)
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        // With no hops allowed, the test sees only the decision to start. The roll is replaced by
        // a fixed value: 25 still starts the chain, 25.001 does not.
        var chain = new Electro(5f, 0, 0.2f) { roll = () => roll };
        enemy.ApplyBuff(chain);
        Assert.Equal(starts, chain.IsRunning);
        Assert.Equal(starts, enemy.isBashed);
    }

    [Fact]
    public void A_chain_with_nobody_to_hop_to_still_strikes_double_and_stuns_and_ends_on_the_next_processed_frame()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        _w.Frame();
        _hero.target = enemy.entity;
        var chain = new Electro(5f, 3, 0.2f) { roll = () => 10f };
        enemy.ApplyBuff(chain);
        // The first strike is doubled: 5 flat plus 2 % of 1000 is 25, times two is 50, so 950
        // remain.
        Assert.Equal(1000f - (5f + 0.02f * 1000f) * 2f, enemy.Health, 3);
        Assert.True(enemy.isBashed);
        // The running time is hops times interval, so without targets it is 0 and the next
        // processed step ends the chain.
        Assert.Equal(0f, chain.maxTime);
        // A second hit while the chain runs starts nothing.
        enemy.stats.currentHealth = 1000f;
        enemy.ApplyBuff(chain);
        Assert.Equal(1000f, enemy.Health);
        chain.Process(1f / 60f);
        Assert.False(chain.IsRunning);
        _w.Frame();
        Assert.Null(chain.chain);
    }

    [Fact]
    public void A_chain_of_three_hops_strikes_each_once_at_0_0_2_and_0_4_seconds_and_goes_at_0_6()
    {
        var carrier = Enemy(new Vector3(0, 0, 2));
        // The enemies stand 4 apart in a line from the carrier, so each hop has the next one near.
        var hops = new[] { Enemy(new Vector3(0, 0, 6)), Enemy(new Vector3(0, 0, 10)), Enemy(new Vector3(0, 0, 14)) };
        // Out of reach of everything: never in the chain.
        var far = Enemy(new Vector3(15, 0, 30));
        _w.Frame();
        _hero.target = carrier.entity;
        var chain = new Electro(5f, 3, 0.2f) { roll = () => 0f };
        carrier.ApplyBuff(chain);
        Assert.Equal(3, chain.targets.Count);
        // Three hops at 0.2 seconds each. The carrier is not among them, as it took the opening
        // strike.
        Assert.Equal(0.6f, chain.maxTime, 5);
        Assert.DoesNotContain(chain.targets, t => ReferenceEquals(t.buffable, carrier));

        var struck = new List<(int frame, Enemy enemy)>();
        // The handler cannot know the step it runs in, so it records -1, and the loop below fills
        // in the real index for the entries that step added.
        foreach (var h in hops.Append(far)) h.onEnemyDamaged += (e, _) => struck.Add((-1, e));
        // Added up, the steps reach 0, 0.2, 0.4 and 0.6 seconds. The first three strike one enemy
        // each, the step of 0 included, and the fourth only ends the chain.
        var steps = new[] { 0f, 0.2f, 0.2f, 0.2f };
        for (var f = 0; f < steps.Length; f++)
        {
            var before = struck.Count;
            chain.Process(steps[f]);
            for (var i = before; i < struck.Count; i++) struck[i] = (f, struck[i].enemy);
            Assert.Equal(f < 3, chain.IsRunning);
        }
        Assert.Equal(3, struck.Count);
        Assert.Equal([0, 1, 2], struck.Select(s => s.frame));
        // The order of strikes must be the order of the target list, not merely the same set.
        Assert.Equal(chain.targets.Select(t => t.buffable), struck.Select(s => (IBuffable)s.enemy));
        Assert.Equal(1000f, far.Health);
        // A hop takes the flat damage and 2 % of the health it had.
        Assert.All(hops, h => Assert.Equal(1000f - (5f + 20f), h.Health, 3));
    }

    // ---- poison ------------------------------------------------------------------------------

    [Fact]
    public void Poison_adds_stacks_up_to_its_count_and_again_once_one_has_ended_and_a_count_of_0_never_poisons()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        // A count of 2 allows two stacks at a time, so the third application adds none.
        var poison = new Poison { damage = 2f, duration = 3f, tickTimer = 1f, count = 2f };
        enemy.ApplyBuff(poison);
        enemy.ApplyBuff(poison);
        enemy.ApplyBuff(poison);
        Assert.Equal(2, enemy.buffs.Count(b => b is PoisonEffect));
        // Removing one stack frees its place, and the next application fills it, back to two.
        enemy.buffs.OfType<PoisonEffect>().First().Remove(enemy);
        enemy.ApplyBuff(poison);
        Assert.Equal(2, enemy.buffs.Count(b => b is PoisonEffect));

        var other = Enemy(new Vector3(2, 0, 3));
        other.ApplyBuff(new Poison { count = 0f });
        Assert.Empty(other.buffs);
        // The map holds damage and duration only; the tick interval and the count are left out.
        Assert.Equal(new Dictionary<string, string> { ["damage"] = "2", ["duration"] = "3" }, poison.GetParameterMap());
    }

    /// <summary>
    /// The remainder carries over from tick to tick. Steps of 0.9 tick at 1.8, 2.7 and 3.6 seconds,
    /// leaving 0.8, 0.7 and 0.6, which makes three. A step of 2.5 covers two intervals but ticks
    /// once, and the following 0.5 ticks again as the time runs out, which makes two.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f }, 3)]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, 3)]
    [InlineData(new[] { 2.5f, 0.5f }, 2)]
    [InlineData(new[] { 0.9f, 0.9f, 0.9f, 0.9f }, 3)]
    public void A_stack_ticks_once_a_frame_at_most_and_ends_when_its_time_is_out(float[] frames, int ticks)
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        var damage = 0;
        enemy.onEnemyDamaged += (_, _) => damage++;
        var stack = new PoisonEffect(3f, 3f, 1f, null);
        enemy.ApplyBuff(stack);
        foreach (var dt in frames)
        {
            // Checked before every step, so a stack that ended early would fail here and not just
            // at the end.
            Assert.Contains(stack, enemy.buffs);
            stack.Process(dt);
        }
        Assert.Equal(ticks, damage);
        Assert.DoesNotContain(stack, enemy.buffs);
        Assert.Equal(1000f - 3f * ticks, enemy.Health, 3);
    }

    [Fact]
    public void A_stack_shows_its_particles_on_the_figure_and_takes_them_away_when_it_ends()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        var template = ContentDatabase.For(_w.Engine).GetTemplate("FxPoison");
        var stack = new PoisonEffect(1f, 1f, 1f, template);
        enemy.ApplyBuff(stack);
        Assert.NotNull(stack.newParticles);
        Assert.Same(enemy.Transform, stack.newParticles!.Transform.Parent);
        // One step of the full second both ticks and ends the stack; the frame after it lets the
        // particles leave the enemy's children.
        stack.Process(1f);
        _w.Frame();
        Assert.Null(stack.newParticles);
        Assert.Empty(enemy.GetComponentsInChildren<ParticleSetter>(includeInactive: true));
    }

    // ---- volley --------------------------------------------------------------------------------

    private Multishot Volley(int count) => new(count, 0.5f, 6.5f, 30f, null);

    [Fact]
    public void A_volley_strikes_the_first_enemies_in_the_cone_in_query_order_and_never_one_behind()
    {
        _hero.PlayerStats[StatType.Attack]!.baseValue = 20f;
        // The base value is written directly, so the stat is marked dirty to have its value worked
        // out anew on the next read.
        _hero.PlayerStats[StatType.Attack]!.isDirty = true;
        var inCone = Enumerable.Range(0, 5).Select(i => Enemy(new Vector3(-1f + 0.5f * i, 0, 3f + 0.3f * i))).ToList();
        var behind = Enemy(new Vector3(0, 0, -3));
        // At about 4 units this enemy is well within the radius of 6.5, as is the one behind; only
        // their direction keeps them out.
        var aside = Enemy(new Vector3(4, 0, 0.5f));
        _w.Frame();
        // The expected victims are read from the hero's own query, narrowed to the cone. The first
        // three it returns are struck, which need not be the nearest three.
        var order = _hero.getEnemiesInRadius!(6.5f).Select(e => e.Get<EnemyComponent>().enemy).Where(inCone.Contains).ToList();
        Volley(3).Volley();
        // Each hit does half of the attack value: 20 × 0.5 = 10.
        Assert.All(order.Take(3), e => Assert.Equal(1000f - 10f, e.Health, 3));
        Assert.All(order.Skip(3), e => Assert.Equal(1000f, e.Health));
        Assert.Equal(1000f, behind.Health);
        Assert.Equal(1000f, aside.Health);
    }

    [Fact]
    public void A_volley_rides_shooting_attacks_only()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        _w.Frame();
        var melee = _hero.GameObject.AddComponent<MeleeInstrument>();
        Volley(3).Attack(melee, false);
        // Two seconds is well beyond the 0.6 within which a volley after a shot has landed, so a
        // late hit would be seen.
        _w.Seconds(2f);
        Assert.Equal(1000f, enemy.Health);
    }

    [Fact]
    public void A_volley_after_a_shot_lands_half_a_flight_later_even_while_the_game_is_paused()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        _w.Frame();
        var gun = new GameObject("Gun");
        // The gun stays inactive until the instrument knows its weapon, so it never becomes active
        // without one.
        gun.SetActive(false);
        var weapon = gun.AddComponent<Weapon>();
        var shooter = gun.AddComponent<ShootingInstrument>();
        shooter.weapon = weapon;
        gun.SetActive(true);
        Time.TimeScale = 0f;
        try
        {
            Volley(3).Attack(shooter, false);
            // The hit has to fall between 0.4 and 0.6 seconds. With the time scale at 0, a delay
            // counted in game time would never run out.
            _w.Seconds(0.4f);
            Assert.Equal(1000f, enemy.Health);
            _w.Seconds(0.2f);
            Assert.True(enemy.Health < 1000f);
        }
        finally { Time.TimeScale = 1f; }
    }

    // ---- heal on crit, katana buff -------------------------------------------------------------

    [Theory]
    [InlineData(Rarity.Common, 5f)]
    [InlineData(Rarity.Rare, 7f)]
    [InlineData(Rarity.Legendary, 9f)]
    public void A_critical_katana_attack_heals_by_the_rarity_share_of_the_critical_hit(Rarity rarity, float factor)
    {
        _hero.PlayerStats[StatType.Attack]!.baseValue = 40f;
        _hero.PlayerStats[StatType.Attack]!.isDirty = true;
        // The multiplier is read from the hero, so the expectation follows the default stats. It
        // is a percentage: at 150, say, a critical hit of 40 × 1.5 = 60 heals 3 at the common 5 %,
        // from 50 to 53.
        var critMult = _hero.GetStatValue(StatType.CritMult);
        var heal = new HealOnCritModifier(new EquipableItem { rarity = rarity, itemClassType = ItemClassType.Katana }, null);
        var melee = _hero.GameObject.AddComponent<MeleeInstrument>();
        // The same attack without a critical hit comes first and must leave the health at 50.
        heal.Attack(melee, false);
        Assert.Equal(50f, _hero.currentHealth.Value);
        heal.Attack(melee, true);
        // The heal is capped at the maximum of 100.
        Assert.Equal(MathF.Min(100f, 50f + 40f * critMult / 100f * factor * 0.01f), _hero.currentHealth.Value, 3);
    }

    [Fact]
    public void A_katana_buff_counts_once_while_a_katana_is_worn_however_often_it_is_applied()
    {
        var inventory = new Inventory();
        _hero.inventory = inventory;
        var katana = new EquipableItem { name = "Katana", configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.Katana, isEquiped = true };
        inventory.eItems.Add(katana);
        // Measured with the katana worn but before the buff, so each later comparison isolates the
        // buff's flat 7.
        var attack = _hero.GetStatValue(StatType.Attack);
        var buff = new KatanaBuff { statModifier = new StatModifier { statType = StatType.Attack, value = 7f, type = StatModType.Flat } };
        buff.Apply(_hero);
        Assert.Equal(attack + 7f, _hero.GetStatValue(StatType.Attack));
        // Repeated applications must not stack: the value stays at plus 7, not plus 21.
        buff.Apply(_hero);
        buff.Apply(_hero);
        Assert.Equal(attack + 7f, _hero.GetStatValue(StatType.Attack));

        katana.isEquiped = false;
        _hero.Unequip(katana);
        Assert.Equal(attack, _hero.GetStatValue(StatType.Attack));
        // A weapon of another class, so wearing just any weapon is shown not to bring the bonus
        // back.
        var sword = new EquipableItem { name = "Sword", configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.None };
        _hero.Equip(sword);
        Assert.Equal(attack, _hero.GetStatValue(StatType.Attack));
        _hero.Unequip(sword);
        // The buff was applied before the katana came off and is not applied again here, so it
        // must follow equipment changes by itself.
        _hero.Equip(katana);
        Assert.Equal(attack + 7f, _hero.GetStatValue(StatType.Attack));

        buff.Remove(_hero);
        Assert.Equal(attack, _hero.GetStatValue(StatType.Attack));
        // Off for good: equipping again changes nothing.
        _hero.Unequip(katana);
        _hero.Equip(katana);
        Assert.Equal(attack, _hero.GetStatValue(StatType.Attack));
    }

    // ---- one-shot looks ------------------------------------------------------------------------

    [Fact]
    public void A_one_shot_effect_that_never_stops_by_itself_still_goes()
    {
        // The lightning's sparks loop until the chain takes them away.
        var template = ContentDatabase.For(_w.Engine).GetTemplate("FxLightning");
        // Guards the premise: if the prefab stopped looping, it could vanish by itself and the
        // test would no longer show that the time limit works.
        Assert.True(template.GetPrefab().GetComponent<Dornak.Platform.Particles.ParticleSystem>()!.looping);
        var spawned = EffectVisuals.SpawnOneShot(template, Vector3.Zero, Quaternion.Identity)!;
        // Waits a tenth of a second past the limit, so the removal has had time to happen.
        _w.Seconds(EffectVisuals.MaxOneShotSeconds + 0.1f);
        Assert.False(spawned.IsAlive);
    }
}
