/*
 * Times engine frames: each benchmark call runs one update and one draw on a host that its setup
 * has already built. All the setups go through Start, which creates a temporary user folder, the
 * platform and the host, fills the screen, runs a few unmeasured frames and checks what was built.
 * The benchmarks reuse that host, so a setup must run before them, and Stop afterwards releases
 * the host and its folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Input;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Testing.Shared;

namespace Cratewise.Benchmarks.Engine;

/// <summary>
/// One frame of the engine (<see cref="GameHost.RunFrame"/> and <see cref="GameHost.Draw"/>) on the headless
/// platform, drawing into a renderer that keeps nothing: an engine with no objects, the level-selection-shaped
/// scroll grid with 124 and with 500 objects (steady, and with the pointer moving over the buttons every frame),
/// and the engine's sample scene.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    private static readonly InputSnapshot PointerA = new() { Pointer = new Vector2(-120f, 500f) };
    private static readonly InputSnapshot PointerB = new() { Pointer = new Vector2(130f, 260f) };

    private GameHost host = null!;
    private CountingPlatform platform = null!;
    private string userData = null!;
    /// <summary>
    /// Kept between calls so that successive pointer benchmarks alternate between the two
    /// positions.
    /// </summary>
    private bool flip;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void StartEmpty() => Start(buttons: 0, scene: null);

    /// <summary>
    /// The names count objects while the argument counts buttons: 60 buttons for 124 objects and
    /// 248 for 500, both of which fit two per button plus four.
    /// </summary>
    [GlobalSetup(Targets = [nameof(Steady124), nameof(PointerMotion124)])]
    public void Start124() => Start(buttons: 60, scene: null);

    [GlobalSetup(Targets = [nameof(Steady500), nameof(PointerMotion500)])]
    public void Start500() => Start(buttons: 248, scene: null);

    [GlobalSetup(Target = nameof(SampleSceneFrame))]
    public void StartSample() => Start(buttons: 0, scene: "Sample");

    [GlobalCleanup]
    public void Stop()
    {
        // The host was given this folder in its options, so it is disposed before the folder is
        // deleted.
        host.Dispose();
        Directory.Delete(userData, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Frame();

    [Benchmark]
    public void Steady124() => Frame();

    [Benchmark]
    public void Steady500() => Frame();

    [Benchmark]
    public void PointerMotion124() => MovePointerAndFrame();

    [Benchmark]
    public void PointerMotion500() => MovePointerAndFrame();

    [Benchmark]
    public void SampleSceneFrame() => Frame();

    private void Frame()
    {
        host.RunFrame(FrameSeconds);
        host.Draw();
    }

    private void MovePointerAndFrame()
    {
        // The flag turns before it is read, so the first call uses PointerA, the second PointerB,
        // and no two calls in a row hold the same position.
        flip = !flip;
        platform.Headless.Held = flip ? PointerA : PointerB;
        Frame();
    }

    private void Start(int buttons, string? scene)
    {
        // Part of a fresh GUID gives each setup its own folder, so runs do not share user data.
        userData = Path.Combine(Path.GetTempPath(), "cratewise-bench-" + Guid.NewGuid().ToString("N")[..12]);
        platform = new CountingPlatform();
        host = new GameHost(ScrollGridScreen.QuietOptions(userData), platform);
        // A scene that fails to load stops the setup; otherwise an empty screen would be timed
        // under the scene's name.
        if (scene is not null && !host.LoadFirstScene(scene))
        {
            throw new InvalidOperationException($"scene {scene} is not among the resources under {AppContext.BaseDirectory}");
        }

        if (buttons > 0)
        {
            var sprite = Resources.Load<Sprite>("Sprites/Tile") ?? throw new InvalidOperationException("no Sprites/Tile among the resources");
            ScrollGridScreen.Build(buttons, sprite);
        }

        // The first frames run the components' Start and settle the layout; measure the steady state.
        for (var i = 0; i < 3; i++)
        {
            Frame();
        }

        var objects = CountObjects();
        // Without buttons the expected count is the count just taken, so the check only bears on
        // the grids: 60 buttons need ObjectCount(60) objects and at least 60 counted sprites.
        var expected = buttons > 0 ? ScrollGridScreen.ObjectCount(buttons) : objects;
        if (objects != expected || (buttons > 0 && platform.Counter.Sprites < buttons))
        {
            throw new InvalidOperationException($"the screen holds {objects} objects and drew {platform.Counter.Sprites} sprites");
        }
    }

    private int CountObjects()
    {
        var count = 0;
        foreach (var root in SceneObject.FindAllOfType<Cratewise.Engine.UI.Canvas>())
        {
            count += CountBelow(root.Transform);
        }

        return count;

        // Counts the node itself plus everything below it: a leaf gives 1, a root with two leaves
        // gives 3.
        static int CountBelow(Transform t)
        {
            var n = 1;
            foreach (var child in t.Children)
            {
                n += CountBelow(child);
            }

            return n;
        }
    }
}
