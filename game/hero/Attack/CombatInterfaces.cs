using Dornak.Features.Equipment.Scripts;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Something that takes damage: the hero, enemies, resource nodes, destructible objects, the driven machine.</summary>
public interface IDamagable
{
    /// <summary>Takes the damage; <paramref name="source"/> is the attacker when one is known.</summary>
    void ApplyDamage(float damage, DamageType damageType, IDamagable? source);
}

/// <summary>A combat target that attack effects can ride on: the hero, enemies, pets, the driven machine.</summary>
public interface IBuffable
{
    IDamagable Damagable { get; }
    Transform Transform { get; }
    /// <summary>The renderer effects tint or attach to; may be absent.</summary>
    MeshRenderer? SkinnedMeshRenderer { get; }
    Animator? Animator { get; }
    IStateController? StateController { get; }
    IReadOnlyDictionary<StatType, Stat> Stats { get; }
    /// <summary>The effects currently on the object.</summary>
    List<IModifier> Buffs { get; }
    /// <summary>Puts an effect onto the object.</summary>
    void ApplyBuff(IModifier buffable);
}

/// <summary>An attack effect: it rides on the holder's attacks or sits on a target for a while.</summary>
public interface IModifier
{
    /// <summary>The holder has just attacked with <paramref name="currentInstrument"/>.</summary>
    void Attack(AInstrument currentInstrument, bool isCrit);
    /// <summary>Put the effect onto a carrier (called by the carrier's <see cref="IBuffable.ApplyBuff"/>).</summary>
    void Apply(IBuffable buffable);
    /// <summary>Advance by one frame.</summary>
    void Process(float deltaTime);
    /// <summary>Take the effect off a carrier.</summary>
    void Remove(IBuffable buffable);
    /// <summary>The effect's parameters, formatted, keyed by the style variables of its description.</summary>
    Dictionary<string, string> GetParameterMap();
}
