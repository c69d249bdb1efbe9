using System.Numerics;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;
using Cratewise.Engine.Input;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.Testing;

/// <summary>
/// A fresh headless engine for one test: temporary user data, a copy of the package data, a virtual clock and
/// all static state reset. Steps frames, advances time, presses keys, clicks and types by object path, and
/// shows the captured log and any object. Tests that use it must not run in parallel.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly TestHostOptions options;
    private readonly string scratch;
    private GameHost host;

    private TestHost(TestHostOptions options)
    {
        this.options = options;
        scratch = Path.Combine(Path.GetTempPath(), "cratewise-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(scratch);
        UserDataDirectory = options.UserDataDirectory ?? Path.Combine(scratch, "user");
        PackageDataDirectory = Path.Combine(scratch, "package");
        var source = options.PackageDataSource ?? Path.Combine(AppContext.BaseDirectory, "assets");
        CopyDirectory(source, PackageDataDirectory);
        host = CreateHost();
    }

    /// <summary>Starts an engine; loads <see cref="TestHostOptions.Scene"/> when one is given.</summary>
    public static TestHost Start(TestHostOptions? options = null)
    {
        var testHost = new TestHost(options ?? new TestHostOptions());
        if (testHost.options.Scene is { } scene && !testHost.host.LoadFirstScene(scene))
        {
            throw new InvalidOperationException($"scene {scene} could not be loaded: {string.Join(" | ", testHost.LogLines)}");
        }

        return testHost;
    }

    public HeadlessPlatform Platform { get; private set; } = null!;

    public GameHost Host => host;

    public string UserDataDirectory { get; }

    public string PackageDataDirectory { get; }

    /// <summary>Every captured log line of this engine.</summary>
    public IReadOnlyList<LogEntry> Log => host.Runtime.Logger.Snapshot();

    /// <summary>The captured log messages.</summary>
    public IReadOnlyList<string> LogLines => [.. Log.Select(e => e.Message)];

    /// <summary>The captured error messages.</summary>
    public IReadOnlyList<string> Errors => [.. Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public void ClearLog() => host.Runtime.Logger.Clear();

    /// <summary>Waits until the log file holds every line logged so far (its writer runs on a thread of its own).</summary>
    public void FlushLog() => host.Runtime.Logger.Flush();

    /// <summary>Runs frames of <see cref="TestHostOptions.FrameSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(options.FrameSeconds);
        }
    }

    /// <summary>Runs frames until at least this much scaled game time has passed (real frames when time stands still).</summary>
    public void AdvanceSeconds(double gameSeconds)
    {
        var runtime = host.Runtime;
        var until = runtime.Time.TimeExact + gameSeconds - 1e-9;
        var guard = (long)Math.Ceiling(gameSeconds / options.FrameSeconds) + 2;
        while (runtime.Time.TimeExact < until)
        {
            if (runtime.Time.TimeScale <= 0 && guard-- <= 0)
            {
                break;
            }

            Step();
        }
    }

    /// <summary>Runs frames until at least this much real time has passed.</summary>
    public void AdvanceRealSeconds(double seconds)
    {
        var runtime = host.Runtime;
        var until = runtime.Time.RealTimeExact + seconds - 1e-9;
        while (runtime.Time.RealTimeExact < until)
        {
            Step();
        }
    }

    /// <summary>Holds a key down for one frame, then releases it for one frame.</summary>
    public void PressKey(Key key)
    {
        Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key> { key }, Pointer = Platform.Held.Pointer });
        Step();
        Step();
    }

    /// <summary>Holds game pad buttons down together for one frame, then releases them for one frame.</summary>
    public void PressPad(params GamePadButton[] buttons)
    {
        Platform.Queued.Enqueue(new InputSnapshot { PadButtons = new HashSet<GamePadButton>(buttons), Pointer = Platform.Held.Pointer });
        Step();
        Step();
    }

    /// <summary>Holds the left stick at <paramref name="stick"/> for <paramref name="frames"/> frames, then lets it rest for one.</summary>
    public void HoldStick(Vector2 stick, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Platform.Queued.Enqueue(new InputSnapshot { LeftStick = stick, Pointer = Platform.Held.Pointer });
        }

        Step(frames + 1);
    }

    /// <summary>Rests the pointer at a canvas point without pressing anything (one frame).</summary>
    public void PointAt(Vector2 point)
    {
        Platform.Held = new InputSnapshot { Pointer = point };
        Step();
    }

    /// <summary>Takes the pointer out of the window (one frame).</summary>
    public void PointerLeaves()
    {
        Platform.Held = InputSnapshot.Empty;
        Step();
    }

    /// <summary>Moves the pointer to the centre of the object at <paramref name="path"/>, presses and releases it (three frames).</summary>
    public void Click(string path)
    {
        var target = Find(path) ?? throw new InvalidOperationException($"no object at {path}");
        ClickAt(target.Transform.WorldRect.Center);
    }

    /// <summary>Presses and releases the left button at a canvas point (three frames).</summary>
    public void ClickAt(Vector2 point)
    {
        Platform.Queued.Enqueue(new InputSnapshot { Pointer = point });
        Platform.Queued.Enqueue(new InputSnapshot { Pointer = point, Buttons = new HashSet<MouseButton> { MouseButton.Left } });
        Platform.Held = new InputSnapshot { Pointer = point };
        Step(3);
    }

    /// <summary>Turns the mouse wheel over a canvas point by some notches (positive scrolls up).</summary>
    public void Scroll(Vector2 point, float notches)
    {
        Platform.Queued.Enqueue(new InputSnapshot { Pointer = point, Scroll = notches });
        Platform.Held = new InputSnapshot { Pointer = point };
        Step(2);
    }

    /// <summary>Presses the left button at <paramref name="from"/>, moves to <paramref name="to"/> in steps and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        var down = new HashSet<MouseButton> { MouseButton.Left };
        Platform.Queued.Enqueue(new InputSnapshot { Pointer = from });
        for (var i = 0; i <= steps; i++)
        {
            Platform.Queued.Enqueue(new InputSnapshot { Pointer = Vector2.Lerp(from, to, i / (float)steps), Buttons = down });
        }

        Platform.Held = new InputSnapshot { Pointer = to };
        Step(steps + 3);
    }

    /// <summary>Presses a mouse button for one frame without moving the pointer.</summary>
    public void PressMouse(MouseButton button)
    {
        Platform.Queued.Enqueue(new InputSnapshot { Pointer = Platform.Held.Pointer, Buttons = new HashSet<MouseButton> { button } });
        Step(2);
    }

    /// <summary>Clicks the field at <paramref name="path"/> and types <paramref name="text"/> into it in one frame.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Platform.Queued.Enqueue(new InputSnapshot { Pointer = Platform.Held.Pointer, Typed = text });
        Step();
    }

    /// <summary>The object at a slash-separated path from a root's name ("UIRoot/WorksStation/PanelGame"), inactive ones included.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in host.Runtime.Roots)
        {
            if (root.Name != rootName || !root.SceneObject.IsAlive)
            {
                continue;
            }

            var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>The component of type T on the object at <paramref name="path"/>.</summary>
    public T? Get<T>(string path)
        where T : class => Find(path)?.GetComponent<T>();

    /// <summary>The names of the root objects, in order.</summary>
    public IReadOnlyList<string> RootNames => [.. host.Runtime.Roots.Where(r => r.SceneObject.IsAlive).Select(r => r.Name)];

    /// <summary>Draws a frame and returns its draw calls.</summary>
    public IReadOnlyList<DrawCall> Draw()
    {
        host.Draw();
        return Platform.HeadlessRenderer.LastFrame;
    }

    /// <summary>Stops this engine and starts a new one on the same user and package data, as a restart of the game would.</summary>
    public void Restart(string? scene = null)
    {
        host.Dispose();
        host = CreateHost();
        if (scene is not null)
        {
            host.LoadFirstScene(scene);
        }
    }

    private GameHost CreateHost()
    {
        Platform = new HeadlessPlatform();
        Platform.HeadlessRenderer.Recording = options.RecordDrawCalls;
        var roots = options.ResourceRoots ?? [Path.Combine(AppContext.BaseDirectory, "resources")];
        return new GameHost(
            new EngineOptions
            {
                ResourceRoots = roots,
                PackageDataDirectory = PackageDataDirectory,
                UserDataDirectory = UserDataDirectory,
                LogToConsole = false,
                LogToFile = true,
                CaptureLog = true,
                Locale = options.Locale,
                Language = options.Language,
            },
            Platform)
        {
            Deterministic = true,
        };
    }

    private static void CopyDirectory(string source, string target)
    {
        Directory.CreateDirectory(target);
        if (!Directory.Exists(source))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        try
        {
            Directory.Delete(scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
