using System.Net.NetworkInformation;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.MonoGame;

/// <summary>Network reachability from the machine's interfaces, looked at most every few seconds.</summary>
internal sealed class DesktopReachability
{
    private NetworkReachability last;
    private DateTime checkedAt = DateTime.MinValue;

    public NetworkReachability Current
    {
        get
        {
            if (DateTime.UtcNow - checkedAt > TimeSpan.FromSeconds(3))
            {
                last = Probe();
                checkedAt = DateTime.UtcNow;
            }

            return last;
        }
    }

    private static NetworkReachability Probe()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
            {
                return NetworkReachability.NotReachable;
            }

            var up = NetworkInterface.GetAllNetworkInterfaces()
                .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                .ToList();
            if (up.Count == 0)
            {
                return NetworkReachability.NotReachable;
            }

            return up.All(n => n.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                ? NetworkReachability.ReachableViaCarrierDataNetwork
                : NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
