namespace Dornak.Platform.Services;

/// <summary>Reachability as the settings say ("network": "none", "carrier" or "wifi"); tests switch it.</summary>
public sealed class LocalNetwork : INetworkReachability
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;
}
