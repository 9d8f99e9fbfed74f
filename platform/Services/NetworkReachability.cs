/*
 * Names the network states; the enum's default, zero, is NotReachable.
 */
namespace Dornak.Platform.Services;

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }
