using SkiaSharp;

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

    /// <summary>
    /// The committed art is what the generator makes now: nobody edited an output by hand or forgot to regenerate.
    /// Sounds and text files must match byte for byte. Pictures (PNG and BMP) must match pixel for pixel within two levels per
    /// channel: the rasteriser picks its vector instructions by processor, so another machine may round an edge
    /// differently while any real change to a sprite moves far more.
    /// </summary>
    [Fact]
    public void CommittedOutputMatchesAFreshRun()
    {
        var stale = runs.FirstFiles
            .Where(f =>
            {
                var committed = Path.Combine(runs.RepoRoot, f);
                if (!File.Exists(committed))
                {
                    return true;
                }

                var old = File.ReadAllBytes(committed);
                var fresh = File.ReadAllBytes(Path.Combine(runs.First, f));
                return !old.AsSpan().SequenceEqual(fresh) && !((f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".bmp", StringComparison.Ordinal)) && SamePixels(old, fresh));
            })
            .ToList();
        Assert.Empty(stale);
    }

    private static bool SamePixels(byte[] a, byte[] b)
    {
        using var first = SKBitmap.Decode(a);
        using var second = SKBitmap.Decode(b);
        if (first is null || second is null || first.Width != second.Width || first.Height != second.Height)
        {
            return false;
        }

        for (var y = 0; y < first.Height; y++)
        {
            for (var x = 0; x < first.Width; x++)
            {
                var p = first.GetPixel(x, y);
                var q = second.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) > 2 || Math.Abs(p.Green - q.Green) > 2 || Math.Abs(p.Blue - q.Blue) > 2 || Math.Abs(p.Alpha - q.Alpha) > 2)
                {
                    return false;
                }
            }
        }

        return true;
    }

    [Fact]
    public void EveryNamedResourceIsWritten()
    {
        var names = Expected.Sizes().Select(s => $"{Forge.ResourcesPath}/{s.Name}.png")
            .Concat(Expected.Stretched.Select(n => $"{Forge.ResourcesPath}/{n}.slice.json"))
            .Concat([$"{Forge.ResourcesPath}/Audio/BGM.wav", $"{Forge.ResourcesPath}/Audio/Move.wav", $"{Forge.DocsPath}/contact-sheet.png", $"{Forge.DocsPath}/sample-board.png", $"{Forge.DocsPath}/lessons-sheet.png", $"{Forge.DocsPath}/advanced-sheet.png"]);
        Assert.Empty(names.Except(runs.FirstFiles));
    }
}
