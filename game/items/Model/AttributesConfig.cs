using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The stat templates of equipment: per slot kind one main stat (<see cref="defaultStats"/>), whose value
/// follows the level, and per slot kind and class the extra attributes. An attribute whose <c>order</c> is
/// -1 keeps its base value whatever the rarity.
/// </summary>
public class AttributesConfig : Asset
{
    [Authored] public Attributes attributes = new();
    [Authored] public DefaultStats defaultStats = new();
}
