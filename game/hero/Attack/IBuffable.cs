using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.Attack.Scripts;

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
