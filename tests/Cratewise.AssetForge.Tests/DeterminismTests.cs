namespace Cratewise.AssetForge.Tests;

[Collection(ForgeCollection.Name)]
public sealed class DeterminismTests(ForgeRuns runs)
{
    [Fact]
    public void TwoRunsWriteTheSameFilesByteForByte()
    {
        Assert.Equal(runs.FirstFiles, runs.SecondFiles);
        Assert.NotEmpty(runs.FirstFiles);
        var differing = runs.FirstFiles
            .Where(f => !File.ReadAllBytes(Path.Combine(runs.First, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(runs.Second, f))))
            .ToList();
        Assert.Empty(differing);
    }

    /// <summary>The committed art is what the generator makes now: nobody edited an output by hand or forgot to regenerate.</summary>
    [Fact]
    public void CommittedOutputMatchesAFreshRun()
    {
        var stale = runs.FirstFiles
            .Where(f =>
            {
                var committed = Path.Combine(runs.RepoRoot, f);
                return !File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(runs.First, f)));
            })
            .ToList();
        Assert.Empty(stale);
    }

    [Fact]
    public void EveryNamedResourceIsWritten()
    {
        var names = Expected.Sizes().Select(s => $"{Forge.ResourcesPath}/{s.Name}.png")
            .Concat(Expected.Stretched.Select(n => $"{Forge.ResourcesPath}/{n}.slice.json"))
            .Concat([$"{Forge.ResourcesPath}/Audio/BGM.wav", $"{Forge.ResourcesPath}/Audio/Move.wav", $"{Forge.DocsPath}/contact-sheet.png", $"{Forge.DocsPath}/sample-board.png"]);
        Assert.Empty(names.Except(runs.FirstFiles));
    }
}
