/*
 * Tells how the network is reached; without an override, Device never reports
 * ViaCarrierDataNetwork.
 */
namespace ReflexRings.Engine;

public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}
