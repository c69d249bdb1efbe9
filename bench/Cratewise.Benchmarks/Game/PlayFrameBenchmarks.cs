using BenchmarkDotNet.Attributes;

namespace Cratewise.Benchmarks.Game;

/// <summary>A frame (update and draw) of the play screen on the largest shipped board, beside a frame of an empty engine.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    private PlayHost play = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void StartEmpty() => play = PlayHost.Empty();

    [GlobalSetup(Target = nameof(PlayScreenFrame))]
    public void StartPlay() => play = PlayHost.OnLargestLevel();

    [GlobalCleanup]
    public void Stop() => play.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        play.Host.RunFrame(PlayHost.FrameSeconds);
        play.Host.Draw();
    }

    [Benchmark]
    public void PlayScreenFrame()
    {
        play.Host.RunFrame(PlayHost.FrameSeconds);
        play.Host.Draw();
    }
}
