using System.Diagnostics;

namespace Cratewise.WindowTests;

/// <summary>
/// A test that needs a small disk of its own: it runs where the machine lets the tests mount a tmpfs (as root) and
/// is reported skipped, with the reason, where it does not.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FactWhenATmpfsMountsAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public FactWhenATmpfsMountsAttribute()
    {
        if (WhyNot.Value is { } reason)
        {
            Skip = "needs a tmpfs of its own, which cannot be mounted here: " + reason;
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "not Linux";
        }

        var folder = Directory.CreateTempSubdirectory("cratewise-mount-probe-").FullName;
        try
        {
            var mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder);
            if (mounted is not null)
            {
                return mounted;
            }

            Run("umount", "-l", folder);
            return null;
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    private static string? Run(string command, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{command} exited {p.ExitCode}: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{command}: {e.Message}";
        }
    }
}
