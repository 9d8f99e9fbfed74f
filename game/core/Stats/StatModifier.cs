using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Utils;

/// <summary>
/// One typed contribution to a stat from a source (an item, a building, a buff...). A modifier built with
/// a level formula follows its owner's level through <see cref="UpdateValue(int)"/>.
/// </summary>
public class StatModifier : IStatModifier
{
    public string name = "";
    public float value;
    /// <summary>A base figure owners may use in their level formulas; the modifier itself never reads it.</summary>
    public float baseValue;
    public StatModType type;
    /// <summary>Not used by the stat; owners of configured templates may interpret it.</summary>
    public int order;
    public string suffix = "";
    public object? source;
    public StatType statType;
    public Func<int, float>? getValue;
    public string sourceName = "";

    public StatModifier() { }

    /// <summary>A copy of the other modifier's data, without its level formula and with a notice of its own.</summary>
    public StatModifier(StatModifier other)
    {
        name = other.name;
        value = other.value;
        baseValue = other.baseValue;
        type = other.type;
        order = other.order;
        suffix = other.suffix;
        source = other.source;
        statType = other.statType;
        sourceName = other.sourceName;
    }

    public StatModifier(StatModifier other, Func<int, float> getValue) : this(other) => this.getValue = getValue;

    public StatModifier(StatModifier other, string sourceName, Func<int, float> getValue) : this(other, getValue) => this.sourceName = sourceName;

    public StatModifier(string name, StatType statType, float value, StatModType type, int order, string suffix, object? source)
    {
        this.name = name;
        this.statType = statType;
        this.value = value;
        this.type = type;
        this.order = order;
        this.suffix = suffix;
        this.source = source;
    }

    public StatModifier(string name, string sourceName, StatType statType, float value, StatModType type, string suffix, object? source)
        : this(name, statType, value, type, (int)type, suffix, source) => this.sourceName = sourceName;

    public StatModifier(StatType statType, float value, StatModType type, object? source)
        : this("", statType, value, type, (int)type, "", source) { }

    public StatModifier(string name, StatType statType, float value, StatModType type)
        : this(name, statType, value, type, (int)type, "", null) { }

    public StatModifier(string name, string sourceName, StatType statType, float value, StatModType type)
        : this(name, statType, value, type) => this.sourceName = sourceName;

    /// <summary>Starts with one empty handler, so raising it never finds it empty (subscription is lock-free).</summary>
    public event Action onUpdateValue = static () => { };

    public virtual StatType StatType => statType;
    public virtual StatModType Type => type;
    public virtual float Value => value;
    public virtual object? Source => source;
    public virtual string SourceName => sourceName;

    /// <summary>The value one level above <paramref name="level"/>; only modifiers with a level formula are asked.</summary>
    public virtual float GetNextLevelValue(int level) => Formula(level + 1);

    public virtual void SetValue(float newValue)
    {
        value = newValue;
        RaiseUpdateValue();
    }

    public virtual void UpdateValue(int level)
    {
        value = Formula(level);
        RaiseUpdateValue();
    }

    protected void RaiseUpdateValue() => onUpdateValue?.Invoke();

    private float Formula(int level) =>
        (getValue ?? throw new InvalidOperationException($"Stat modifier '{name}' ({statType}) has no level formula"))(level);

    /// <summary>The compact value text and suffix, with a "+" before a positive value (a negative one carries its minus).</summary>
    public override string ToString() => (value > 0f ? "+" : "") + value.Format() + suffix;
}
