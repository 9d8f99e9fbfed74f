using System.Globalization;

namespace Dornak.Platform.Ecs;

/// <summary>
/// A shared value (flag, number, text...) that systems and components read and watch: a
/// configuration asset (<c>content/assets/NAME.asset.json</c>), so every reference to the same
/// name shares one value. With a <see cref="saveKey"/> the value saves itself to the preference
/// store on every change and is read back from it when the asset loads.
/// </summary>
public abstract class GlobalVariable : Asset
{
    /// <summary>The preference key the value is kept under; empty keeps it for the run only.</summary>
    [Authored] public string saveKey = "";

    public bool AutoSaves => !string.IsNullOrEmpty(saveKey);

    /// <summary>Raised after every change of the value.</summary>
    public event Action<GlobalVariable>? Changed;

    /// <summary>The value's text form (what is saved).</summary>
    public abstract string Text { get; set; }

    protected void RaiseChanged()
    {
        if (AutoSaves && Engine.HasCurrent && Engine.Current.GetModule<IPreferenceStore>() is { } store) store.SetString(saveKey, Text);
        Changed?.Invoke(this);
    }

    protected internal override void OnLoaded()
    {
        Reset();
        if (AutoSaves && Engine.HasCurrent && Engine.Current.GetModule<IPreferenceStore>() is { } store && store.HasKey(saveKey))
        {
            try { SetFromText(store.GetString(saveKey)); }
            catch (FormatException) { Log.Warning($"Global variable '{Name}': saved text under '{saveKey}' is unreadable; the initial value is kept"); }
        }
    }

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

    public override void Reset() => _value = initialValue;
    protected override void SetFromText(string text) => _value = Parse(text);

    protected abstract string Format(T value);
    /// <summary>Reads the text form; throws <see cref="FormatException"/> when it is not one.</summary>
    protected abstract T Parse(string text);
}

public sealed class BoolVariable : GlobalVariable<bool>
{
    protected override string Format(bool value) => value ? "1" : "0";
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
