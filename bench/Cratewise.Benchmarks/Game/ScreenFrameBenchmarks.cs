using BenchmarkDotNet.Attributes;

namespace Cratewise.Benchmarks.Game;

/// <summary>
/// A frame (update and draw, through the test host, into a renderer that only counts) of the real level
/// selection and of the real play screen on the largest shipped board, steady and with only the pointer
/// moving over the buttons, beside a frame of an empty engine.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ScreenFrameBenchmarks
{
    private PlayHost play = null!;
    private bool flip;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void StartEmpty() => play = PlayHost.Empty();

    [GlobalSetup(Targets = [nameof(LevelSelectionFrame), nameof(LevelSelectionPointerMotion)])]
    public void StartSelection() => play = PlayHost.OnLevelSelection();

    [GlobalSetup(Targets = [nameof(PlayScreenFrame), nameof(PlayScreenPointerMotion)])]
    public void StartPlay() => play = PlayHost.OnLargestLevel();

    [GlobalCleanup]
    public void Stop() => play.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => play.Frame();

    [Benchmark]
    public void LevelSelectionFrame() => play.Frame();

    [Benchmark]
    public void LevelSelectionPointerMotion() => MovePointerAndFrame();

    [Benchmark]
    public void PlayScreenFrame() => play.Frame();

    [Benchmark]
    public void PlayScreenPointerMotion() => MovePointerAndFrame();

    private void MovePointerAndFrame()
    {
        flip = !flip;
        play.Test.Platform.Held = play.Pointers[flip ? 0 : 1];
        play.Frame();
    }
}
