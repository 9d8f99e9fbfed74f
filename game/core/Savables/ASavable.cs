// The savables layer is the game's one way to the preference store.
#pragma warning disable RS0030
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Features.Savables;

/// <summary>
/// A persisted value: built from a storage key and a default, it reads the preference store on first
/// use, caches the value, and writes every assignment straight through to the store (whose end-of-frame
/// commit makes it durable). Unless <see cref="LocalOnly"/> is set its key is declared for the cloud copy
/// of the save. A cloud restore makes it read its key again.
/// </summary>
/// <remarks>Owners build their persisted values once, in their creation step, never per frame.</remarks>
public abstract class ASavable<T> : IReloadable
{
    /// <summary>The storage key, cleaned of the characters the cloud refuses.</summary>
    public readonly string name;
    protected T value;
    protected readonly T defaultValue;
    protected bool isInited;
    // True while ValueChanged runs for an assignment: a handler reading Value then gets the assigned
    // value, not the older text still in the store, which would also replace what gets written.
    private bool _assigning;

    protected ASavable(string key, T defaultValue)
    {
        name = ASavableUtils.FixSpecialChars(key ?? throw new ArgumentNullException(nameof(key)));
        value = defaultValue;
        this.defaultValue = defaultValue;
        SavableRegistry.Add(this);
    }

    /// <summary>Keeps the key out of every cloud declaration; set it before the first read or write.</summary>
    public bool LocalOnly { get; set; }
    public bool Cloud => !LocalOnly;

    // True while SetOften assigns: the write may wait for the store's cadence.
    private bool _often;

    /// <summary>
    /// Assigns as <see cref="Value"/> does, for a value rewritten nearly every frame (the hero's health as it
    /// regenerates): a frame whose only writes are such is made durable about once a second rather than at its end.
    /// Any other write in the frame, a flush or the quit makes it durable at once with the rest.
    /// </summary>
    public void SetOften(T v)
    {
        _often = true;
        try
        {
            Value = v;
        }
        finally
        {
            _often = false;
        }
    }

    /// <summary>Raised on every assignment, also of the same value, with the new value.</summary>
    public event Action<T>? ValueChanged;

    public virtual T Value
    {
        get
        {
            if (isInited || _assigning) return value;
            if (!TryLoadValue(out value)) value = Deserialize(Load());
            isInited = true;
            return value;
        }
        set
        {
            this.value = value;
            var outer = _assigning;
            _assigning = true;
            try
            {
                ValueChanged?.Invoke(value);
            }
            finally
            {
                _assigning = outer;
            }
            if (!TrySaveValue(this.value)) Save(TextOf(this.value));
        }
    }

    /// <summary>
    /// Writes <paramref name="v"/> to the store without making its text as a string, as <see cref="Save(string)"/>
    /// would write its text; false when the kind writes only through its text. Numbers rewritten often (the play
    /// time every second, counters at every kill) then cost nothing.
    /// </summary>
    protected virtual bool TrySaveValue(T v) => false;

    /// <summary>
    /// Reads the stored value (and queues the key's declaration) as <see cref="Load"/> and <see cref="Deserialize"/>
    /// would, without its text; false when the kind reads only through its text.
    /// </summary>
    protected virtual bool TryLoadValue(out T v)
    {
        v = default!;
        return false;
    }

    /// <summary>Writes a value's text given as characters, as <see cref="Save(string)"/> writes a text.</summary>
    protected void SaveText(ReadOnlySpan<char> text)
    {
        if (_often) Prefs.SetTextOften(name, text);
        else Prefs.SetText(name, text);
        if (Cloud) CloudVariables.DeclareString(name);
    }

    // The text of the value last written: assigning the same value again (every frame, for some owners)
    // writes the same text without formatting it anew.
    private bool _hasText;
    private T _textValue = default!;
    private string _text = "";

    private string TextOf(T v)
    {
        if (_hasText && SameValue(v, _textValue)) return _text;
        _text = Serialize(v);
        _textValue = v;
        _hasText = _text is not null;
        return _text!;
    }

    /// <summary>True when two values have the same text; kinds whose values can change in place (lists) never say so.</summary>
    protected virtual bool SameValue(T a, T b) => false;

    public T DefaultValue => defaultValue;

    /// <summary>Whether the store holds the key: something was written to it here, or brought by a restore.</summary>
    public bool IsStored => Prefs.HasKey(name);

    /// <summary>
    /// The value the store holds now, read again: for a reader of a key that values of other owners write too,
    /// where the cached value could be older than the store.
    /// </summary>
    public T ReadStored()
    {
        isInited = false;
        return Value;
    }

    protected abstract string Serialize(T v);
    protected abstract T Deserialize(string text);

    /// <summary>The default's text: what a key absent from the store reads as.</summary>
    protected string DefaultText => defaultValue is null ? "" : Serialize(defaultValue);

    protected virtual void Save(string text)
    {
        if (_often) Prefs.SetTextOften(name, text);
        else Prefs.SetString(name, text);
        if (Cloud) CloudVariables.DeclareString(name);
    }

    protected virtual string Load()
    {
        if (Cloud) CloudVariables.DeclareStringNextFrameInBatch(name);
        return Prefs.GetString(name, DefaultText);
    }

    void IReloadable.MarkUnread() => isInited = false;

    public override string ToString() => isInited ? $"{name} = {value}" : $"{name} (not read yet)";
}
