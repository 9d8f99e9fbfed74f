using System.Globalization;
using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// Poison on hit: each hit adds one <see cref="PoisonEffect"/> stack to the carrier while it carries fewer
/// than <see cref="count"/>; each stack ticks on its own.
/// </summary>
[ContentType]
public class Poison : IModifier
{
    public float damage = 5f;
    public float duration = 3f;
    public float tickTimer = 1f;
    public float count = 1f;
    /// <summary>The stack's particles (a template rooted by a <see cref="ParticleSetter"/>); the class effect of poison when empty.</summary>
    public Template? setter;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable buffable)
    {
        var stacks = 0;
        foreach (var b in buffable.Buffs)
            if (b.GetType() == typeof(PoisonEffect)) stacks++;
        if (!(count > stacks)) return;
        var look = setter ?? EffectVisuals.Config?.GetClassFx(ItemClassType.Poison);
        buffable.ApplyBuff(new PoisonEffect(damage, duration, tickTimer, look));
    }

    public virtual void Process(float deltaTime) { }
    public virtual void Remove(IBuffable buffable) { }

    public virtual Dictionary<string, string> GetParameterMap() => new()
    {
        ["damage"] = damage.Format(),
        ["duration"] = duration.Format(),
    };
}

/// <summary>One poison stack: <see cref="damage"/> poison damage every <see cref="tickTimer"/> seconds for <see cref="duration"/> seconds, with green particles on the carrier's figure.</summary>
public class PoisonEffect : IModifier
{
    public float duration;
    public IBuffable? buffable;
    public Template? particleSetter;
    public ParticleSetter? newParticles;
    public float damage;
    public float tickTimer;
    public float currentTick;

    public PoisonEffect(float damage, float duration, float tickTimer, Template? particleSetter)
    {
        this.damage = damage;
        this.duration = duration;
        this.tickTimer = tickTimer;
        this.particleSetter = particleSetter;
    }

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable target)
    {
        buffable = target;
        target.Buffs.Add(this);
        if (particleSetter is null || !target.Transform.IsAlive) return;
        var go = GameObject.Instantiate(particleSetter, target.Transform);
        newParticles = go.GetComponent<ParticleSetter>();
        if (EffectVisuals.Renderer(target) is { } renderer) newParticles?.Init(renderer);
    }

    public virtual void Process(float deltaTime)
    {
        duration -= deltaTime;
        currentTick += deltaTime;
        if (currentTick >= tickTimer)
        {
            buffable?.Damagable.ApplyDamage(damage, DamageType.Poison, null);
            currentTick -= tickTimer;
        }
        if (duration <= 0f && buffable is not null) Remove(buffable);
    }

    public virtual void Remove(IBuffable target)
    {
        target.Buffs.Remove(this);
        if (newParticles is { IsAlive: true } p) EngineObject.Destroy(p.GameObject);
        newParticles = null;
    }

    public virtual Dictionary<string, string> GetParameterMap() => new();
}

/// <summary>
/// A bonus to one of the hero's stats for as long as a katana is equipped, from the moment the buff is
/// applied until it is removed. Applying it again while it is on changes nothing, and the bonus is never
/// on the hero twice.
/// </summary>
[ContentType]
public class KatanaBuff : IModifier
{
    public StatModifier statModifier = new() { statType = StatType.Attack, value = 10f, type = StatModType.PercentAdd, sourceName = "KatanaBuff" };

    private Player? _hero;
    private Action<EquipableItem>? _onEquip, _onDequip;
    private bool _bonusOn;

    /// <summary>Between Apply and Remove.</summary>
    public bool IsActive => _hero is not null;
    /// <summary>The bonus is on the hero's stat now.</summary>
    public bool BonusOn => _bonusOn;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable buffable)
    {
        if (_hero is not null) return;
        if (Service<Player>.Get() is not { IsAlive: true } hero) return;
        _hero = hero;
        _onEquip ??= OnEquip;
        _onDequip ??= OnDequip;
        hero.OnEquip += _onEquip;
        hero.OnDequip += _onDequip;
        statModifier.source ??= this;
        CheckKatana(hero);
    }

    /// <summary>Grants the bonus when a katana is worn already.</summary>
    public void CheckKatana(Player hero)
    {
        if (hero.Inventory is not { } inventory) return;
        foreach (var item in inventory.eItems)
            if (item.itemClassType == ItemClassType.Katana && item.isEquiped) OnEquip(item);
    }

    public void OnEquip(EquipableItem item)
    {
        if (item.itemClassType != ItemClassType.Katana || _bonusOn || _hero is null) return;
        _hero.PlayerStats.AddModifier(statModifier);
        _bonusOn = true;
    }

    public void OnDequip(EquipableItem item)
    {
        if (item.itemClassType != ItemClassType.Katana || !_bonusOn || _hero is null) return;
        _hero.PlayerStats.RemoveModifier(statModifier);
        _bonusOn = false;
    }

    public virtual void Process(float deltaTime) { }

    public virtual void Remove(IBuffable buffable)
    {
        if (_hero is not { } hero) return;
        if (_onEquip is not null) hero.OnEquip -= _onEquip;
        if (_onDequip is not null) hero.OnDequip -= _onDequip;
        if (_bonusOn) hero.PlayerStats.RemoveModifier(statModifier);
        _bonusOn = false;
        _hero = null;
    }

    public virtual Dictionary<string, string> GetParameterMap() => new();
}

/// <summary>Holds the filter of every combat target; the effects run from their carriers, so it steps nothing.</summary>
public sealed class DebuffSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public EcsFilter? debuffs;

    public void Init(EcsSystems systems) => debuffs = systems.World.Filter<AttackTargetComponent>().End();

    public void Update(EcsSystems systems) { }
}
