using System.Diagnostics;

namespace Cratewise.WindowTests;

internal sealed partial class DesktopProcess
{
    /// <summary>
    /// Starts an unpacked build's executable as a player's desktop would: in <paramref name="workingDirectory"/>,
    /// with HOME at <paramref name="home"/> and nothing else of this process's environment but the display and
    /// PATH (no .NET, no XDG folders), and the options given. The data folder is the one the game picks under HOME.
    /// </summary>
    public static DesktopProcess StartUnpacked(string executable, string workingDirectory, string home, params string[] args)
    {
        var info = new ProcessStartInfo(executable, args)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment.Clear();
        info.Environment["HOME"] = home;
        info.Environment["PATH"] = "/usr/local/bin:/usr/bin:/bin";
        foreach (var kept in new[] { "DISPLAY", "XAUTHORITY", "ALSOFT_DRIVERS", "ALSOFT_CONF" })
        {
            if (Environment.GetEnvironmentVariable(kept) is { Length: > 0 } value)
            {
                info.Environment[kept] = value;
            }
        }

        if (!info.Environment.ContainsKey("ALSOFT_DRIVERS") && !info.Environment.ContainsKey("ALSOFT_CONF"))
        {
            info.Environment["ALSOFT_DRIVERS"] = "null";
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new DesktopProcess(process, Path.Combine(home, ".local", "share", "Cratewise"), ownsData: false);
    }

    /// <summary>Asks the game to end as a desktop's log-out does (SIGTERM) and waits for it; its exit code.</summary>
    public int Terminate(double seconds = 20)
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), "the game did not end after SIGTERM");
        return process.ExitCode;
    }
}
