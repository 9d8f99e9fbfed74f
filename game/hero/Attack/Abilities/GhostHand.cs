using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>
/// One ghost hand: a figure with a gun that its animation makes shoot once ("Shoot") and then go ("End").
/// What its bullet strikes takes a full hit of the hero's instrument.
/// </summary>
public sealed class GhostHand : Behaviour
{
    [Authored] public AbilitiesAnimatorCallbackHandler? callbackHandler;
    [Authored] public Weapon? weapon;
    public Entity targetEntity;
    public float damage;
    public Player? player;
    private Action<GameObject, float>? _onArrival;

    public void Setup(Entity target, float damage, int index)
    {
        targetEntity = target;
        this.damage = damage;
        callbackHandler?.SetIndex(index);
    }

    /// <summary>Fires at the target when it is still there; true when a bullet left.</summary>
    public bool Fire()
    {
        if (weapon is null || !targetEntity.IsAlive || !targetEntity.Has<AttackTargetComponent>()) return false;
        var t = targetEntity.Get<AttackTargetComponent>().transform;
        if (t is null || !t.IsAlive) return false;
        _onArrival ??= WeaponShoot;
        return weapon.Attack(t, damage, _onArrival, 0, 0f, true);
    }

    /// <summary>The bullet arrived: the hero's instrument strikes the struck object's entity with the hand's damage.</summary>
    public void WeaponShoot(GameObject struck, float hitDamage)
    {
        if (struck is null || !struck.IsAlive || !struck.TryGetEntity(out var e)) return;
        if (player?.currentInstrument is { IsAlive: true } instrument) instrument.BaseAttack(e, hitDamage, out _);
        else if (e.IsAlive && e.Has<AttackTargetComponent>()) e.Get<AttackTargetComponent>().target?.ApplyDamage(hitDamage, DamageType.Normal, null);
    }
}
