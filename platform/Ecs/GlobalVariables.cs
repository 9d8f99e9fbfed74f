using System.Globalization;

namespace Dornak.Platform.Ecs;

/// <summary>
/// A shared value (flag, number, text...) that systems and components read and watch: a
/// configuration asset (<c>content/assets/NAME.asset.json</c>), so every reference to the same
/// name shares one value. With a <see cref="saveKey"/> the value is kept by the engine's
/// <see cref="IGlobalVariablePersistence"/> module (the game's persisted values) on every change and
/// read back from it when the asset loads; without that module it lasts for the run.
/// </summary>
public abstract class GlobalVariable : Asset
{
    /// <summary>The key the value is kept under; empty keeps it for the run only.</summary>
    [Authored] public string saveKey = "";

    public bool AutoSaves => !string.IsNullOrEmpty(saveKey);

    /// <summary>Raised after every change of the value.</summary>
    public event Action<GlobalVariable>? Changed;

    /// <summary>The value's text form.</summary>
    public abstract string Text { get; set; }

    private IGlobalVariablePersistence? Persistence =>
        AutoSaves && Engine.HasCurrent ? Engine.Current.GetModule<IGlobalVariablePersistence>() : null;

    protected void RaiseChanged()
    {
        Persistence?.Save(this);
        Changed?.Invoke(this);
    }

    protected internal override void OnLoaded()
    {
        Reset();
        ReadSaved();
    }

    /// <summary>Reads the kept value again (a restored save replaced it) and tells the watchers when it differs; keeps nothing itself.</summary>
    public void ReloadSaved()
    {
        var before = Text;
        Reset();
        ReadSaved();
        if (Text != before) NotifyChanged();
    }

    private void ReadSaved()
    {
        if (Persistence?.Load(this) is not { } text) return;
        try { SetFromText(text); }
        catch (FormatException) { Log.Warning($"Global variable '{Name}': saved text under '{saveKey}' is unreadable; the initial value is kept"); }
    }

    /// <summary>Tells the watchers of a value that changed without an assignment.</summary>
    private protected virtual void NotifyChanged() => Changed?.Invoke(this);

    /// <summary>Back to the authored initial value (without saving or raising).</summary>
    public abstract void Reset();
    protected abstract void SetFromText(string text);
}

/// <summary>A global variable of one value type.</summary>
public abstract class GlobalVariable<T> : GlobalVariable
{
    [Authored] public T initialValue = default!;
    private T _value = default!;

    /// <summary>Raised after every change, with the new value.</summary>
    public event Action<T>? ValueChanged;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            ValueChanged?.Invoke(value);
            RaiseChanged();
        }
    }

    public override string Text
    {
        get => Format(_value);
        set => Value = Parse(value);
    }

    private protected override void NotifyChanged()
    {
        ValueChanged?.Invoke(_value);
        base.NotifyChanged();
    }

    public override void Reset() => _value = initialValue;
    protected override void SetFromText(string text) => _value = Parse(text);

    protected abstract string Format(T value);
    /// <summary>Reads the text form; throws <see cref="FormatException"/> when it is not one.</summary>
    protected abstract T Parse(string text);
}

public sealed class BoolVariable : GlobalVariable<bool>
{
    // The persisted flag's form, so a kept flag reads the same wherever it is read.
    protected override string Format(bool value) => value ? "True" : "False";
    protected override bool Parse(string text) => text switch
    {
        "1" or "true" or "True" => true,
        "0" or "false" or "False" or "" => false,
        _ => throw new FormatException($"'{text}' is not a flag"),
    };
}

public sealed class IntVariable : GlobalVariable<int>
{
    protected override string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
    protected override int Parse(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

public sealed class FloatVariable : GlobalVariable<float>
{
    protected override string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);
    protected override float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}

public sealed class StringVariable : GlobalVariable<string>
{
    public StringVariable() => initialValue = "";
    protected override string Format(string value) => value ?? "";
    protected override string Parse(string text) => text;
}
