/*
 * Checks the sprites of the first generator run by decoding their PNG files and looking at pixels:
 * size, transparency, lightness, colour and nine-slice borders. Names and sizes come from
 * Expected, files from the shared ForgeRuns fixture, and Load turns a name into a bitmap that the
 * calling test disposes. Luma reduces a colour to one lightness figure for the tests that compare
 * shades.
 */
using System.Text.Json;
using SkiaSharp;

namespace Cratewise.AssetForge.Tests;

[Collection(ForgeCollection.Name)]
public sealed class SpriteTests(ForgeRuns runs)
{
    /// <summary>
    /// MemberData finds this by name and needs it static and public; each row becomes a separate
    /// test case, so a failure points at one sprite.
    /// </summary>
    public static TheoryData<string, int, int> Sizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (name, width, height) in Expected.Sizes())
        {
            data.Add(name, width, height);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SpriteHasItsSize(string name, int width, int height)
    {
        using var bitmap = Load(name);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void FloorsAreOpaqueAndTheTwoShadesDifferSlightly()
    {
        using var a = Load("Sprite/ROAD");
        using var b = Load("Sprite/ROAD_B");
        // MeanLuma ignores alpha, so the shades compare fairly only once both floors are known to
        // be opaque.
        Assert.All(a.Pixels.Concat(b.Pixels), p => Assert.Equal(255, p.Alpha));
        var difference = Math.Abs(MeanLuma(a) - MeanLuma(b));
        // The lower bound keeps the two floors distinguishable, the upper one keeps the checker
        // pattern faint.
        Assert.InRange(difference, 3.0, 30.0);
    }

    /// <summary>Content is drawn over the floor, so the cell's corners and a band along its edges must show the floor.</summary>
    [Theory]
    [InlineData("Sprite/WALL")]
    [InlineData("Sprite/BOX")]
    [InlineData("Sprite/END")]
    [InlineData("Sprite/BoxAndEnd")]
    [InlineData("Sprite/PLAYER")]
    [InlineData("Sprite/PlayerAndEnd")]
    [InlineData("Level/passed")]
    [InlineData("Level/esc")]
    [InlineData("Skin/IconUp")]
    [InlineData("Skin/IconAdSkip")]
    [InlineData("Skin/Panel")]
    [InlineData("Skin/Button")]
    [InlineData("Skin/ToggleOn")]
    [InlineData("Skin/AppIcon")]
    public void SpriteHasTransparentCorners(string name)
    {
        using var bitmap = Load(name);
        // These are the last valid indices, not the size: 127 for a 128-pixel sprite.
        var w = bitmap.Width - 1;
        var h = bitmap.Height - 1;
        Assert.All(new[] { (0, 0), (w, 0), (0, h), (w, h) }, c => Assert.Equal(0, bitmap.GetPixel(c.Item1, c.Item2).Alpha));
    }

    [Theory]
    [InlineData("Sprite/BOX")]
    [InlineData("Sprite/END")]
    [InlineData("Sprite/PLAYER")]
    public void LooseContentLeavesTheCellEdgesClear(string name)
    {
        using var bitmap = Load(name);
        // One index walks the top row as x and the left column as y, which relies on the sprite
        // being square, as the 128 by 128 cells are.
        var edge = Enumerable.Range(0, bitmap.Width).SelectMany(i => new[] { bitmap.GetPixel(i, 0), bitmap.GetPixel(0, i) });
        // An alpha up to 7 of 255 passes, leaving room for the faint fringe of a soft shadow or
        // smoothed edge.
        Assert.All(edge, p => Assert.True(p.Alpha < 8, $"{name} has an opaque pixel on its top or left edge"));
    }

    [Fact]
    public void NullIsFullyTransparent()
    {
        using var bitmap = Load("Sprite/NULL");
        Assert.All(bitmap.Pixels, p => Assert.Equal(0, p.Alpha));
    }

    [Fact]
    public void DimIsBlackAtAboutSixtyPercent()
    {
        using var bitmap = Load("Skin/Dim");
        Assert.All(bitmap.Pixels, p =>
        {
            Assert.Equal((0, 0, 0), (p.Red, p.Green, p.Blue));
            // Sixty percent of 255 is 153; the range allows roughly 57 to 63 percent.
            Assert.InRange(p.Alpha, 145, 160);
        });
    }

    /// <summary>
    /// A crate on a goal and the figure on a goal must differ from their plain forms without colour:
    /// their lightness alone tells them apart (the check badge, the ring at the feet).
    /// </summary>
    [Theory]
    [InlineData("Sprite/BOX", "Sprite/BoxAndEnd")]
    [InlineData("Sprite/PLAYER", "Sprite/PlayerAndEnd")]
    public void PlacedFormDiffersInLightnessAndShape(string plain, string placed)
    {
        using var a = Load(plain);
        using var b = Load(placed);
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var pa = a.GetPixel(x, y);
                var pb = b.GetPixel(x, y);
                // Weighting by alpha makes a transparent pixel count as 0, so a change in outline
                // registers as well as a change in shade. A luma of 200 at alpha 128 counts as
                // about 100: against an opaque 130 the gap is 30 and is ignored, against an opaque
                // 150 it is 50 and is counted.
                if (Math.Abs((Luma(pa) * pa.Alpha / 255.0) - (Luma(pb) * pb.Alpha / 255.0)) > 40)
                {
                    changed++;
                }
            }
        }

        // For a 128 by 128 sprite the integer division gives 819, so at least 820 pixels, about 5
        // percent, must differ.
        Assert.True(changed > a.Width * a.Height / 20, $"only {changed} pixels of {placed} differ clearly in lightness from {plain}");
    }

    /// <summary>The goal stays visible under the figure: gold shows beside and below its feet.</summary>
    [Fact]
    public void GoalRingShowsAroundTheFiguresFeet()
    {
        using var plain = Load("Sprite/PLAYER");
        using var placed = Load("Sprite/PlayerAndEnd");
        // The plain figure must score zero, otherwise gold in its own drawing could pass for the
        // ring in the next check.
        Assert.Equal(0, GoldPixelsInFeetBand(plain));
        Assert.True(GoldPixelsInFeetBand(placed) > 300);

        static int GoldPixelsInFeetBand(SKBitmap bitmap)
        {
            var count = 0;
            // Rows 96 to 123 lie in the bottom quarter of the 128-pixel cell and stop short of its
            // last four rows.
            for (var y = 96; y < 124; y++)
            {
                for (var x = 0; x < bitmap.Width; x++)
                {
                    var p = bitmap.GetPixel(x, y);
                    // Gold here means strong red, fairly strong green and little blue; the alpha
                    // test leaves out faint edge pixels, whose colour says little.
                    if (p.Alpha > 200 && p.Red > 220 && p.Green > 170 && p.Blue < 120)
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }

    [Fact]
    public void NineSliceBordersFitTheirSprites()
    {
        var root = Path.Combine(runs.First, Forge.ResourcesPath);
        var sidecars = Directory.GetFiles(root, "*.slice.json", SearchOption.AllDirectories);
        // Turns a path such as Skin\Panel.slice.json into Skin/Panel, the form Expected uses,
        // whichever separator the platform has.
        var names = sidecars.Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^".slice.json".Length]).ToList();
        // Only a missing sidecar fails here. One that Expected does not list is allowed, but its
        // borders are still checked below.
        Assert.Empty(Expected.Stretched.Except(names));
        Assert.All(names, name =>
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(runs.Resource(name + ".slice.json")));
            // The key order fixes the indices used below: 0 and 2 are left and right, 1 and 3 are
            // top and bottom. A missing key makes GetProperty throw, which fails the test.
            var border = new[] { "left", "top", "right", "bottom" }.Select(k => doc.RootElement.GetProperty(k).GetInt32()).ToArray();
            using var bitmap = Load(name);
            Assert.All(border, b => Assert.True(b >= 0));
            // The comparison is strict because the stretched middle needs at least one column: on
            // a 192-pixel panel, borders of 96 and 96 fail while 96 and 95 pass.
            Assert.True(border[0] + border[2] < bitmap.Width, $"{name}: left and right borders leave no middle");
            Assert.True(border[1] + border[3] < bitmap.Height, $"{name}: top and bottom borders leave no middle");
        });
    }

    /// <summary>
    /// The engine crops the fill from the right: every column between the rounded ends looks the same up to the
    /// repeating stripes, so no cut shows a half-drawn feature.
    /// </summary>
    [Fact]
    public void ProgressFillIsUniformBetweenItsEnds()
    {
        using var fill = Load("Skin/ProgressFill");
        var middle = fill.Height / 2;
        // Skips 40 columns at each end for the rounding, so a 480-pixel fill is sampled at x from
        // 40 to 439 along its middle row.
        var alphas = Enumerable.Range(40, fill.Width - 80).Select(x => fill.GetPixel(x, middle).Alpha).ToList();
        Assert.All(alphas, a => Assert.Equal(255, a));
        var lumas = Enumerable.Range(40, fill.Width - 80).Select(x => Luma(fill.GetPixel(x, middle))).ToList();
        // The stripes may vary the lightness, but by less than 60 of the 255 levels between the
        // darkest and lightest column.
        Assert.True(lumas.Max() - lumas.Min() < 60);
    }

    /// <summary>
    /// The caller owns the bitmap and must dispose it. A null from Decode becomes an exception that
    /// names the sprite, instead of a null reference later in the test.
    /// </summary>
    private SKBitmap Load(string name) => SKBitmap.Decode(runs.Resource(name + ".png")) ?? throw new InvalidDataException(name);

    /// <summary>
    /// The weights add up to 1, so the result stays between 0 for black and 255 for white. Alpha
    /// plays no part; callers that care about it weight the result themselves.
    /// </summary>
    private static double Luma(SKColor p) => (0.2126 * p.Red) + (0.7152 * p.Green) + (0.0722 * p.Blue);

    private static double MeanLuma(SKBitmap bitmap) => bitmap.Pixels.Average(Luma);
}
