using System.Net.NetworkInformation;

namespace Troopway.Platform.Services;

/// <summary>
/// Reachability as the operating system reports it: any running, non-loopback interface counts as a local network,
/// a cellular-looking one (ppp, wwan) as carrier data. It proves nothing: a connection check must follow when it matters.
/// </summary>
public sealed class SystemNetworkReachability : INetworkReachability
{
    public NetworkReachability Current
    {
        get
        {
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
                var best = NetworkReachability.NotReachable;
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    var kind = nic.NetworkInterfaceType;
                    if (kind is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    if (kind is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                    {
                        if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                        continue;
                    }
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
                return best;
            }
            catch (NetworkInformationException e)
            {
                Log.Warning($"network reachability could not be read: {e.Message}");
                return NetworkReachability.NotReachable;
            }
        }
    }
}
