namespace Troopway.Platform.Services;

/// <summary>A reachability that says what it is told: tests, and a device setting that forces the connection check.</summary>
public sealed class FixedNetworkReachability : INetworkReachability
{
    public FixedNetworkReachability(NetworkReachability value) => Current = value;

    public NetworkReachability Current { get; set; }
}
