using BenchmarkDotNet.Attributes;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Hosting.Headless;

namespace Cratewise.Benchmarks.Engine;

/// <summary>
/// One frame of the engine (<see cref="GameHost.RunFrame"/> and <see cref="GameHost.Draw"/> on the headless
/// platform) with the engine's sample scene loaded, beside the same frame of an engine with no objects.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const double FrameSeconds = 1.0 / 60.0;

    private GameHost host = null!;
    private string userData = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void StartEmpty() => host = Start(scene: null);

    [GlobalSetup(Target = nameof(SampleSceneFrame))]
    public void StartSample() => host = Start(scene: "Sample");

    [GlobalCleanup]
    public void Stop()
    {
        host.Dispose();
        Directory.Delete(userData, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        host.RunFrame(FrameSeconds);
        host.Draw();
    }

    [Benchmark]
    public void SampleSceneFrame()
    {
        host.RunFrame(FrameSeconds);
        host.Draw();
    }

    private GameHost Start(string? scene)
    {
        userData = Path.Combine(Path.GetTempPath(), "cratewise-bench-" + Guid.NewGuid().ToString("N")[..12]);
        var started = new GameHost(
            new EngineOptions
            {
                ResourceRoots = [Path.Combine(AppContext.BaseDirectory, "resources")],
                PackageDataDirectory = userData,
                UserDataDirectory = userData,
                LogToConsole = false,
                LogToFile = false,
            },
            new HeadlessPlatform());
        if (scene is not null && !started.LoadFirstScene(scene))
        {
            throw new InvalidOperationException($"scene {scene} is not among the resources under {AppContext.BaseDirectory}");
        }

        // The first frames run the components' Start and settle the layout; measure the steady state.
        for (var i = 0; i < 3; i++)
        {
            started.RunFrame(FrameSeconds);
            started.Draw();
        }

        return started;
    }
}
