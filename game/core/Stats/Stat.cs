using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Utils;

/// <summary>
/// One numeric property (the hero's attack, a mine's income...) folded from a base and typed modifiers:
/// (base + flats) × (1 + each run of consecutive percent additions / 100) × each (1 + percent multiplier / 100),
/// in single precision step by step, then rounded to 4 decimals with ties to even. The value is cached;
/// every change of the modifier list or of a held modifier's value recomputes it and raises <see cref="OnValueUpdate"/>.
/// </summary>
public class Stat
{
    public string name;
    public StatType statType;
    /// <summary>Owners may assign it directly; it counts from the next recomputation.</summary>
    public float baseValue;
    public float value;
    private Action<float>? _onValueUpdate = static _ => { };
    private readonly List<IStatModifier> statModifiers = new();
    public bool isDirty;
    public string suffix = "";
    public bool showed;
    private readonly Action _recalculate;

    public Stat(string name, StatType statType, bool showed) : this(name, statType, 0f, "", showed) { }

    public Stat(string name, StatType statType, float baseValue, bool showed) : this(name, statType, baseValue, "", showed) { }

    public Stat(string name, StatType statType, float baseValue, string suffix, bool showed)
    {
        this.name = name;
        this.statType = statType;
        this.baseValue = baseValue;
        this.suffix = suffix;
        this.showed = showed;
        isDirty = true;
        _recalculate = CalculateFinalValue;
    }

    /// <summary>The final value; a dirty stat clears its flag and recomputes first.</summary>
    public float Value
    {
        get
        {
            if (isDirty)
            {
                isDirty = false;
                CalculateFinalValue();
            }
            return value;
        }
    }

    /// <summary>The value as a fraction, for stats that hold a whole percent (crit chance, splash).</summary>
    public float GetPercentValue() => Value * 0.01f;

    public bool Showed => showed;
    public IReadOnlyList<IStatModifier> StatModifiers => statModifiers;

    /// <summary>Raised with the new value after every recomputation (lock-free subscription).</summary>
    public event Action<float> OnValueUpdate
    {
        add
        {
            Action<float>? current, next;
            do
            {
                current = Volatile.Read(ref _onValueUpdate);
                next = (Action<float>?)Delegate.Combine(current, value);
            } while (Interlocked.CompareExchange(ref _onValueUpdate, next, current) != current);
        }
        remove
        {
            Action<float>? current, next;
            do
            {
                current = Volatile.Read(ref _onValueUpdate);
                next = (Action<float>?)Delegate.Remove(current, value);
            } while (Interlocked.CompareExchange(ref _onValueUpdate, next, current) != current);
        }
    }

    public void AddModifier(IStatModifier mod)
    {
        statModifiers.Add(mod);
        isDirty = true;
        SortByType();
        CalculateFinalValue();
        mod.onUpdateValue += _recalculate;
    }

    public void RemoveModifier(IStatModifier mod)
    {
        isDirty = true;
        for (var i = 0; i < statModifiers.Count; i++)
        {
            if (!ReferenceEquals(statModifiers[i], mod)) continue;
            statModifiers.RemoveAt(i);
            break;
        }
        CalculateFinalValue();
        mod.onUpdateValue -= _recalculate;
    }

    /// <summary>Removes every modifier owned by <paramref name="source"/> (by identity); true when any was removed.</summary>
    public bool RemoveAllModifiersFromSource(object source)
    {
        var removed = false;
        for (var i = statModifiers.Count - 1; i >= 0; i--)
        {
            var mod = statModifiers[i];
            if (!ReferenceEquals(mod.Source, source)) continue;
            isDirty = true;
            statModifiers.RemoveAt(i);
            mod.onUpdateValue -= _recalculate;
            removed = true;
        }
        if (removed) CalculateFinalValue();
        return removed;
    }

    public void RemoveAllModifiers()
    {
        if (statModifiers.Count > 0) isDirty = true;
        foreach (var mod in statModifiers) mod.onUpdateValue -= _recalculate;
        statModifiers.Clear();
        CalculateFinalValue();
    }

    /// <summary>Drops every handler of <see cref="OnValueUpdate"/>; later recomputations announce nothing.</summary>
    public void RemoveSubscriptions() => Volatile.Write(ref _onValueUpdate, null);

    /// <summary>Orders modifiers by type only; their <c>order</c> plays no part.</summary>
    public static int CompareModifierOrder(IStatModifier a, IStatModifier b) =>
        a.Type < b.Type ? -1 : a.Type > b.Type ? 1 : 0;

    // A stable insertion sort: the list is short and nearly sorted, and it allocates nothing.
    private void SortByType()
    {
        for (var i = 1; i < statModifiers.Count; i++)
        {
            var mod = statModifiers[i];
            var j = i - 1;
            while (j >= 0 && CompareModifierOrder(statModifiers[j], mod) > 0)
            {
                statModifiers[j + 1] = statModifiers[j];
                j--;
            }
            statModifiers[j + 1] = mod;
        }
    }

    private void CalculateFinalValue()
    {
        value = Fold(baseValue, statModifiers);
        Volatile.Read(ref _onValueUpdate)?.Invoke(value);
    }

    /// <summary>The fold of a base and a type-sorted modifier list, rounded to 4 decimals half to even.</summary>
    internal static float Fold(float baseValue, IReadOnlyList<IStatModifier> modifiers)
    {
        var v = baseValue;
        var sum = 0f;
        for (var i = 0; i < modifiers.Count; i++)
        {
            var mod = modifiers[i];
            switch (mod.Type)
            {
                case StatModType.Flat:
                    v += mod.Value;
                    break;
                case StatModType.PercentAdd:
                    sum += mod.Value;
                    if (i + 1 >= modifiers.Count || modifiers[i + 1].Type != StatModType.PercentAdd)
                    {
                        v *= sum * 0.01f + 1f;
                        sum = 0f;
                    }
                    break;
                case StatModType.PercentMult:
                    v *= mod.Value * 0.01f + 1f;
                    break;
            }
        }
        return (float)Math.Round((double)v, 4, MidpointRounding.ToEven);
    }

    public override string ToString()
    {
        if (isDirty)
        {
            isDirty = false;
            CalculateFinalValue();
        }
        return value.Format() + suffix;
    }
}
