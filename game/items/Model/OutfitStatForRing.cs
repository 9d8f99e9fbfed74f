using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One row of the outfit ring stats: its value at power 0 and at power 100, growing geometrically between.</summary>
public sealed class OutfitStatForRing
{
    // 115 / 15 as the single-precision number the growth is measured against.
    private const float LogBase = 7.666666507720947f;

    public StatType statType;
    public StatModType statModType;
    public string suffix;
    public float baseValue;
    public float maxValue;

    public OutfitStatForRing(StatType statType, StatModType statModType, string suffix, float baseValue, float maxValue)
    {
        this.statType = statType;
        this.statModType = statModType;
        this.suffix = suffix;
        this.baseValue = baseValue;
        this.maxValue = maxValue;
    }

    /// <summary>The row's value at power <paramref name="ringValue"/>.</summary>
    public float GetPower(float ringValue)
    {
        var p = MathF.Log(maxValue / baseValue) / MathF.Log(LogBase);
        return baseValue * MathF.Pow((ringValue + 15f) / 15f, p);
    }
}
