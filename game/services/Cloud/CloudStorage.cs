using Dornak.Platform;

namespace Korvel.CloudSaves;

/// <summary>
/// The facade of cloud saves that the game calls and that owns their events. Persisted values listen
/// to <see cref="DataReloaded"/> and forget what they cached, so the next read sees the restored store.
/// Its operations never throw: failures are logged and reported as absent records or false.
/// </summary>
public sealed class CloudStorage
{
    /// <summary>The engine's facade: handlers subscribed in one game never hear another's restores.</summary>
    public static CloudStorage Instance => EngineState<Holder>.Current.Value;

    private sealed class Holder { public readonly CloudStorage Value = new(); }

    private CloudStorage() { }

    /// <summary>Raised after every restore attempt, whether it ran, stopped early or failed.</summary>
    public event Action? DataReloaded;

    /// <summary>Raised before every push, inside a save batch.</summary>
    public event Action? SaveRequested;

    internal void RaiseDataReloaded() => DataReloaded?.Invoke();

    /// <summary>The short records of the local copy and of the cloud; two absent records on any failure.</summary>
    public async Task<CloudStorageShortDiff<T>> FetchShortData<T>() where T : class
    {
        try
        {
            return await CloudDatabaseStorage.FetchShortData<T>();
        }
        catch (Exception e)
        {
            Log.Exception(e, "CloudStorage");
            return new CloudStorageShortDiff<T>(null, null);
        }
    }

    /// <summary>
    /// Replaces the declared local keys by the cloud copy. Nothing local changes unless the whole
    /// cloud copy was read; <see cref="DataReloaded"/> is raised afterwards in every case.
    /// </summary>
    /// <returns>True when the cloud copy was applied.</returns>
    public async Task<bool> OverrideLocalPrefsFromCloud<T>() where T : class
    {
        var applied = false;
        try
        {
            applied = await CloudDatabaseStorage.OverrideLocalPrefsFromCloud<T>();
        }
        catch (Exception e)
        {
            Log.Exception(e, "CloudStorage");
        }
        DataReloaded?.Invoke();
        return applied;
    }

    /// <summary>Uploads every declared key that holds a value with <paramref name="shortData"/>; true when the database accepted it.</summary>
    public async Task<bool> PushLocalPrefsToCloud<T>(T shortData) where T : class
    {
        try
        {
            using (new CloudVariables.SaveBatch())
                SaveRequested?.Invoke();
            return await CloudDatabaseStorage.PushLocalPrefsToCloud(shortData);
        }
        catch (Exception e)
        {
            Log.Exception(e, "CloudStorage");
            return false;
        }
    }
}
