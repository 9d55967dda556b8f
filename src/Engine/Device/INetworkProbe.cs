using System.Net.NetworkInformation;

namespace Engine.Device;

/// <summary>Answers how the machine reaches the internet; tests replace it with a scripted one.</summary>
public interface INetworkProbe
{
    NetworkReachability Probe();
}

/// <summary>
/// Asks the operating system: an interface that is up, is not loopback or a tunnel, and has a default gateway
/// counts as a route out. Mobile broadband and PPP links are the carrier network; everything else is local.
/// </summary>
public sealed class OsNetworkProbe : INetworkProbe
{
    public NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (!HasGateway(nic)) continue;
                if (IsCarrier(nic)) best = best == NetworkReachability.NotReachable ? NetworkReachability.ReachableViaCarrierDataNetwork : best;
                else return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
            return best;
        }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        catch (PlatformNotSupportedException) { return NetworkReachability.NotReachable; }
    }

    static bool HasGateway(NetworkInterface nic)
    {
        foreach (var gateway in nic.GetIPProperties().GatewayAddresses)
        {
            var address = gateway.Address;
            if (address.Equals(System.Net.IPAddress.Any) || address.Equals(System.Net.IPAddress.IPv6Any)) continue;
            return true;
        }
        return false;
    }

    static bool IsCarrier(NetworkInterface nic) =>
        nic.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
        || nic.Name.StartsWith("wwan", StringComparison.Ordinal);
}

/// <summary>A probe that answers what a test sets.</summary>
public sealed class FixedNetworkProbe(NetworkReachability reachability) : INetworkProbe
{
    public NetworkReachability Reachability { get; set; } = reachability;
    public NetworkReachability Probe() => Reachability;
}
