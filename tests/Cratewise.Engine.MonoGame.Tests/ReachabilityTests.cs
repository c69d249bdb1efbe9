/*
 * Checks how DesktopReachability.ProbeLinux turns a directory of network interfaces into a
 * reachability value. The theory writes a fake tree with one folder per interface, holding the
 * files type, operstate, flags and uevent, and passes its root to the probe, so the machine's real
 * network plays no part. The second test passes a path that does not exist. The temporary tree is
 * deleted even when the assertion fails.
 */
using Cratewise.Engine.Platform;

namespace Cratewise.Engine.MonoGame.Tests;

public sealed class ReachabilityTests
{
    // Each interface: name, hardware type, operational state, flags, extra uevent line ("" for none).
    [Theory]
    [InlineData(NetworkReachability.NotReachable, "lo 772 unknown 0x49 ")]
    [InlineData(NetworkReachability.NotReachable, "lo 772 unknown 0x49 ", "eth0 1 down 0x1003 ", "ifb0 1 down 0x82 ")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "lo 772 unknown 0x49 ", "eth0 1 up 0x1003 ")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "wlan0 1 up 0x1003 DEVTYPE=wlan", "ppp0 512 unknown 0x10d1 ")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "lo 772 unknown 0x49 ", "ppp0 512 unknown 0x10d1 ")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "wwan0 65534 up 0x1091 DEVTYPE=wwan", "eth0 1 dormant 0x1003 ")]
    [InlineData(NetworkReachability.NotReachable, "ppp0 512 unknown 0x1090 ", "tun0 65534 unknown 0x1091 DEVTYPE=wwan")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "tun0 65534 unknown 0x10d1 ", "wwan0 65534 up 0x1091 DEVTYPE=wwanx")]
    [InlineData(NetworkReachability.NotReachable, "sit0 776 up 0x1 ", "gre0 778 up 0x1 ", "odd ? up 0x1 ")]
    public void TheKernelsInterfaceListGivesTheReachability(NetworkReachability expected, params string[] interfaces)
    {
        var root = Directory.CreateTempSubdirectory("net").FullName;
        try
        {
            foreach (var line in interfaces)
            {
                // The split must give five parts. An entry with no extra uevent line therefore
                // ends in a space: "lo 772 unknown 0x49 " yields an empty fifth part, and without
                // that space parts[4] would throw.
                var parts = line.Split(' ');
                var folder = Directory.CreateDirectory(Path.Combine(root, parts[0])).FullName;
                File.WriteAllText(Path.Combine(folder, "type"), parts[1] + "\n");
                File.WriteAllText(Path.Combine(folder, "operstate"), parts[2] + "\n");
                File.WriteAllText(Path.Combine(folder, "flags"), parts[3] + "\n");
                // For an empty fifth part this writes the INTERFACE line followed by a blank line,
                // so the probe also meets a uevent file without DEVTYPE.
                File.WriteAllText(Path.Combine(folder, "uevent"), "INTERFACE=" + parts[0] + "\n" + parts[4] + "\n");
            }

            Assert.Equal(expected, DesktopReachability.ProbeLinux(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AMissingListMeansNotReachable() =>
        Assert.Equal(NetworkReachability.NotReachable, DesktopReachability.ProbeLinux(Path.Combine(Path.GetTempPath(), "no-such-net-" + Guid.NewGuid())));
}
