/*
 * Exposes network reachability as a get-only value, so callers cannot set it.
 */
namespace Dornak.Platform.Services;

public interface INetworkReachability
{
    NetworkReachability Reachability { get; }
}
