/*
 * Tells having no network, the default value, from two connected states.
 */
namespace Brakmoor.Platform.Services;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
