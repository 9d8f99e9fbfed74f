/*
 * Sends hits to a hero and checks the health lost, the damage event and the floating number placed
 * on the hero's entity. Hero builds one with chosen stats and 100 health. Rules that depend on
 * chance are run a thousand times and the count is held between bounds, with health refilled
 * before each hit so that the hero outlasts the run. Dummy records what the counter-attack deals
 * and who it names as the source.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>The hero's damage intake: defense, resistances, evasion, immortality and the counter-attack.</summary>
public sealed class HeroDamageTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Dummy : IDamagable
    {
        public float taken;
        /// <summary>
        /// Starts as a non-null object, so that finding null later proves a strike arrived with no
        /// source, not that none arrived.
        /// </summary>
        public IDamagable? lastSource = new Dummy2();
        public void ApplyDamage(float damage, DamageType damageType, IDamagable? source)
        {
            taken += damage;
            lastSource = source;
        }
    }

    private sealed class Dummy2 : IDamagable
    {
        public void ApplyDamage(float damage, DamageType damageType, IDamagable? source) { }
    }

    /// <summary>
    /// Stat values are written straight into baseValue, so each stat is marked dirty to have its
    /// computed value worked out again; without that a hit could use the old figure.
    /// </summary>
    private Player Hero(params (StatType Type, float Value)[] stats)
    {
        var s = HeroWorld.Stats();
        foreach (var (t, v) in stats) s[t]!.baseValue = v;
        foreach (var st in s.stats.Values) st.isDirty = true;
        var hero = _w.AddHero(stats: s);
        hero.currentHealth.Value = 100f;
        return hero;
    }

    /// <summary>
    /// Defense is subtracted but capped at 75% of the hit: 9 against a hit of 10 takes off 7.5 and
    /// leaves 2.5. A negative defense adds no damage. The resistance rows fit hit × 100 / (100 +
    /// resistance), so 100 halves a hit and 300 leaves a quarter. A resistance to the other kind of
    /// hit changes nothing, as the fifth and seventh rows show.
    /// </summary>
    [Theory]
    [InlineData(10f, 9f, 0f, 0f, DamageType.Normal, 2.5f)]
    [InlineData(10f, -5f, 0f, 0f, DamageType.Normal, 10f)]
    [InlineData(10f, 4f, 0f, 0f, DamageType.Fire, 6f)]
    [InlineData(10f, 0f, 100f, 0f, DamageType.Normal, 5f)]
    [InlineData(10f, 0f, 100f, 0f, DamageType.Range, 10f)]
    [InlineData(10f, 0f, 0f, 300f, DamageType.Range, 2.5f)]
    [InlineData(10f, 0f, 0f, 300f, DamageType.PetMelee, 10f)]
    public void Defense_takes_off_at_most_three_quarters_and_the_kind_of_hit_picks_the_resistance(float hit, float defense, float melee, float range, DamageType kind, float dealt)
    {
        var hero = Hero((StatType.Defense, defense), (StatType.MeleeResistance, melee), (StatType.RangeResistance, range));
        var hurt = 0;
        hero.OnGetDamage += () => hurt++;
        hero.ApplyDamage(hit, kind, null);
        Assert.Equal(100f - dealt, hero.currentHealth.Value, 4);
        Assert.Equal(1, hurt);
        var request = hero.entity.Get<SpawnFloatingNumberComponent>();
        Assert.Equal(dealt.Format(), request.text);
        Assert.Equal(0.7f, request.timeAlive);
    }

    [Fact]
    public void Health_never_drops_below_nothing_and_an_immortal_hero_takes_nothing_at_all()
    {
        var hero = Hero();
        hero.ApplyDamage(500f, DamageType.Normal, null);
        Assert.Equal(0f, hero.currentHealth.Value);

        hero.currentHealth.Value = 100f;
        // The first hit left a floating number on the entity; it is removed so that its absence
        // later can only mean that the second hit showed nothing.
        hero.entity.Remove<SpawnFloatingNumberComponent>();
        hero.immortality = true;
        var hurt = 0;
        hero.OnGetDamage += () => hurt++;
        hero.ApplyDamage(50f, DamageType.Normal, null);
        Assert.Equal(100f, hero.currentHealth.Value);
        Assert.Equal(0, hurt);
        Assert.False(hero.entity.Has<SpawnFloatingNumberComponent>());
    }

    [Fact]
    public void With_evasion_100_about_half_the_hits_miss_and_a_miss_shows_MISS_without_hurting()
    {
        var hero = Hero((StatType.Evasion, 100f));
        var hurt = 0;
        var misses = 0;
        hero.OnGetDamage += () => hurt++;
        for (var i = 0; i < 1000; i++)
        {
            hero.currentHealth.Value = 100f;
            hero.ApplyDamage(1f, DamageType.Normal, null);
            // A hit and a miss use the same component, so its text after each call tells which of
            // the two just happened.
            if (hero.entity.Get<SpawnFloatingNumberComponent>().text == "MISS")
            {
                misses++;
                Assert.Equal(100f, hero.currentHealth.Value);
            }
        }
        Assert.Equal(1000, hurt + misses);
        // Around 500 misses are expected, with a standard deviation near 16, so the bounds leave
        // more than four deviations on either side.
        Assert.InRange(misses, 430, 570);
    }

    [Fact]
    public void The_counter_attack_strikes_every_enemy_within_three_units_about_one_hit_in_eight()
    {
        var hero = Hero((StatType.CounterAttack, 7f));
        var dummy = new Dummy();
        var enemy = _w.World.NewEntity();
        enemy.Add(new AttackTargetComponent { target = dummy });
        // Stays null unless the hero asks for enemies, so the check for 3 also proves that the
        // search was made.
        float? asked = null;
        var near = new List<Entity> { enemy };
        // Takes the place of the real search: it notes the radius and returns the one enemy
        // whatever that radius is.
        hero.getEnemiesInRadius = r => { asked = r; return near; };
        var hits = 0;
        for (var i = 0; i < 1000; i++)
        {
            hero.currentHealth.Value = 100f;
            var before = dummy.taken;
            hero.ApplyDamage(1f, DamageType.Normal, null);
            if (dummy.taken > before) hits++;
        }
        Assert.Equal(3f, asked);
        // The counter-attack names no source, so the enemy has nobody to strike back at.
        Assert.Null(dummy.lastSource);
        // Each strike deals the whole stat value once. The totals are small whole numbers, which a
        // float holds exactly, so plain equality works.
        Assert.Equal(hits * 7f, dummy.taken);
        Assert.InRange(hits, 85, 160);

        // Without a counter-attack stat nobody is struck back.
        hero.PlayerStats[StatType.CounterAttack]!.baseValue = 0f;
        // Without the dirty mark the computed stat could stay at 7 and the strikes would go on.
        hero.PlayerStats[StatType.CounterAttack]!.isDirty = true;
        var total = dummy.taken;
        for (var i = 0; i < 200; i++) hero.ApplyDamage(1f, DamageType.Normal, null);
        Assert.Equal(total, dummy.taken);
    }
}
