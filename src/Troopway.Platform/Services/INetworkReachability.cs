namespace Troopway.Platform.Services;

/// <summary>Source of the device's reported reachability; read on the main thread when the game needs it.</summary>
public interface INetworkReachability
{
    NetworkReachability Current { get; }
}
