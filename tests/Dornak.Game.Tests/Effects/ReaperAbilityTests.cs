/*
 * Tests burning puddles, damage return, ghost evasion and ghost hands against a real hero and
 * enemies in one EnemyWorld. The constructor places the hero and a spawner, starts the systems and
 * runs a frame; xUnit builds a new instance for each case, so no state passes between them. An
 * ability needs two things: its component, added and assigned to the hero, and the matching reaper
 * item put on through Wear. Time then moves through _w.Frame and _w.Seconds, or by calling
 * Process, Step and the end callbacks by hand when a test needs exact moments.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Effects;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions.VardelosStuff;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Enemies;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Effects;

/// <summary>The four reaper abilities on a hero built as the shipped one, with enemies round it.</summary>
public sealed class ReaperAbilityTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly Player _hero;
    private readonly EnemySpawner _spawner;

    public ReaperAbilityTests()
    {
        _hero = _w.H.AddHero(Vector3.Zero, HeroWorld.Stats(health: 100f));
        // Half health is the base for the armor test: an evaded hit must leave exactly 50, a
        // landed one 50 less the reduced damage.
        _hero.currentHealth.Value = 50f;
        // The 1000 health is the base of the exact figures below: 990 after one burn, 988 after a
        // returned 12, 983 after a hand's 17.
        _spawner = _w.AddSpawner(new Vector3(0, 0, 30), new EnemyStats { maxHealth = 1000f, currentHealth = 1000f, damage = 1f, speed = 3f, aggressionRadius = 0.1f });
        _w.StartSystems(behaviour: false);
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    private Enemy Enemy(Vector3 at) => _w.AddEnemy(_spawner, at);

    /// <summary>
    /// Writes straight into the hero's worn items, keyed by type, so a second call for the same
    /// type replaces the first. It adds no ability component; that is the builders' work.
    /// </summary>
    private void Wear(ItemConfigType type, Rarity rarity = Rarity.Common) =>
        _hero.wornReaperItems[type] = new EquipableItem { configType = type, itemClassType = ItemClassType.Reaper, rarity = rarity };

    // ---- burning puddles ------------------------------------------------------------------------

    private BurningPuddlesAbility Boots(int max = 12)
    {
        var prefab = ContentDatabase.For(_w.Engine).GetTemplate("BurningPuddle").GetPrefab().GetComponent<BurningPuddle>()!;
        // The hero is switched off while the component is added and filled in, so that activation
        // finds the prefab and the maximum already set. The builders for armor, ghost and gloves
        // keep the same order.
        _hero.GameObject.SetActive(false);
        var boots = _hero.GameObject.AddComponent<BurningPuddlesAbility>();
        boots.puddlePrefab = prefab;
        boots.puddlesMaxCount = max;
        _hero.burningPuddlesAbility = boots;
        _hero.GameObject.SetActive(true);
        return boots;
    }

    private static BurningPuddle Puddle(float slowdown = 0.4f)
    {
        var go = new GameObject("Puddle");
        var p = go.AddComponent<BurningPuddle>();
        // 10 is the damage of one burn, slowdown is the share taken off the speed (0.4 leaves
        // 0.6), and 1 is the delay in seconds that must be exceeded between burns.
        p.Initialize(10f, slowdown, 1f);
        return p;
    }

    [Fact]
    public void Boots_drop_a_puddle_at_once_none_while_the_hero_stands_in_it_the_next_outside_and_the_thirteenth_takes_the_first_back()
    {
        var boots = Boots();
        Wear(ItemConfigType.Boots);
        _hero.isUnderAttack = true;
        // Processing the hero is what turns the boots on, and it takes both the worn item and
        // isUnderAttack; DropIfOutside gives null while they are off.
        _hero.Process(1f / 60f);
        var first = boots.DropIfOutside();
        Assert.NotNull(first);
        Assert.Same(boots, first!.heroInside);
        Assert.Null(boots.DropIfOutside());
        // Stands in for the hero walking out. The drop itself had set heroInside, and until that
        // is cleared the next DropIfOutside returns null.
        first.Leave(_hero.GameObject);
        var dropped = new List<BurningPuddle> { first };
        // Twelve more drops after the first make thirteen. The pool holds 12, so the last pass of
        // the loop is the one that reclaims the oldest puddle.
        for (var i = 0; i < 12; i++)
        {
            var p = boots.DropIfOutside()!;
            dropped.Add(p);
            p.Leave(_hero.GameObject);
        }
        Assert.Equal(12, boots.puddlesPool!.activeObjects.Count);
        Assert.DoesNotContain(first, boots.puddlesPool.activeObjects);
        Assert.False(first.GameObject.ActiveSelf);
        // Out of the fight the boots stop, and every puddle goes back.
        _hero.isUnderAttack = false;
        _hero.Process(1f / 60f);
        Assert.False(boots.IsApplying);
        Assert.Empty(boots.puddlesPool.activeObjects);
        Assert.Null(boots.DropIfOutside());
    }

    [Fact]
    public void Boots_without_the_reaper_boots_worn_drop_nothing()
    {
        var boots = Boots();
        _hero.isUnderAttack = true;
        // Same steps as the test above except for Wear, so the missing item alone keeps the boots
        // off.
        _hero.Process(1f / 60f);
        Assert.False(boots.IsApplying);
    }

    [Fact]
    public void An_enemy_in_two_puddles_moves_at_0_6_times_0_6_and_gets_its_exact_speed_back_however_it_leaves()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        var speed = enemy.stats.speed;
        var a = Puddle();
        var b = Puddle();
        a.Enter(enemy.GameObject);
        // Entering twice must count once; a second count would leave 0.36 of the speed here in
        // place of 0.6.
        a.Enter(enemy.GameObject);
        Assert.Equal(speed * 0.6f, enemy.stats.speed, 5);
        b.Enter(enemy.GameObject);
        Assert.Equal(speed * 0.6f * 0.6f, enemy.stats.speed, 5);
        // The puddle entered first is left first, so lifting a slow cannot rely on last in, first
        // out. With a speed of 3 the values run 1.8, 1.08, 1.8 and then 3.
        a.Leave(enemy.GameObject);
        Assert.Equal(speed * 0.6f, enemy.stats.speed, 5);
        // The second puddle ends (its smoke out, or taken back by the pool): the slow goes with it.
        b.OnReclaim();
        Assert.Equal(speed, enemy.stats.speed);
    }

    [Theory]
    [InlineData("smoke out")]
    [InlineData("pool maximum")]
    [InlineData("boots off")]
    [InlineData("puddle destroyed")]
    public void Whatever_ends_a_puddle_gives_the_enemies_inside_their_speed_back(string end)
    {
        // With room for a single puddle, one further drop is enough to push out the puddle under
        // test in the pool maximum case.
        var boots = Boots(max: 1);
        Wear(ItemConfigType.Boots);
        // Applied directly with damage 10 and slowdown 0.4, so the hero needs no fight and no
        // Process call.
        boots.Apply(_hero, 10f, 0.4f);
        var enemy = Enemy(new Vector3(0, 0, 3));
        var speed = enemy.stats.speed;
        var puddle = boots.DropIfOutside()!;
        puddle.Enter(enemy.GameObject);
        Assert.Equal(speed * 0.6f, enemy.stats.speed, 5);
        switch (end)
        {
            case "smoke out":
                // Clearing removes the live particles too, so a step of zero seconds is enough for
                // the puddle to see that its smoke is out and switch itself off.
                puddle.particleSystem!.Stop(true, Dornak.Platform.Particles.StopBehavior.StopEmittingAndClear);
                puddle.Step(0f);
                Assert.False(puddle.GameObject.ActiveSelf);
                break;
            case "pool maximum":
                // The hero has to step out first or nothing would drop. The enemy stays inside, so
                // only the reclaim can release it.
                puddle.Leave(_hero.GameObject);
                boots.DropIfOutside();
                Assert.DoesNotContain(puddle, boots.puddlesPool!.activeObjects);
                break;
            case "boots off":
                boots.Disapply();
                break;
            case "puddle destroyed":
                EngineObject.Destroy(puddle.GameObject);
                // A frame passes before the checks so that the destruction has been carried out.
                _w.Frame();
                break;
        }
        // Compared without a tolerance, for all four endings: the speed must come back bit for
        // bit, and the puddle must not keep hold of the enemy.
        Assert.Equal(speed, enemy.stats.speed);
        Assert.Empty(puddle.enemiesInsideList);
    }

    [Fact]
    public void Slowing_and_lifting_again_and_again_never_drifts_the_speed()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        // None of 3.1, 0.37 and 0.41 has an exact binary form, so undoing a slow by division could
        // gather rounding error over the 1000 rounds. The exact comparison at the end demands that
        // the original speed is restored.
        enemy.stats.speed = 3.1f;
        var a = Puddle(0.37f);
        var b = Puddle(0.41f);
        for (var i = 0; i < 1000; i++)
        {
            a.Enter(enemy.GameObject);
            b.Enter(enemy.GameObject);
            a.Leave(enemy.GameObject);
            b.Leave(enemy.GameObject);
        }
        Assert.Equal(3.1f, enemy.stats.speed);
    }

    [Fact]
    public void A_puddle_burns_the_enemies_inside_once_more_than_its_delay_has_passed_and_the_hero_never()
    {
        var enemy = Enemy(new Vector3(0, 0, 3));
        var puddle = Puddle();
        puddle.Enter(enemy.GameObject);
        var health = _hero.currentHealth.Value;
        puddle.Enter(_hero.GameObject);
        // The clock reaches 1.0 after two steps, which is not more than the delay, so nothing
        // burns; 1.01 burns 10 and restarts it. The fourth step brings it to 1.0 again, still 990,
        // which shows that the extra 0.01 was not carried over. The fifth burns to 980.
        var steps = new[] { 0.5f, 0.5f, 0.01f, 1f, 0.01f };
        var expected = new[] { 1000f, 1000f, 990f, 990f, 980f };
        for (var i = 0; i < steps.Length; i++)
        {
            puddle.Step(steps[i]);
            Assert.Equal(expected[i], enemy.Health, 3);
        }
        Assert.Equal(health, _hero.currentHealth.Value);
    }

    // ---- damage return -------------------------------------------------------------------------

    private DamageReturnAbility Armor()
    {
        var prefab = ContentDatabase.For(_w.Engine).GetTemplate("ReturnBullet").GetPrefab().GetComponent<Bullet>()!;
        _hero.GameObject.SetActive(false);
        var armor = _hero.GameObject.AddComponent<DamageReturnAbility>();
        armor.bulletPrefab = prefab;
        _hero.damageReturnAbility = armor;
        _hero.GameObject.SetActive(true);
        // The armor is put on here, whereas Boots leaves that to the test so that the unworn case
        // can be built.
        Wear(ItemConfigType.Armor);
        return armor;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Armor_returns_every_hit_with_an_attacker_evaded_or_not(bool evaded)
    {
        var armor = Armor();
        // A flat bonus this large makes the miss practically certain without replacing the random
        // roll.
        if (evaded) _hero.PlayerStats.AddModifier(new StatModifier { statType = StatType.Evasion, value = 1e9f, type = StatModType.Flat });
        var enemy = Enemy(new Vector3(0, 0, 4));
        _hero.ApplyDamage(12f, DamageType.Normal, enemy);
        var bullet = Assert.Single(armor.bulletsPool!.activeObjects);
        // The bullet carries the raw 12 of the hit, not what defense let through, so an evaded hit
        // sends back just as much as a landed one.
        Assert.Equal(12f, bullet.damage);
        Assert.Equal(new Vector3(0, 1, 0), bullet.Transform.Position);
        // The enemy stands level with the hero while the bullet starts one unit up, yet it flies
        // flat: height is left out of the aim, and the speed of 30 is all horizontal.
        Assert.Equal(0f, bullet.velocity.Y);
        Assert.Equal(30f, bullet.velocity.Length(), 3);
        Assert.Equal(evaded ? 50f : 50f - Player.DamageAfterDefense(12f, _hero.GetStatValue(StatType.Defense), 0f), _hero.currentHealth.Value, 3);
        Assert.True(_w.H.Engine.RunUntil(() => enemy.Health < 1000f, 60));
        Assert.Equal(1000f - 12f, enemy.Health, 3);
    }

    [Fact]
    public void A_hit_without_an_attacker_sends_nothing_back()
    {
        var armor = Armor();
        _hero.ApplyDamage(12f, DamageType.Normal, null);
        // The pool exists because the armor is active; it is the null attacker that leaves it
        // empty.
        Assert.Empty(armor.bulletsPool!.activeObjects);
    }

    // ---- ghost evasion ---------------------------------------------------------------------------

    [Theory]
    [InlineData(Rarity.Common, 10f, 40f)]
    [InlineData(Rarity.Legendary, 10f, 100f)]
    [InlineData(Rarity.Rare, 95f, 100f)]
    public void A_miss_calls_up_the_ghost_that_heals_up_to_full_health_once_until_its_animation_ends(Rarity rarity, float health, float healed)
    {
        var ghost = new GameObject("Ghost");
        ghost.SetActive(false);
        _hero.GameObject.SetActive(false);
        var wear = _hero.GameObject.AddComponent<GhostEvasionAbility>();
        wear.ghostObject = ghost;
        _hero.ghostEvasionAbility = wear;
        _hero.GameObject.SetActive(true);
        Wear(ItemConfigType.Wear, rarity);
        _hero.PlayerStats.AddModifier(new StatModifier { statType = StatType.Evasion, value = 1e9f, type = StatModType.Flat });
        _hero.currentHealth.Value = health;
        // No attacker is needed: the ghost answers the miss, not whoever struck.
        _hero.ApplyDamage(5f, DamageType.Normal, null);
        Assert.True(ghost.ActiveSelf);
        // Common lifts 10 to 40, a heal of 30 out of 100. From 95 the Rare heal stops at 100, so
        // health never goes past the maximum here.
        Assert.Equal(healed, _hero.currentHealth.Value, 3);
        // Health is set back so that a second heal would show. With the ghost still out, the next
        // miss must leave the value exactly as it was.
        _hero.currentHealth.Value = health;
        _hero.ApplyDamage(5f, DamageType.Normal, null);
        Assert.Equal(health, _hero.currentHealth.Value);
        // Called in place of the animation's end event. It hides the ghost and arms the ability
        // again, so the miss that follows heals once more.
        wear.OnEnd(0);
        Assert.False(ghost.ActiveSelf);
        _hero.ApplyDamage(5f, DamageType.Normal, null);
        Assert.Equal(healed, _hero.currentHealth.Value, 3);
    }

    // ---- ghost hands -----------------------------------------------------------------------------

    private GhostHandsAbility Gloves(int hands)
    {
        _hero.GameObject.SetActive(false);
        var gloves = _hero.GameObject.AddComponent<GhostHandsAbility>();
        for (var i = 0; i < hands; i++)
        {
            var go = new GameObject("Hand " + i);
            go.SetActive(false);
            go.Transform.SetParent(_hero.Transform, worldPositionStays: false);
            var handler = go.AddComponent<AbilitiesAnimatorCallbackHandler>();
            // Routes the hand's animation callbacks to the gloves, whose OnEnd frees the slot. The
            // hands start hidden, and their position in the list is the index OnEnd receives.
            handler.callbacksReceiver = gloves;
            var hand = go.AddComponent<GhostHand>();
            hand.callbackHandler = handler;
            gloves.hands.Add(hand);
        }
        _hero.ghostHandsAbility = gloves;
        _hero.GameObject.SetActive(true);
        Wear(ItemConfigType.Gloves);
        _hero.PlayerStats[StatType.AttackRadius]!.baseValue = 10f;
        // The base value is written directly, so the stat has to be marked dirty for its final
        // value to be worked out again from the new 10.
        _hero.PlayerStats[StatType.AttackRadius]!.isDirty = true;
        return gloves;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(27f, 0)]
    [InlineData(28f, 1)]
    [InlineData(359f, 12)]
    public void An_angle_finds_the_slot_it_falls_in(float angle, int slot)
    {
        var gloves = Gloves(0);
        // Slots 0 to 12 share the circle, about 27.7 degrees each: 27 is still in slot 0, 28 is in
        // slot 1, and 359 is in slot 12.
        Assert.Equal(slot, gloves.GetFreeSlot(angle));
    }

    [Fact]
    public void Slots_are_tried_nearest_first_either_way_wrapping_round_and_the_nearest_is_taken_when_seven_are_held()
    {
        var gloves = Gloves(0);
        // Each call also claims the slot it returns, which is why the same angle gives a new
        // answer every time. The search goes one up, one down, two up, and so on to three either
        // way; with those seven held, the eighth call falls back to slot 0.
        Assert.Equal([0, 1, 12, 2, 11, 3, 10, 0], Enumerable.Range(0, 8).Select(_ => gloves.GetFreeSlot(0f)));
        gloves.busySlots.Clear();
        gloves.busySlots.UnionWith([12, 0]);
        // 359 degrees falls in slot 12, which is held; one up wraps to 0, also held; one down is
        // 11, which is free.
        Assert.Equal(11, gloves.GetFreeSlot(359f));
    }

    [Fact]
    public void Hands_target_the_enemies_farthest_first_round_and_round_and_a_lone_enemy_takes_them_all()
    {
        var gloves = Gloves(5);
        var near = Enemy(new Vector3(0, 0, 2));
        var middle = Enemy(new Vector3(0, 0, 4));
        var far = Enemy(new Vector3(0, 0, 6));
        _w.Frame();
        _hero.glovesRoll = () => 0.039f;
        _hero.target = near.entity;
        _hero.OnAttack();
        Assert.True(gloves.IsApplying);
        // Hands come out 0.35 seconds apart, so five of them need four gaps; the 0.1 is margin.
        _w.Seconds(0.35f * 4 + 0.1f);
        Assert.Equal([far.entity, middle.entity, near.entity, far.entity, middle.entity], gloves.hands.Select(h => h.targetEntity));
        Assert.All(gloves.hands, h => Assert.True(h.GameObject.ActiveSelf));
        Assert.Equal(_hero.GetStatValue(StatType.Attack), gloves.hands[0].damage);
        // Straight ahead, all of them: slots 0, 1, 12, 2, 11.
        Assert.Equal([0, 1, 12, 2, 11], gloves.handSlots);
    }

    [Fact]
    public void The_gloves_roll_must_fall_below_4_percent_and_without_an_enemy_in_reach_nothing_rises()
    {
        var gloves = Gloves(2);
        var enemy = Enemy(new Vector3(0, 0, 2));
        _w.Frame();
        _hero.target = enemy.entity;
        // Exactly 0.04 must fail, since the comparison is strict; 0.039 passes in the test above.
        _hero.glovesRoll = () => 0.04f;
        _hero.OnAttack();
        Assert.False(gloves.IsApplying);
        // 25 units is beyond the attack radius of 10 set by Gloves. The roll of 0 below would
        // pass, so only the distance can hold the hands back.
        enemy.Transform.Position = new Vector3(0, 0, 25);
        _w.Frame();
        _hero.glovesRoll = () => 0f;
        _hero.OnAttack();
        Assert.False(gloves.IsApplying);
    }

    [Fact]
    public void A_hand_that_ends_frees_its_own_slot_and_the_last_end_stops_the_round()
    {
        var gloves = Gloves(4);
        var enemy = Enemy(new Vector3(0, 0, 3));
        _w.Frame();
        _hero.glovesRoll = () => 0f;
        _hero.target = enemy.entity;
        _hero.OnAttack();
        _w.Seconds(0.35f * 3 + 0.1f);
        Assert.Equal([0, 1, 12, 2], gloves.handSlots);
        // Hand 2 holds slot 12: its end frees slot 12, not slot 2 of the hand still out.
        gloves.OnEnd(2);
        Assert.Equal([0, 1, 2], gloves.busySlots.Order());
        Assert.False(gloves.hands[2].GameObject.ActiveSelf);
        Assert.True(gloves.IsApplying);
        // Hand 3 is the last in the list. Its end closes the whole round and clears the slots of
        // hands 0 and 1 too, though neither has reported an end.
        gloves.OnEnd(3);
        Assert.False(gloves.IsApplying);
        Assert.Empty(gloves.busySlots);
    }

    [Fact]
    public void Hands_hidden_without_their_end_event_do_not_keep_the_gloves_busy()
    {
        var gloves = Gloves(2);
        var enemy = Enemy(new Vector3(0, 0, 3));
        _w.Frame();
        _hero.glovesRoll = () => 0f;
        _hero.target = enemy.entity;
        _hero.OnAttack();
        // Longer than one 0.35 second gap, so both hands are out before they are hidden.
        _w.Seconds(0.5f);
        foreach (var h in gloves.hands) h.GameObject.SetActive(false);
        // Within this one frame the gloves must notice that no hand is showing and reset
        // themselves, since OnEnd is never called.
        _w.Frame();
        Assert.False(gloves.IsApplying);
        Assert.Empty(gloves.busySlots);
    }

    [Fact]
    public void A_hand_shot_lands_a_full_hit_of_the_heros_instrument()
    {
        var gloves = Gloves(1);
        var melee = _hero.GameObject.AddComponent<MeleeInstrument>();
        melee.Init(_hero);
        _hero.currentInstrument = melee;
        var poison = new Poison { count = 1f, damage = 1f };
        _hero.attackModifiers.Add(poison);
        var enemy = Enemy(new Vector3(0, 0, 3));
        _w.Frame();
        var hand = gloves.hands[0];
        // No round was started, so the hand is given its player here before it shoots.
        hand.player = _hero;
        hand.WeaponShoot(enemy.GameObject, 17f);
        Assert.Equal(1000f - 17f, enemy.Health, 3);
        // The poison comes from the hero's attack modifiers, so finding it shows that the hit went
        // through the instrument and was not bare damage.
        Assert.Single(enemy.buffs.OfType<PoisonEffect>());
    }
}
