using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// A stun: the enemy stands still with its animation frozen for <see cref="duration"/> seconds, with the
/// stun's particles over its head; it brings a <see cref="BashImmune"/> that keeps a new stun off for 3 s
/// from the start of this one. The stun reads and writes enemy data, so on any other carrier it does nothing.
/// </summary>
public class BashEffect : IModifier
{
    public const float ImmunitySeconds = 3f;

    public float duration;
    public IBuffable? buffable;
    public GameObject? particles;
    public GameObject? particleInstance;

    public BashEffect(float duration, GameObject? particles)
    {
        this.duration = duration;
        this.particles = particles;
    }

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable target)
    {
        if (target is not Enemy enemy || !enemy.IsAlive) return;
        // A body on its way out stays down: the idle switch would stand it up again.
        if (enemy.IsDead || enemy.StateController?.CurrentState == StateType.Death) return;
        foreach (var b in target.Buffs)
            if (b.GetType() == typeof(BashImmune)) return;
        target.ApplyBuff(new BashImmune(ImmunitySeconds));
        target.StateController?.ChangeState(StateType.Idle);
        var (_, size) = EffectVisuals.Bounds(target);
        buffable = target;
        if (particles is { IsAlive: true } original)
        {
            var t = target.Transform;
            var at = t.Position + Vector3.UnitY * (size.Y * 0.9f + 1f);
            particleInstance = GameObject.Instantiate(original, at, MathUtil.Euler(-90f, 0f, 0f), t);
            particleInstance.SetActive(true);
            particleInstance.Transform.LocalScale = new Vector3(MathF.Max((size.X + size.Z) / 2f, 1.3f) * 0.3f);
            // The copy lives as long as the stun; a timer copied along from a one-shot original must not cut it short.
            if (particleInstance.GetComponent<TimedDestroy>() is { } timer) Component.Destroy(timer);
        }
        target.Buffs.Add(this);
        if (target.Animator is { } animator) animator.speed = 0f;
        enemy.isBashed = true;
    }

    public virtual void Process(float deltaTime)
    {
        duration -= Time.DeltaTime;
        if (duration <= 0f && buffable is not null) Remove(buffable);
    }

    public virtual void Remove(IBuffable target)
    {
        if (target.Animator is { } animator) animator.speed = 1f;
        if (target is Enemy enemy) enemy.isBashed = false;
        if (particleInstance is { IsAlive: true } p) EngineObject.Destroy(p);
        particleInstance = null;
        target.Buffs.Remove(this);
    }

    public virtual Dictionary<string, string> GetParameterMap() => new();
}
