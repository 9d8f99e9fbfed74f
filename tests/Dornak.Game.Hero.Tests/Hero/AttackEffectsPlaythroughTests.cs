/*
 * Boots the game to its home once per test, then runs real fights through debug console commands
 * and checks what the live objects show. A test usually gives the hero a weapon effect or a reaper
 * item, places a wolf with PlaceWolf, and steps frames until the expected state appears. Waits are
 * frame budgets written as 60 times a number of seconds, so 60 * 20 is 1200 frames, or 20 s of
 * game time. RunUntil suits a state that can be awaited directly, while the per-frame loops catch
 * things that may last only a moment.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Effects;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions.VardelosStuff;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>
/// The shipped game, booted headless: a weapon given an effect from the debug console's "Weapons" group shows
/// it on the enemy it strikes, and each piece of reaper equipment from the "Items" group works in a fight.
/// </summary>
public sealed class AttackEffectsPlaythroughTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each fact and each theory row, so each gets its
    /// own booted game with this same seed.
    /// </summary>
    private readonly BootedGame _game = new("effects-play", seed: 33);
    private Engine Engine => _game.Engine;
    private DebugConsole Console => DebugConsole.Of(Engine);
    private readonly Player _hero;

    /// <summary>
    /// The hero can be looked up only once the home has loaded, so the boot comes first.
    /// Immortality keeps the long fights from ending with the hero's death; the tests that need the
    /// hero's health to move switch it off themselves.
    /// </summary>
    public AttackEffectsPlaythroughTests()
    {
        _game.BootUntil(_game.HomeLoaded, 240);
        _hero = Service<Player>.Get()!;
        _hero.immortality = true;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>A tough wolf a few steps in front of the hero, from the console.</summary>
    private Enemy PlaceWolf(int level = 25)
    {
        // The level has to be in place before the command runs.
        GameObject.FindObjectsOfType<EnemyDebugActions>().Single().level.Set(level);
        // Enemies already there are noted first, so that Except leaves just the new one. This lets
        // a test call the helper twice and get two different wolves; Single fails if the command
        // placed none or several.
        var before = GameObject.FindObjectsOfType<Enemy>();
        Assert.True(Console.Run("Place wolf"));
        return GameObject.FindObjectsOfType<Enemy>().Except(before).Single();
    }

    private static bool Has<T>(Enemy e) => e.buffs.Any(b => b is T);

    [Fact]
    public void Poison_from_the_console_puts_stacks_with_green_bubbles_on_the_enemy_and_ticks_it()
    {
        Assert.True(Console.Run("Weapon effect: poison"));
        Assert.IsType<Poison>(_hero.currentInstrumentItem!.modifier);
        var wolf = PlaceWolf();
        Assert.True(Engine.RunUntil(() => Has<PoisonEffect>(wolf), 60 * 20));
        var stack = wolf.buffs.OfType<PoisonEffect>().First();
        Assert.NotNull(stack.newParticles);
        Assert.Same(wolf.Transform, stack.newParticles!.Transform.Parent);
        // The bubbles are given up to a second to appear, since a system that has just been
        // attached may not have emitted yet. The pattern also copes with newParticles being null
        // on some frame.
        Assert.True(Engine.RunUntil(() => stack.newParticles is { } p && p.particleSystem[0].particleCount > 0, 60));
        // At most two stacks, however often it is struck.
        for (var i = 0; i < 60 * 6; i++)
        {
            // Checked after each of 360 frames, so that even a brief third stack fails the test.
            Engine.RunFrames(1);
            Assert.True(wolf.buffs.Count(b => b is PoisonEffect) <= 2);
        }
        Assert.Null(Engine.ContentError);
    }

    [Fact]
    public void A_stun_from_the_console_freezes_the_enemy_with_sparks_over_its_head_then_lets_it_go()
    {
        Assert.True(Console.Run("Weapon effect: stun"));
        var wolf = PlaceWolf();
        Assert.True(Engine.RunUntil(() => Has<BashEffect>(wolf), 60 * 20));
        var stun = wolf.buffs.OfType<BashEffect>().Single();
        Assert.True(wolf.isBashed);
        Assert.Equal(0f, wolf.animator!.speed);
        Assert.True(Has<BashImmune>(wolf));
        Assert.True(stun.particleInstance is { IsAlive: true, ActiveSelf: true });
        Assert.Same(wolf.Transform, stun.particleInstance!.Transform.Parent);
        // Kept in a local so that the sparks can still be asked about once the stun has ended.
        var sparks = stun.particleInstance;
        Assert.True(Engine.RunUntil(() => !wolf.isBashed, 60 * 3));
        Assert.Equal(1f, wolf.animator.speed);
        // One more frame lets the removal of the sparks take effect before it is checked.
        Engine.RunFrames(1);
        Assert.False(sparks.IsAlive);
    }

    [Fact]
    public void Chain_lightning_from_the_console_strikes_stuns_and_draws_its_line_to_the_next_enemy()
    {
        Assert.True(Console.Run("Weapon effect: chain lightning"));
        var chain = Assert.IsType<Electro>(_hero.currentInstrumentItem!.modifier);
        var first = PlaceWolf();
        // The chain needs a second enemy to jump to.
        var second = PlaceWolf();
        var sawLine = false;
        var sawStun = false;
        // The stun and the line need not show on the same frame, so each flag stays set once seen
        // and the loop ends when both are, or after 2400 frames.
        for (var i = 0; i < 60 * 40 && !(sawLine && sawStun); i++)
        {
            Engine.RunFrames(1);
            sawStun |= Has<BashEffect>(first) || Has<BashEffect>(second);
            // Two points at the same place would draw nothing, so a line counts only when its ends
            // differ.
            sawLine |= chain.chain is { IsAlive: true, positionCount: 2 } line && line.GetPosition(0) != line.GetPosition(1);
        }
        Assert.True(sawStun, "no chain started in 40 s of fighting");
        Assert.True(sawLine, "the chain never drew its line");
        // A chain ends: the lightning and its line go.
        Assert.True(Engine.RunUntil(() => !chain.IsRunning, 60 * 2));
        Assert.Null(chain.chain);
    }

    [Fact]
    public void A_volley_from_the_console_sprays_embers_and_its_spent_effects_do_not_pile_up()
    {
        Assert.True(Console.Run("Weapon effect: multishot"));
        Assert.IsType<ShootingInstrument>(_hero.currentInstrument);
        var wolf = PlaceWolf();
        var volleys = 0;
        for (var i = 0; i < 60 * 20 && volleys == 0; i++)
        {
            Engine.RunFrames(1);
            // Matched by prefix, so anything added after the name does not matter.
            volleys = GameObject.FindObjectsOfType<ParticleSetter>().Count(s => s.Name.StartsWith("Fire Volley", StringComparison.Ordinal));
        }
        Assert.True(volleys > 0);
        Assert.True(Engine.RunUntil(() => wolf.Health < wolf.MaxHealth, 60 * 2));
        // Standing still, out of the fight: every spent volley goes.
        Assert.True(Console.Run("Remove placed enemies"));
        // With no enemy left no new volley should start, so 480 frames are enough for the count to
        // fall to zero.
        Engine.RunFrames(60 * 8);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<ParticleSetter>(), s => s.Name.StartsWith("Fire Volley", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two rows share one modifier type, so the type check cannot tell them apart; the
    /// checks by name further down do.
    /// </summary>
    [Theory]
    [InlineData("heal on crit", typeof(HealOnCritModifier))]
    [InlineData("katana buff", typeof(KatanaBuff))]
    [InlineData("stun immunity", typeof(EffectsDebugActions.EachHit))]
    [InlineData("poison stack", typeof(EffectsDebugActions.EachHit))]
    public void The_other_effects_ride_the_weapon_through_a_fight(string name, Type kind)
    {
        // Read before the effect goes on, as the baseline for the katana buff's check.
        var attack = _hero.GetStatValue(StatType.Attack);
        Assert.True(Console.Run("Weapon effect: " + name));
        Assert.IsType(kind, _hero.currentInstrumentItem!.modifier);
        Assert.Contains(_hero.currentInstrumentItem.modifier!, _hero.attackModifiers);
        var wolf = PlaceWolf(5);
        Assert.True(Engine.RunUntil(() => wolf.Health < wolf.MaxHealth, 60 * 20));
        if (name == "katana buff") Assert.True(_hero.GetStatValue(StatType.Attack) > attack);
        if (name == "poison stack") Assert.True(Engine.RunUntil(() => Has<PoisonEffect>(wolf), 60 * 5));
        if (name == "stun immunity") Assert.True(Engine.RunUntil(() => Has<BashImmune>(wolf), 60 * 5));
        Assert.True(Console.Run("Weapon effect: none"));
        Assert.Null(_hero.currentInstrumentItem.modifier);
        Assert.Empty(_hero.attackModifiers);
        Assert.Null(Engine.ContentError);
    }

    [Fact]
    public void Reaper_boots_leave_burning_puddles_in_a_fight_that_slow_the_enemy_and_give_its_speed_back()
    {
        var ability = _hero.burningPuddlesAbility!;
        Assert.True(Console.Run("Equip reaper boots"));
        var wolf = PlaceWolf();
        // Read before a puddle can touch the wolf, so it is the speed that must come back.
        var speed = wolf.stats.speed;
        Assert.True(Engine.RunUntil(() => ability.puddlesPool!.activeObjects.Any(p => p.GameObject.ActiveSelf), 60 * 20));
        var puddle = ability.puddlesPool!.activeObjects.First(p => p.GameObject.ActiveSelf);
        Assert.True(puddle.particleSystem!.isPlaying);
        Assert.True(Engine.RunUntil(() => wolf.stats.speed < speed, 60 * 20));
        // The wolf has to be standing in a puddle when the boots come off, so that its speed is
        // given back by the puddle's removal and not by its walking out.
        Assert.True(Engine.RunUntil(() => ability.puddlesPool.activeObjects.Any(p => p.enemiesInsideList.Contains(wolf)), 60));
        // The boots come off mid-fight: every puddle goes back to the pool and the wolf runs at its speed again.
        Assert.True(Console.Run("Take off reaper items"));
        Engine.RunFrames(2);
        Assert.Empty(ability.puddlesPool.activeObjects);
        Assert.Equal(speed, wolf.stats.speed);
        Assert.False(ability.IsApplying);
    }

    [Fact]
    public void Reaper_armor_sends_the_wolfs_bites_back_as_bullets()
    {
        _hero.immortality = false;
        // The large flat bonus lets the now mortal hero outlast the bites. Health is filled
        // afterwards, so that it takes in the raised maximum.
        _hero.PlayerStats.AddModifier(new StatModifier { statType = StatType.Health, value = 100000f, type = StatModType.Flat });
        _hero.currentHealth.Value = _hero.MaxHealth;
        var ability = _hero.damageReturnAbility!;
        Assert.True(Console.Run("Equip reaper armor"));
        Assert.True(Console.Run("Weapon effect: none"));
        // Bare-handed against a strong wolf: the wolf's own bites come back.
        var wolf = PlaceWolf(30);
        var sawBullet = false;
        for (var i = 0; i < 60 * 20 && !sawBullet; i++)
        {
            Engine.RunFrames(1);
            sawBullet = ability.bulletsPool!.activeObjects.Any(b => b.IsFlying);
        }
        Assert.True(sawBullet);
        Assert.True(Engine.RunUntil(() => wolf.Health < wolf.MaxHealth, 60 * 3));
    }

    [Fact]
    public void Reaper_wear_calls_up_the_ghost_on_a_miss_and_it_heals_the_hero()
    {
        _hero.immortality = false;
        // Evasion this high makes the wolf's strikes miss, which is what calls the ghost.
        _hero.PlayerStats.AddModifier(new StatModifier { statType = StatType.Evasion, value = 1e6f, type = StatModType.Flat });
        _hero.currentHealth.Value = 10f;
        // Taken right beside the setting of health to 10, because regeneration is counted from
        // that moment.
        var since = Engine.Time.GameTime;
        var ability = _hero.ghostEvasionAbility!;
        Assert.True(Console.Run("Equip reaper wear"));
        PlaceWolf(3);
        Assert.True(Engine.RunUntil(() => ability.ghostObject!.ActiveSelf, 60 * 20));
        // The ghost's 30 on top of what the training base's regeneration gave meanwhile.
        var regenerated = _hero.GetStatValue(StatType.Regen) * (Engine.Time.GameTime - since);
        // Within half a hundredth: rounding both to two places would split sums that differ only in float error.
        Assert.Equal(MathF.Min(10f + 30f + regenerated, _hero.MaxHealth), _hero.currentHealth.Value, 0.005f);
        // The ghost's animation ends it; the next miss calls it again.
        Assert.True(Engine.RunUntil(() => !ability.ghostObject!.ActiveSelf, 60 * 3));
        Assert.False(ability.IsApplying);
        Assert.True(Engine.RunUntil(() => ability.ghostObject!.ActiveSelf, 60 * 20));
    }

    [Fact]
    public void Reaper_gloves_raise_ghost_hands_round_the_hero_that_shoot_the_enemy()
    {
        var ability = _hero.ghostHandsAbility!;
        Assert.True(Console.Run("Equip reaper gloves"));
        // A fixed roll of 0 takes chance out and lets the gloves set off. It is set before the
        // wolf is placed, so the first roll of the fight already uses it.
        _hero.glovesRoll = () => 0f;
        var wolf = PlaceWolf();
        Assert.True(Engine.RunUntil(() => ability.IsApplying, 60 * 20));
        Assert.True(Engine.RunUntil(() => ability.hands.Count(h => h.GameObject.ActiveSelf) >= 2, 60 * 2));
        var shots = false;
        for (var i = 0; i < 60 * 3 && !shots; i++)
        {
            Engine.RunFrames(1);
            // A hand without a weapon or a pool yields null, which the comparison with true counts
            // as no shot.
            shots = ability.hands.Any(h => h.weapon?.bulletsPool?.activeObjects.Any(b => b.IsFlying) == true);
        }
        Assert.True(shots);
        // A roll of 1 keeps the gloves from setting off again, so the ability can run out; its
        // slots must then be free and its hands hidden.
        _hero.glovesRoll = () => 1f;
        Assert.True(Engine.RunUntil(() => !ability.IsApplying, 60 * 5));
        Assert.Empty(ability.busySlots);
        Assert.All(ability.hands, h => Assert.False(h.GameObject.ActiveSelf));
        Assert.True(wolf.Health < wolf.MaxHealth);
    }
}
