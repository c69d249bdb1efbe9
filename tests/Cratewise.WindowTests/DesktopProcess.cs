using System.Diagnostics;
using System.Globalization;
using Cratewise.Testing.Shared;
using StbImageSharp;

namespace Cratewise.WindowTests;

/// <summary>The game's executable running in a real window on the display, driven with xdotool.</summary>
internal sealed partial class DesktopProcess : IDisposable
{
    private readonly Process process;

    private readonly bool ownsData;

    private readonly System.Text.StringBuilder standardError = new();

    private DesktopProcess(Process process, string dataDirectory, bool ownsData)
    {
        this.process = process;
        DataDirectory = dataDirectory;
        this.ownsData = ownsData;
    }

    public string DataDirectory { get; }

    public string LogFile => Path.Combine(DataDirectory, "cratewise.log");

    /// <summary>The executable built in the same configuration as these tests.</summary>
    public static string ExecutablePath()
    {
        // This assembly sits in tests/Cratewise.WindowTests/bin/CONFIG/net10.0/.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        var dll = Path.Combine(Repository.Root, "src", "Cratewise.Desktop", "bin", configuration, "net10.0", "Cratewise.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("the game is not built", dll);
    }

    /// <summary>The engine's sample scene and the window tests' own scenes, which the game loads only when given these options.</summary>
    public static string[] WithTestScenes(params string[] args) =>
        ["--resources", Path.Combine(Repository.Root, "samples", "Engine"), "--resources", Path.Combine(Repository.Root, "tests", "Cratewise.WindowTests", "Fixtures"), .. args];

    /// <summary>
    /// The environment setting that has the loading screen fill its bar in its own seven seconds; without it the
    /// window tests start the game with a short fill (CRATEWISE_LOADING_SECONDS), since most are not about it.
    /// </summary>
    public const string LoadingVariable = "CRATEWISE_LOADING_SECONDS";

    /// <summary>What the short fill lasts: the normal test ads fill well within it.</summary>
    public const string ShortLoading = "1.5";

    public static readonly IReadOnlyDictionary<string, string> RealLoadingScreen = new Dictionary<string, string> { [LoadingVariable] = "" };

    public static DesktopProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Starts the game with the loading screen as a player sees it, for the tests about it.</summary>
    public static DesktopProcess StartWithTheRealLoadingScreen(params string[] args) => Start(RealLoadingScreen, args);

    public static DesktopProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var data = Path.Combine(Path.GetTempPath(), "cratewise-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        return Start(data, ownsData: true, environment, args);
    }

    /// <summary>Starts the game on a data folder the caller keeps (to start it again on what the last run left); the folder stays.</summary>
    public static DesktopProcess StartIn(string data, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start(data, ownsData: false, environment, args);

    /// <summary>
    /// Starts the game as a player's first run on a data folder the caller keeps: no window size is remembered, so
    /// the window takes its first size from the display. (The other starts find a remembered 540×960 window, the
    /// portrait size the tests' coordinates are worked out for, unless the folder remembers another already.)
    /// </summary>
    public static DesktopProcess StartFirstRunIn(string data, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        Start(data, ownsData: false, environment, args, rememberPortrait: false);

    private static DesktopProcess Start(string data, bool ownsData, IReadOnlyDictionary<string, string> environment, string[] args, bool rememberPortrait = true)
    {
        var placement = Path.Combine(data, "window.json");
        if (rememberPortrait && Directory.Exists(data) && !Path.Exists(placement))
        {
            try
            {
                File.WriteAllText(placement, "{ \"width\": 540, \"height\": 960 }");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or read-only folder (the hostile-world tests): the size is asked for instead.
                try
                {
                    File.Delete(placement);
                }
                catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
                {
                }

                if (!args.Any(a => a.StartsWith("--size", StringComparison.Ordinal) || a == "--fullscreen"))
                {
                    args = [.. args, "--size", "540x960"];
                }
            }
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "the window tests need a display: run them under xvfb-run (the README's test command does)");
        var info = new ProcessStartInfo("env")
        {
            // What the game files relative to its working directory (developer screenshots) goes with the rest of the run.
            WorkingDirectory = data,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The signals that end a program are as a desktop gives them, also where the test run was started in the
        // background (which leaves SIGINT and SIGQUIT ignored for everything it starts); env then runs dotnet in
        // its own place, under the same process number.
        info.ArgumentList.Add("--default-signal=INT,QUIT,HUP,TERM");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(ExecutablePath());
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_CONF")))
        {
            info.Environment["ALSOFT_DRIVERS"] = "null";
        }

        info.Environment[LoadingVariable] = ShortLoading;
        foreach (var (key, value) in environment)
        {
            info.Environment[key] = value;
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, _) => { };
        var game = new DesktopProcess(process, data, ownsData);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (game.standardError)
                {
                    game.standardError.AppendLine(line);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    /// <summary>What the game wrote to standard error so far.</summary>
    public string StandardError
    {
        get
        {
            lock (standardError)
            {
                return standardError.ToString();
            }
        }
    }

    /// <summary>The exit code once the game ends within <paramref name="seconds"/>; fails when it does not.</summary>
    public int WaitForExit(double seconds = 30)
    {
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the game did not exit within {seconds} s. Log:\n{ReadLog()}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public string ReadLog() => File.Exists(LogFile) ? ReadShared(LogFile) : "";

    /// <summary>Waits until the log holds <paramref name="text"/>; fails with the log when it does not come.</summary>
    public void WaitForLog(string text, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (ReadLog().Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            if (process.HasExited)
            {
                Assert.Fail($"the game exited ({process.ExitCode}) before logging \"{text}\". Log:\n{ReadLog()}");
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"\"{text}\" did not appear in the log within {seconds} s. Log:\n{ReadLog()}");
    }

    /// <summary>The X window of the game.</summary>
    public string WindowId()
    {
        // The search walks the window tree: a window that goes away meanwhile (a window manager's frame as it is
        // made again) fails it with BadWindow, and it is asked again.
        string[] args = ["search", "--sync", "--onlyvisible", "--name", "^Cratewise$"];
        for (var attempt = 1; ; attempt++)
        {
            var (code, output, error) = RunXdotool(args);
            if (code == 0)
            {
                return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            }

            Assert.True(attempt < 5 && error.Contains("BadWindow", StringComparison.Ordinal), $"xdotool {string.Join(' ', args)} failed: {error}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The window's geometry once it has stopped changing (a window manager places a window in steps), or as it is after 10 s.</summary>
    public (int X, int Y, int Width, int Height) SettledGeometry()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        var geometry = WindowGeometry();
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(300);
            var next = WindowGeometry();
            if (next == geometry)
            {
                return next;
            }

            geometry = next;
        }

        return geometry;
    }

    /// <summary>
    /// The window's client area on the screen as the X server has it (xdotool counts a window manager's frame
    /// offset twice in its position).
    /// </summary>
    public static (int X, int Y, int Width, int Height) ClientArea(string windowId)
    {
        var info = new ProcessStartInfo("xwininfo") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add("-id");
        info.ArgumentList.Add(windowId);
        using var process = Process.Start(info)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n');
        process.WaitForExit();
        int Value(string label) => int.Parse(lines.First(l => l.Trim().StartsWith(label, StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Value("Absolute upper-left X"), Value("Absolute upper-left Y"), Value("Width"), Value("Height"));
    }

    /// <summary>Starts a helper program whose output goes nowhere (it must not hold the test run's own output open).</summary>
    public static Process Quiet(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public (int X, int Y, int Width, int Height) WindowGeometry()
    {
        var values = Xdotool("getwindowgeometry", "--shell", WindowId())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    public void Focus() => Xdotool("windowfocus", "--sync", WindowId());

    public void PressKey(string key)
    {
        Focus();
        Xdotool("key", "--delay", "80", key);
    }

    /// <summary>Clicks at a point of the window's client area, holding the button for 120 ms.</summary>
    public void ClickAt(int x, int y)
    {
        PointAt(x, y);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");

        // The release must reach a frame before the pointer moves on, or it lands beside the pressed button.
        Thread.Sleep(120);
    }

    /// <summary>Clicks at a point of the window's client area with press and release sent back to back, as a touchpad tap does.</summary>
    public void TapAt(int x, int y)
    {
        PointAt(x, y);
        Xdotool("click", "1");
    }

    /// <summary>Moves the pointer to a point of the screen outside the window.</summary>
    public void MovePointerOutside()
    {
        var (left, top, width, height) = WindowGeometry();
        var x = left > 60 ? left - 40 : left + width + 40;
        Xdotool("mousemove", x.ToString(CultureInfo.InvariantCulture), (top + (height / 2)).ToString(CultureInfo.InvariantCulture));
    }

    public void MovePointer(int x, int y) =>
        Xdotool("mousemove", "--window", WindowId(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>Focuses the window and rests the pointer on a point of its client area long enough for a frame to see it there.</summary>
    private void PointAt(int x, int y)
    {
        Focus();
        MovePointer(x, y);
        Thread.Sleep(150);
    }

    /// <summary>
    /// The game window's client area as the X server shows it, once it is drawn to its four corners (the game
    /// never draws pure black; a part of the window no frame reached is) and <paramref name="ready"/> holds, or
    /// the last try after the wait.
    /// </summary>
    public ImageResult ScreenOfWindow(Func<ImageResult, bool>? ready = null, double seconds = 15)
    {
        var id = WindowId();
        return ScreenGrab.Until(() => ScreenGrab.Window(id), s => ScreenGrab.DrawnToTheCorners(s) && (ready?.Invoke(s) ?? true), seconds);
    }

    /// <summary>Presses F12 and decodes the screenshot the game writes into its data folder.</summary>
    public ImageResult Screenshot()
    {
        var folder = Path.Combine(DataDirectory, "Screenshots");
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.jpg").Length : 0;
        PressKey("F12");
        var until = DateTime.UtcNow.AddSeconds(15);
        var pressAgainAt = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until)
        {
            // The game takes a few pictures a second at most: a press right after the last picture waits for the next.
            if (DateTime.UtcNow > pressAgainAt)
            {
                PressKey("F12");
                pressAgainAt = DateTime.UtcNow.AddSeconds(1);
            }

            if (Directory.Exists(folder))
            {
                var files = Directory.GetFiles(folder, "*.jpg").Order(StringComparer.Ordinal).ToArray();
                if (files.Length > before)
                {
                    Thread.Sleep(200);
                    using var stream = File.OpenRead(files[^1]);
                    return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
                }
            }

            Thread.Sleep(100);
        }

        Assert.Fail("no screenshot was written. Log:\n" + ReadLog());
        throw new InvalidOperationException();
    }

    public static string Xdotool(params string[] args)
    {
        var (code, output, error) = RunXdotool(args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
        return output;
    }

    private static (int Code, string Output, string Error) RunXdotool(string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " hung");
        }

        return (p.ExitCode, output, error);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        process.Dispose();
        if (!ownsData)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
