using Dornak.Features.Hero;
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One mining goal of a tool: the mined amount that reaches it and the bonus it gives.</summary>
public sealed class Goal
{
    /// <summary>Once reached, the bonus stays whether or not the tool is equipped.</summary>
    public bool passive;
    /// <summary>The bonus is in the hero's stats now.</summary>
    public bool added;
    /// <summary>The mined amount that reaches it.</summary>
    public float goal;
    public StatModifier statModifier = new();
    /// <summary>The stats the bonus was added to.</summary>
    internal PlayerStats? addedTo;
}
