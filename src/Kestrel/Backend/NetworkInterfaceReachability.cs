using System.Net.NetworkInformation;

namespace Kestrel.Backend;

/// <summary>Reachability from the machine's network interfaces.</summary>
/// <remarks>
/// An interface that is up and not a loopback or tunnel counts: a mobile broadband one as the carrier's data network,
/// any other as a local area network. Like a phone's report it says nothing about whether a server answers.
/// </remarks>
public sealed class NetworkInterfaceReachability : IReachabilitySource
{
    public static NetworkInterfaceReachability Instance { get; } = new();

    public NetworkReachability Current
    {
        get
        {
            NetworkInterface[] interfaces;
            try
            {
                interfaces = NetworkInterface.GetAllNetworkInterfaces();
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
            var best = NetworkReachability.NotReachable;
            foreach (var networkInterface in interfaces)
            {
                if (networkInterface.OperationalStatus != OperationalStatus.Up)
                    continue;
                switch (networkInterface.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        if (best == NetworkReachability.NotReachable)
                            best = NetworkReachability.ReachableViaCarrierDataNetwork;
                        break;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return best;
        }
    }
}
