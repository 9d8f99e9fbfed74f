// The cloud layer keeps the cloud copy in step with the preference store, so it reaches the store itself.
#pragma warning disable RS0030
using Dornak.Platform;

namespace Korvel.CloudSaves;

/// <summary>
/// The preference store with cloud declaration, for code that does not use persisted values: a get
/// queues its key for the next declaration batch before it reads, a set declares its key at once after
/// it writes. Nothing here flushes the store except <see cref="Save"/>.
/// </summary>
public static class CloudPrefs
{
    /// <summary>Flushes the preference store to disk, with the key lists changed this frame.</summary>
    public static void Save()
    {
        CloudVariables.SaveChangedDefinition();
        Prefs.Save();
    }

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static int GetInt(string key, int defaultValue)
    {
        CloudVariables.DeclareIntNextFrameInBatch(key);
        return Prefs.GetInt(key, defaultValue);
    }

    public static float GetFloat(string key, float defaultValue)
    {
        CloudVariables.DeclareFloatNextFrameInBatch(key);
        return Prefs.GetFloat(key, defaultValue);
    }

    public static string GetString(string key, string defaultValue)
    {
        CloudVariables.DeclareStringNextFrameInBatch(key);
        return Prefs.GetString(key, defaultValue);
    }

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        CloudVariables.DeclareInt(key);
    }

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        CloudVariables.DeclareFloat(key);
    }

    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        CloudVariables.DeclareString(key);
    }
}
