/*
 * Covers the arithmetic that sizes a window to the screen, and the small JSON file that remembers
 * its placement. Reading yields either a placement or null, and the out text tells the two kinds
 * of null apart: it is null when no file exists and filled when the file was refused. The last
 * test puts things that are not regular files in its place.
 */
namespace Cratewise.Engine.MonoGame.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The width is 80% of the screen's and the height follows at 16:9: 1366 gives 1093 x 615. On
    /// 2560 x 1080 that would be 2048 x 1152, too high, so 90% of the height rules instead: 972,
    /// and 1728 wide.
    /// </summary>
    [Theory]
    [InlineData(1366, 728, 1093, 615)]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(3840, 2160, 3072, 1728)]
    [InlineData(1080, 1920, 864, 486)]
    [InlineData(2560, 1080, 1728, 972)]
    public void AFirstWindowIsLandscapeAndTakesEightyPercentOfTheUsableWidth(int screenW, int screenH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowPlacement.FirstWindow((screenW, screenH), (540, 960)));
        // With no screen size known, the preferred size comes back unchanged.
        Assert.Equal((540, 960), WindowPlacement.FirstWindow(null, (540, 960)));
    }

    /// <summary>
    /// A size up to the full screen is kept exactly. A larger one shrinks in proportion to about
    /// 90% of the side that binds: 1080 x 1920 on a height of 1400 becomes 1260 high and 708.75
    /// wide, cut to 708.
    /// </summary>
    [Theory]
    [InlineData(400, 711, 1366, 728, 400, 711)]
    [InlineData(1366, 728, 1366, 728, 1366, 728)]
    [InlineData(1080, 1920, 2560, 1400, 708, 1260)]
    [InlineData(3000, 1000, 1920, 1080, 1727, 576)]
    public void ARememberedSizeComesBackAsItWasWheneverItFits(int w, int h, int screenW, int screenH, int fitW, int fitH)
    {
        Assert.Equal((fitW, fitH), WindowPlacement.Fit((w, h), (screenW, screenH)));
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
            new WindowPlacement(1200, 700, -5, 60, false, Maximized: true).Write(folder);
            Assert.Equal(new WindowPlacement(1200, 700, -5, 60, false, Maximized: true), WindowPlacement.Read(folder, out _));

            // For a doubled key the last value counts, so width is 900 and x is 3.
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), "{\"width\": 800, \"height\": 600, \"width\": 900, \"x\": 1, \"y\": 2, \"x\": 3}");
            Assert.Equal(new WindowPlacement(900, 600, 3, 2, false), WindowPlacement.Read(folder, out _));
            // A missing position does not spoil the size; HasPosition tells it apart from a real
            // 0, 0.
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), "{\"width\": 800, \"height\": 600}");
            Assert.Equal(new WindowPlacement(800, 600, 0, 0, false, HasPosition: false), WindowPlacement.Read(folder, out _));

            // Some of these are well-formed JSON with numbers in the right places and fail on
            // range alone: a 10 x 10 window, and an x of 99999999.
            foreach (var bad in new[] { "", "[]", "{\"width\": \"wide\"}", "{\"width\": 10, \"height\": 10, \"x\": 0, \"y\": 0}", new string('x', 5000), "{\"width\": 800, \"height\": 600, \"x\": 0, \"y\": 0, \"maximized\": 3}", "{\"width\": 800, \"height\": 600, \"x\": 99999999, \"y\": 0}" })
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

    // What stands in the file's place is never read past its cap or waited on: a pipe with no writer, an
    // endless device, a folder.
    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    public async Task ASpecialFileInThePlacementsPlaceIsRefusedAtOnce(string what)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("placement").FullName;
        var path = Path.Combine(folder, WindowPlacement.FileName);
        try
        {
            switch (what)
            {
                case "fifo":
                    // Opening a pipe for reading normally blocks until someone opens it for
                    // writing, and here nobody does.
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                    {
                        mkfifo.WaitForExit();
                    }

                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                default:
                    // The devices never reach an end of file, so reading one to its end would not
                    // return.
                    File.CreateSymbolicLink(path, what);
                    break;
            }

            // The read runs on another thread so that a blocked one fails the test after ten
            // seconds instead of hanging it. The tuple is evaluated left to right, so why is
            // filled before it is read.
            var (placement, problem) = await Task.Run(() => (WindowPlacement.Read(folder, out var why), why)).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Null(placement);
            Assert.False(string.IsNullOrEmpty(problem));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
