using System.Globalization;
using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// The cone volley of a fire weapon: at most <see cref="count"/> enemies within <see cref="distance"/> and
/// <see cref="angle"/> degrees of the hero's forward each take <see cref="percent"/> of the hero's attack.
/// The weapon keeps the numbers in step with its rarity. The volley lands half a flight after the shot, in
/// unscaled time, and only shooting instruments fire it.
/// </summary>
public class Multishot : IModifier
{
    public int count;
    public float percent;
    public float distance;
    public float angle;
    public Template? particleSetter;

    public Multishot(int count, float percent, float distance, float angle, Template? particleSetter)
    {
        this.count = count;
        this.percent = percent;
        this.distance = distance;
        this.angle = angle;
        this.particleSetter = particleSetter;
    }

    public virtual void Attack(AInstrument currentInstrument, bool isCrit)
    {
        if (currentInstrument is not ShootingInstrument shooter) return;
        var delay = 0.5f;
        var look = particleSetter ?? EffectVisuals.Config?.GetClassFx(ItemClassType.Fire);
        if (look is not null && shooter.weapon is { } gun)
        {
            var muzzle = gun.bulletLocators.Count > 0 && gun.bulletLocators[0].spawnLocator is { IsAlive: true } m ? m : gun.Transform;
            var go = InstancingUtil.Instantiate(look, muzzle.Position, muzzle.Rotation);
            if (go.GetComponent<ParticleSetter>() is { } setter)
            {
                var last = 0f;
                foreach (var ps in setter.particleSystem)
                {
                    if (ps is null || !ps.IsAlive) continue;
                    ps.angle = angle;
                    var speed = ps.startSpeed.constant;
                    last = speed > 0f ? distance * 2.5f / speed : 0f;
                    ps.startLifetime = new MinMax(last);
                    ps.Play();
                }
                if (setter.particleSystem.Count > 0) delay = last * 0.5f;
            }
            EffectVisuals.ExpireAfterPlay(go);
        }
        Tweens.DelayedCall(delay, Volley, ignoreTimeScale: true);
    }

    /// <summary>The enemies within reach and inside the cone take their share; at most <see cref="count"/> of them, in query order.</summary>
    public void Volley()
    {
        if (Service<Player>.Get() is not { IsAlive: true } hero || hero.getEnemiesInRadius is not { } query) return;
        var share = hero.GetStatValue(StatType.Attack) * percent;
        var at = hero.Transform.Position;
        var forward = hero.Transform.Forward;
        var hit = 0;
        // The query answers in a list it reuses: the hits are taken first, then struck.
        var struck = new List<IDamagable>();
        foreach (var e in query(distance))
        {
            if (hit >= count) break;
            if (!e.IsAlive || !e.Has<AttackTargetComponent>()) continue;
            var record = e.Get<AttackTargetComponent>();
            var to = (record.transform is { IsAlive: true } t ? t.Position : record.position) - at;
            if (Weapon.AngleBetween(forward, to) > angle) continue;
            if (record.target is { } d) struck.Add(d);
            hit++;
        }
        foreach (var d in struck) d.ApplyDamage(share, DamageType.Normal, null);
    }

    public virtual void Apply(IBuffable buffable) { }
    public virtual void Process(float deltaTime) { }
    public virtual void Remove(IBuffable buffable) { }

    public virtual Dictionary<string, string> GetParameterMap() => new()
    {
        ["count"] = count.ToString(CultureInfo.InvariantCulture),
        ["percent"] = (percent * 100f).ToString("0.#", CultureInfo.InvariantCulture),
        ["angle"] = angle.ToString("0.#", CultureInfo.InvariantCulture),
    };

    public override string ToString() => "Multishot";
}
