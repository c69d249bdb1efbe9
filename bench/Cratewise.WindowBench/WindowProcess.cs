using System.Diagnostics;
using System.Globalization;

namespace Cratewise.WindowBench;

/// <summary>One benchmarked executable running in a window: its output lines as they come, its CPU time and memory.</summary>
internal sealed class WindowProcess : IDisposable
{
    private static readonly double TicksPerSecond = 100.0;
    private readonly Process process;
    private readonly Stopwatch sinceStart;
    private readonly object gate = new();
    private readonly List<(TimeSpan At, string Line)> lines = [];

    private readonly string? scratch;

    private WindowProcess(Process process, Stopwatch sinceStart, string? scratch)
    {
        this.process = process;
        this.scratch = scratch;
        this.sinceStart = sinceStart;
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts <paramref name="dll"/>; <paramref name="scratch"/>, if given, is deleted when the run is disposed.</summary>
    /// <paramref name="reportFrames"/> has the game write a line for each frame it draws.
    public static WindowProcess Start(string dll, IEnumerable<string> args, bool drawEveryFrame, string? scratch = null, bool reportFrames = false)
    {
        // An assembly runs as "dotnet X.dll"; anything else is an executable of its own (an unpacked archive's game).
        var isAssembly = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(isAssembly ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (isAssembly)
        {
            info.ArgumentList.Add(dll);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        if (drawEveryFrame)
        {
            info.Environment["CRATEWISE_DRAW_EVERY_FRAME"] = "1";
        }

        if (reportFrames)
        {
            info.Environment["CRATEWISE_REPORT_FRAMES"] = "1";
        }

        var clock = Stopwatch.StartNew();
        var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        return new WindowProcess(process, clock, scratch);
    }

    public TimeSpan Elapsed => sinceStart.Elapsed;

    /// <summary>Waits for a line holding <paramref name="text"/> after <paramref name="from"/>; returns when it came and the line.</summary>
    public (TimeSpan At, string Line) WaitFor(string text, TimeSpan timeout, TimeSpan from = default)
    {
        var until = sinceStart.Elapsed + timeout;
        while (sinceStart.Elapsed < until)
        {
            lock (gate)
            {
                foreach (var l in lines)
                {
                    if (l.At >= from && l.Line.Contains(text, StringComparison.Ordinal))
                    {
                        return l;
                    }
                }
            }

            if (process.HasExited)
            {
                throw new InvalidOperationException($"the program exited ({process.ExitCode}) before printing \"{text}\":\n{Output()}");
            }

            Thread.Sleep(5);
        }

        throw new TimeoutException($"\"{text}\" did not come within {timeout.TotalSeconds} s:\n{Output()}");
    }

    /// <summary>The lines holding <paramref name="text"/> that came from <paramref name="from"/> on (until <paramref name="to"/>, if given), oldest first.</summary>
    public List<string> LinesSince(string text, TimeSpan from, TimeSpan? to = null)
    {
        lock (gate)
        {
            return [.. lines.Where(l => l.At >= from && (to is null || l.At <= to) && l.Line.Contains(text, StringComparison.Ordinal)).Select(l => l.Line)];
        }
    }

    /// <summary>The lines holding <paramref name="text"/> from <paramref name="from"/> on with when each came, oldest first.</summary>
    public List<(TimeSpan At, string Line)> TimedLines(string text, TimeSpan from = default)
    {
        lock (gate)
        {
            return [.. lines.Where(l => l.At >= from && l.Line.Contains(text, StringComparison.Ordinal))];
        }
    }

    /// <summary>Whether a line holding <paramref name="text"/> came from <paramref name="from"/> on; looks at the newest lines only.</summary>
    public bool HasLine(string text, TimeSpan from)
    {
        lock (gate)
        {
            for (var i = lines.Count - 1; i >= 0 && lines[i].At >= from; i--)
            {
                if (lines[i].Line.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>User and system CPU time used so far.</summary>
    public TimeSpan CpuTime()
    {
        // /proc/PID/stat: the command is in parentheses; utime and stime are the 12th and 13th fields after it.
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / TicksPerSecond);
    }

    /// <summary>Resident memory in MiB.</summary>
    public double ResidentMiB() => StatusMiB("VmRSS:");

    /// <summary>The most resident memory so far, in MiB.</summary>
    public double PeakMiB() => StatusMiB("VmHWM:");

    private double StatusMiB(string field)
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(field, StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    private void Keep(string? line)
    {
        if (line is not null)
        {
            lock (gate)
            {
                lines.Add((sinceStart.Elapsed, line));
            }
        }
    }

    private string Output()
    {
        lock (gate)
        {
            return string.Join('\n', lines.Select(l => l.Line));
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        process.Dispose();
        if (scratch is not null && Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
