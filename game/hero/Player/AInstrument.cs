using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// What the hero holds: a melee weapon, a gun or a gathering tool. The hit computation comes with the
/// instruments themselves; attack effects already receive the instrument an attack was made with.
/// </summary>
public abstract class AInstrument : Behaviour
{
}
