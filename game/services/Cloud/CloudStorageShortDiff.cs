namespace Korvel.CloudSaves;

/// <summary>The short save record of this device's copy and of the cloud copy; either may be absent.</summary>
public sealed class CloudStorageShortDiff<T> where T : class
{
    public CloudStorageShortDiff(T? local, T? cloud)
    {
        Local = local;
        Cloud = cloud;
    }

    public T? Local { get; }
    public T? Cloud { get; }
}
