using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>
/// The ship, a service. The hero adds the ship's radius upgrades (named "Ship", for <c>EnemyAggroRadius</c>
/// and <c>AttackRadius</c>) together with a weapon's attack-radius modifiers; the ship fills
/// <see cref="modifiers"/> with its upgrades.
/// </summary>
public class Ship : Behaviour
{
    public const string ModifierName = "Ship";

    public readonly Dictionary<StatType, UpgradableStatModifier> modifiers = new();

    protected override void Awake() => Service<Ship>.Set(this);

    /// <summary>The ship's upgrade of that stat, when it has one.</summary>
    public UpgradableStatModifier? GetModifier(StatType type) => modifiers.TryGetValue(type, out var m) ? m : null;
}
