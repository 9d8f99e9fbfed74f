namespace Korvel.CloudSaves;

/// <summary>
/// The facade of cloud saves that owns their events. Persisted values listen to
/// <see cref="DataReloaded"/> and forget what they cached, so the next read sees the restored store.
/// </summary>
public sealed class CloudStorage
{
    public static CloudStorage Instance { get; } = new();

    private CloudStorage() { }

    /// <summary>Raised after every restore attempt, whether it ran, stopped early or failed.</summary>
    public event Action? DataReloaded;

    internal void RaiseDataReloaded() => DataReloaded?.Invoke();
}
