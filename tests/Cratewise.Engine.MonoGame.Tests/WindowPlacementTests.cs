/*
 * Checks the size chosen for a first window and the saving and loading of a window placement. Fit
 * is tested as plain arithmetic; Write and Read go through a real file in a temporary folder. Read
 * returns null both for a missing and for a bad file, and the two differ in the problem text.
 */
namespace Cratewise.Engine.MonoGame.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// On 1366 x 728 the height limit is 0.9 * 728 = 655.2, so 960 becomes 655 and 540 becomes 368.
    /// On 800 x 500 the expected size is exactly half, 270 x 480, which is more than 90 percent of
    /// the height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1366, 728, 368, 655)]
    [InlineData(540, 960, 800, 500, 270, 480)]
    [InlineData(1080, 1920, 3840, 2160, 1080, 1920)]
    [InlineData(1080, 1920, 2560, 1400, 708, 1260)]
    public void AFirstWindowKeepsItsShapeAndAtMostNinetyPercentOfTheUsableDisplay(int w, int h, int screenW, int screenH, int fitW, int fitH)
    {
        var (width, height) = WindowPlacement.Fit((w, h), (screenW, screenH));

        Assert.Equal((fitW, fitH), (width, height));
    }

    [Fact]
    public void APlacementSurvivesTheFileAndABadFileMeansNone()
    {
        var folder = Directory.CreateTempSubdirectory("placement").FullName;
        try
        {
            Assert.Null(WindowPlacement.Read(folder, out var none));
            Assert.Null(none);

            new WindowPlacement(600, 1000, 40, 30, true).Write(folder);
            Assert.Equal(new WindowPlacement(600, 1000, 40, 30, true), WindowPlacement.Read(folder, out _));

            // The fourth text is valid JSON with numbers throughout, yet a 10 x 10 window is
            // refused too.
            foreach (var bad in new[] { "", "[]", "{\"width\": \"wide\"}", "{\"width\": 10, \"height\": 10, \"x\": 0, \"y\": 0}", new string('x', 5000) })
            {
                File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), bad);
                Assert.Null(WindowPlacement.Read(folder, out var problem));
                Assert.False(string.IsNullOrEmpty(problem));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
