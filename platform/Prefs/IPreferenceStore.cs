namespace Dornak.Platform;

/// <summary>
/// The key-value preference store: integers, floats and texts. Reads and writes are in memory;
/// durable stores commit a frame's writes at the end of that frame, and at flush and quit.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    /// <summary>
    /// <see cref="SetString"/> from characters: a store that keeps them in a buffer of its own makes the
    /// string only when it is read, so a value rewritten often (a number saved every second) costs nothing.
    /// </summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes everything pending to durable storage now.</summary>
    void Flush();
    /// <summary>
    /// <see cref="SetText"/> for a value rewritten nearly every frame (the hero's health as it regenerates). A durable
    /// store may keep a frame whose only changes are such writes waiting for a while rather than commit it at the frame's
    /// end; any other write, a deletion, a flush and the quit commit it at once with the rest. A process killed mid-game
    /// can so lose up to that while of such writes, never any other.
    /// </summary>
    void SetTextOften(string key, ReadOnlySpan<char> value) => SetText(key, value);
}

/// <summary>Static access to the current engine's preference store, the way game code reads it.</summary>
public static class Prefs
{
    public static IPreferenceStore Store => Engine.Current.GetModule<IPreferenceStore>()
        ?? throw new InvalidOperationException("No preference store is installed");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetText(string key, ReadOnlySpan<char> value) => Store.SetText(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Flush();
    public static void SetTextOften(string key, ReadOnlySpan<char> value) => Store.SetTextOften(key, value);
}
