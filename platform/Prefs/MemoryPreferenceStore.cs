namespace Dornak.Platform;

/// <summary>A store that lives only in memory: tests and tools that must not touch disk.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public virtual int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public virtual float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public virtual string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public virtual void SetInt(string key, int value) => Values[key] = value;
    public virtual void SetFloat(string key, float value) => Values[key] = value;
    public virtual void SetString(string key, string value) => Values[key] = value ?? "";
    public virtual void SetText(string key, ReadOnlySpan<char> value)
    {
        // The same text again keeps the string it has.
        if (Values.TryGetValue(key, out var v) && v is string s && value.SequenceEqual(s)) SetString(key, s);
        else SetString(key, value.ToString());
    }
    public virtual bool HasKey(string key) => Values.ContainsKey(key);
    public virtual void DeleteKey(string key) => Values.Remove(key);
    public virtual void DeleteAll() => Values.Clear();
    public virtual void Flush() { }
}
