using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Utils;

/// <summary>How a modifier folds into a stat; stored by number in configuration assets.</summary>
public enum StatModType
{
    Flat = 0,
    PercentAdd = 1,
    PercentMult = 2,
}

/// <summary>One typed contribution to a stat from a source.</summary>
/// <remarks>Only the form the balance formulas build so far; the stat fold and the levelled kind come with the stats.</remarks>
public class StatModifier
{
    public string name = "";
    public float value;
    public float baseValue;
    public StatModType type;
    public int order;
    public string suffix = "";
    public object? source;
    public StatType statType;
    public string sourceName = "";

    public StatModifier() { }

    public StatModifier(StatType statType, float value, StatModType type, object? source)
    {
        this.statType = statType;
        this.value = value;
        this.type = type;
        this.source = source;
        order = (int)type;
    }
}
