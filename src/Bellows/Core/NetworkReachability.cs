/*
 * Names the connection states: none, carrier data or local network.
 */
namespace Bellows;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
