/*
 * Runs one poison stack on a carrier: Apply records the carrier and joins its Buffs list, Process
 * deals the timed damage, and Remove takes out the stack and its particles. Without a prior Apply
 * the timers run but no damage lands. Expiry calls Remove from inside Process, so Buffs shrinks
 * during that call.
 */
using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>One poison stack: <see cref="damage"/> poison damage every <see cref="tickTimer"/> seconds for <see cref="duration"/> seconds, with green particles on the carrier's figure.</summary>
public class PoisonEffect : IModifier
{
    /// <summary>
    /// Holds the seconds left, since Process counts it down.
    /// </summary>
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
        // Joins the list before the visual checks, so a stack without particles is still listed.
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
            // Subtracting keeps the overshoot: 1.05 with a 1 second tick leaves 0.05. One call
            // deals at most one tick.
            currentTick -= tickTimer;
        }
        // Checked after the tick, so damage due in the last frame still lands.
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
