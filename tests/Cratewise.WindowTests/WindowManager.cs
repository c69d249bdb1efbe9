using System.Diagnostics;

namespace Cratewise.WindowTests;

/// <summary>
/// A small window manager (openbox) running in the test display for as long as it is not disposed. On a
/// display that already has one (a desktop session) that one is used and nothing is started.
/// </summary>
internal sealed class WindowManager : IDisposable
{
    private readonly Process? process;

    private WindowManager(Process? process) => this.process = process;

    public static WindowManager Start()
    {
        if (IsRunning())
        {
            return new WindowManager(null);
        }

        var info = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("--sm-disable");
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("openbox did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail("openbox is needed for this test (./scripts/test.sh installs it): " + e.Message);
            throw;
        }

        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var manager = new WindowManager(process);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!IsRunning())
        {
            if (process.HasExited || DateTime.UtcNow > until)
            {
                manager.Dispose();
                Assert.Fail("openbox did not take over the display");
            }

            Thread.Sleep(100);
        }

        return manager;
    }

    /// <summary>True when a window manager has announced itself on the root window and its check window still exists.</summary>
    public static bool IsRunning()
    {
        var announced = Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK");
        var id = announced.Output.Split('#').Skip(1).FirstOrDefault()?.Trim();
        return announced.ExitCode == 0 && !string.IsNullOrEmpty(id) && Run("xprop", "-id", id, "_NET_WM_NAME").ExitCode == 0;
    }

    private static (int ExitCode, string Output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        _ = error.Result;
        return (p.ExitCode, output);
    }

    public void Dispose()
    {
        // Asked to stop, openbox gives the windows back to the root window and clears its announcement.
        if (process is null)
        {
            return;
        }

        if (!process.HasExited)
        {
            Run("kill", "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                process.WaitForExit(10_000);
            }
        }

        process.Dispose();
    }
}
