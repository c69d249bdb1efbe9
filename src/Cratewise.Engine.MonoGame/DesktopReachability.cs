using System.Globalization;
using System.Net.NetworkInformation;
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// Network reachability from the machine's interfaces, looked at most every few seconds. On Linux the kernel's
/// own list of interfaces (<c>/sys/class/net</c>) is read directly: the framework's interface classes answer
/// the same question from the same files but load three libraries (about 0.7 MiB resident) for it.
/// </summary>
internal sealed class DesktopReachability
{
    /// <summary>Where Linux lists its network interfaces, one folder each.</summary>
    internal const string LinuxInterfaces = "/sys/class/net";

    // Hardware types from the kernel's if_arp.h.
    private const int LoopbackType = 772;
    private const int PppType = 512;
    private static readonly int[] TunnelTypes = [768, 769, 776, 778, 823];

    // Interface flags from the kernel's if.h.
    private const int FlagUp = 0x1;
    private const int FlagRunning = 0x40;

    private NetworkReachability last;
    private DateTime checkedAt = DateTime.MinValue;

    public NetworkReachability Current
    {
        get
        {
            if (DateTime.UtcNow - checkedAt > TimeSpan.FromSeconds(3))
            {
                last = OperatingSystem.IsLinux() && Directory.Exists(LinuxInterfaces) ? ProbeLinux(LinuxInterfaces) : Probe();
                checkedAt = DateTime.UtcNow;
            }

            return last;
        }
    }

    /// <summary>
    /// Reachability from a folder laid out as <c>/sys/class/net</c>: an interface counts when it is up ("up",
    /// or "unknown" with the kernel's up and running flags, as point-to-point links report) and is neither the
    /// loopback nor a tunnel. Only point-to-point and mobile broadband ("DEVTYPE=wwan") interfaces up means the
    /// carrier's data network; any other means the local network.
    /// </summary>
    internal static NetworkReachability ProbeLinux(string root)
    {
        var any = false;
        var allCarrier = true;
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(root))
            {
                var type = ReadNumber(folder, "type", NumberStyles.Integer);
                if (type is null or LoopbackType || TunnelTypes.Contains(type.Value) || !IsUp(folder))
                {
                    continue;
                }

                any = true;
                allCarrier &= type == PppType || ReadText(folder, "uevent")?.Split('\n').Contains("DEVTYPE=wwan") == true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NetworkReachability.NotReachable;
        }

        return !any ? NetworkReachability.NotReachable
            : allCarrier ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    private static bool IsUp(string folder)
    {
        switch (ReadText(folder, "operstate")?.Trim())
        {
            case "up":
                return true;
            case "unknown":
                var flags = ReadNumber(folder, "flags", NumberStyles.HexNumber);
                return flags is { } f && (f & (FlagUp | FlagRunning)) == (FlagUp | FlagRunning);
            default:
                return false;
        }
    }

    private static int? ReadNumber(string folder, string file, NumberStyles style)
    {
        var text = ReadText(folder, file)?.Trim();
        if (text is null)
        {
            return null;
        }

        if (style == NumberStyles.HexNumber && text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            text = text[2..];
        }

        return int.TryParse(text, style, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    private static string? ReadText(string folder, string file)
    {
        try
        {
            return File.ReadAllText(Path.Combine(folder, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An interface that went away while it was read, or a file the kernel does not give for it.
            return null;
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
