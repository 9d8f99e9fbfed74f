using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.Hero;

/// <summary>The hero as a combat target: its stats, the effects on it, and its damage intake.</summary>
public partial class Player
{
    /// <summary>Effects currently on the hero.</summary>
    public List<IModifier> buffs = new();

    /// <summary>The hero's stats; a hero without authored stats starts from the base table.</summary>
    public PlayerStats PlayerStats => playerStats ??= new PlayerStats();

    public IDamagable Damagable => this;
    public MeshRenderer? SkinnedMeshRenderer => GetComponent<MeshRenderer>();
    public Animator? Animator => GetComponent<Animator>();
    public IStateController? StateController => stateController;
    public IReadOnlyDictionary<StatType, Stat> Stats => PlayerStats.stats;
    public List<IModifier> Buffs => buffs;

    /// <summary>The hero's implementation hands itself to the effect.</summary>
    public void ApplyBuff(IModifier buffable) => buffable.Apply(this);
}
