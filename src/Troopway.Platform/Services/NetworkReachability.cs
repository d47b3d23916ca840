namespace Troopway.Platform.Services;

/// <summary>What the device says about its network, without proving that anything answers.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
