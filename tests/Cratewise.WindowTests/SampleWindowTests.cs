/*
 * Runs the game's executable, mostly with small test scenes, and checks what reaches the screen,
 * the log, the screenshot file and the audio output. A picture test starts a scene, waits for a
 * log line, asks ScreenOfWindow for a picture in which known pixels have their colours, and then
 * examines that one picture. Each test starts its own process and shares no state with the others.
 * Positions are window pixels from the top left, and at 540x960 one pixel is two canvas units.
 */
using StbImageSharp;

namespace Cratewise.WindowTests;

public sealed class SampleWindowTests
{
    [Fact]
    public void SampleSceneShowsTextAndButtonAndTakesKeysAndClicks()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample"));
        game.WaitForLog("sample: started");
        var (_, _, width, height) = game.WindowGeometry();
        // The click and probe positions below rely on this size, at which the canvas is shown at
        // exactly half scale.
        Assert.Equal((540, 960), (width, height));

        game.PressKey("space");
        game.WaitForLog("sample: key Space");

        // The sample's button is centred 100 canvas units below the middle; the canvas is shown at half size.
        game.ClickAt(width / 2, (height / 2) + 50);
        game.WaitForLog("sample: button clicked");
        // Takes the pointer off the button, so a hover tint cannot alter the colour probed next.
        game.MovePointer(5, 5);

        var shot = game.ScreenOfWindow(s => ScreenGrab.IsNear(s, (width / 2) - 120, (height / 2) + 50, 0x3D, 0xBE, 0x8B));
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        AssertColor(shot, width / 2 - 120, (height / 2) + 50, 0x3D, 0xBE, 0x8B, "the clicked button turns green");
        AssertColor(shot, 20, 20, 0x1E, 0x2A, 0x38, "the background fills the canvas");
        // The box is 460 by 70 pixels, 32,200 in all, so a little over 200 light ones shows that
        // text is there without checking its wording.
        Assert.True(CountBright(shot, 40, 120, 500, 190) > 200, "the title text is drawn in light pixels");
        Assert.Contains("sample: button clicked", game.ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void TypingGoesIntoTheTappedField()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample"));
        game.WaitForLog("sample: started");
        var (_, _, width, height) = game.WindowGeometry();

        // The field sits 640 canvas units above the bottom edge. A tap's press and release reach the game
        // between two frames, and it still focuses the field.
        game.TapAt(width / 2, height - 320);
        // Typing goes to whatever has the focus, so the tap must come first. The delay is in
        // milliseconds between keys, and Return follows before the log is expected to hold the
        // text.
        DesktopProcess.Xdotool("type", "--delay", "60", "Crate 42");
        game.PressKey("Return");
        game.WaitForLog("sample: typed Crate 42");
    }

    [Fact]
    public void ScreenshotKeySavesWhatTheScreenShows()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample"));
        game.WaitForLog("sample: started");
        game.MovePointer(5, 5);
        // The button's unclicked colour at (270, 530) shows that the scene is drawn before the
        // screenshot key is used.
        game.ScreenOfWindow(s => ScreenGrab.IsNear(s, 270, 480 + 50, 0xE8, 0xA3, 0x3D));

        // The saved frame is shown too; the screen is read once it is there.
        var shot = game.Screenshot();
        var screen = game.ScreenOfWindow(s => ScreenGrab.IsNear(s, 270, 480 + 50, 0xE8, 0xA3, 0x3D));
        Assert.Equal((screen.Width, screen.Height), (shot.Width, shot.Height));

        // JPEG changes a pixel by a few levels on flat colour and more along text edges; a picture that is
        // shifted, scaled or of another frame differs by far more.
        long total = 0;
        var far = 0;
        // Walks single channel bytes, not pixels. One index serves both pictures, which needs the
        // equal sizes asserted above.
        for (var i = 0; i < screen.Data.Length; i++)
        {
            var d = Math.Abs(screen.Data[i] - shot.Data[i]);
            total += d;
            far += d > 48 ? 1 : 0;
        }

        var mean = total / (double)screen.Data.Length;
        // Two limits work together: the mean catches a small drift across the whole picture, the
        // count catches large errors in a small part. A 540x960 picture has 1,555,200 channel
        // values, so at most 3,110 may be off by more than 48.
        Assert.True(mean < 2.5 && far < screen.Data.Length / 500, $"the screenshot differs from the screen: mean difference {mean:F2} levels, {far} channel values off by more than 48" + ScreenGrab.Keep(screen, "f12-screen") + ScreenGrab.Keep(shot, "f12-file"));
    }

    [Fact]
    public void WiderWindowLetterboxesTheCanvas()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample", "--size", "960x960"));
        game.WaitForLog("sample: started");
        // Bar and canvas must both have their colour in the same picture. At 960 high a 9:16
        // canvas is 540 wide and spans x from 210 to 750, so x = 100 lies on a bar and x = 300 on
        // the canvas.
        var shot = game.ScreenOfWindow(s => ScreenGrab.IsNear(s, 300, 20, 0x1E, 0x2A, 0x38) && ScreenGrab.IsNear(s, 100, 480, 0x0E, 0x13, 0x1A));
        Assert.Equal((960, 960), (shot.Width, shot.Height));

        // The canvas keeps its 9:16 shape in the middle (270 pixels wide bars on each side).
        AssertColor(shot, 100, 480, 0x0E, 0x13, 0x1A, "the bars");
        AssertColor(shot, 300, 20, 0x1E, 0x2A, 0x38, "the canvas");
    }

    [Fact]
    public void LargeSolidAreasStayInsideTheirMask()
    {
        // A 600×400 mask 480 canvas units above the middle holds a far larger solid red image: on the screen
        // the red fills the mask's 300×200 pixels and nothing outside it.
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "MaskedFill"));
        game.WaitForLog("window 540x960");
        game.MovePointer(5, 5);
        var shot = game.ScreenOfWindow(s => ScreenGrab.IsNear(s, 270, 240, 0xC0, 0x39, 0x2B));
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
        (int X, int Y, bool Red)[] probes =
        [
            (270, 240, true), (125, 145, true), (415, 335, true),
            (270, 130, false), (270, 350, false), (110, 240, false), (430, 240, false), (270, 720, false), (20, 940, false),
        ];
        // Centred on (270, 240), the mask covers x 120 to 420 and y 140 to 340. Two red probes sit
        // 5 pixels inside opposite corners, and four background probes sit 10 pixels beyond the
        // four edges, so a mask that is shifted or resized by more than that fails.
        foreach (var (x, y, red) in probes)
        {
            var (r, g, b) = red ? (0xC0, 0x39, 0x2B) : (0x1E, 0x2A, 0x38);
            Assert.True(ScreenGrab.IsNear(shot, x, y, r, g, b), $"pixel ({x}, {y}) is {ScreenGrab.Hex(shot, x, y)}, expected {(red ? "the red inside the mask" : "the background")}" + ScreenGrab.Keep(shot, "masked-fill"));
        }
    }

    [Fact]
    public void ClickSoundReachesTheAudioDevice()
    {
        // OpenAL Soft writes what it mixes into a wave file: silence until the click, the click's sound after it.
        var wave = Path.Combine(Path.GetTempPath(), "cratewise-sound-" + Guid.NewGuid().ToString("N")[..8] + ".wav");
        var conf = Path.ChangeExtension(wave, ".conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wave}\n");
        try
        {
            // The first variable points OpenAL Soft at the file written above, the second selects
            // its wave output, so the test needs no sound hardware.
            using var game = DesktopProcess.Start(new Dictionary<string, string> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = "wave" }, DesktopProcess.WithTestScenes("--scene", "Sample"));
            game.WaitForLog("sample: started");
            Thread.Sleep(500);
            Assert.DoesNotContain("no audio device", game.ReadLog(), StringComparison.Ordinal);
            Assert.True(File.Exists(wave), "the wave output was not opened");
            // Must be read before the click, since it proves that the later non-zero bytes come
            // from the click's sound.
            Assert.Equal(0, NonZeroBytes(wave));

            var (_, _, width, height) = game.WindowGeometry();
            game.ClickAt(width / 2, (height / 2) + 50);
            game.WaitForLog("sample: button clicked");
            // Gives the mixer time to write the sound; the log line only tells that the click was
            // handled.
            Thread.Sleep(800);
            Assert.True(NonZeroBytes(wave) > 1000, "the click's sound did not reach the device");
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its files are
            // deleted here.
            File.Delete(conf);
            File.Delete(wave);
        }
    }

    [Fact]
    public void BoardSpritesDrawInTheirCells()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "ArtBoard"));
        game.WaitForLog("window 540x960");
        game.MovePointer(5, 5);
        // The probe (120, 605) is the centre of Cell(0, 0): 270 - 3 × 50 and 480 + 125.
        var shot = game.ScreenOfWindow(s => ScreenGrab.IsNear(s, 270 - 150, 480 + 125, 0x3B, 0x52, 0x63, 28));
        Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);

        // Cells are 100 canvas units (50 pixels) apart around the middle of a 7×6 board; (0, 0) is bottom left.
        (int X, int Y) Cell(int column, int row) => (270 + ((column - 3) * 50), 480 - ((row * 50) - 125));
        // CountNear looks at 44 by 44 pixels, 1,936 in all, so each threshold asks for only part
        // of the cell, less for a thin shape such as the ring.
        Assert.True(CountNear(shot, Cell(0, 0), 0x3B, 0x52, 0x63) > 300, "a wall in the corner");
        Assert.True(CountNear(shot, Cell(2, 3), 0xDA, 0x8E, 0x3E) > 150, "the wooden box");
        Assert.True(CountNear(shot, Cell(5, 4), 0xFF, 0xC8, 0x3A) > 60, "the empty goal's gold ring");
        Assert.True(CountNear(shot, Cell(3, 1), 0xF0, 0x60, 0x4D) > 150, "the figure");
        Assert.True(CountNear(shot, Cell(1, 2), 0xDA, 0x8E, 0x3E) < 100 || CountNear(shot, Cell(1, 1), 0x67, 0x8B, 0x90) > 300, "floor shows where nothing stands");
    }

    [Fact]
    public void TheGameShipsNoSampleOrTestScene()
    {
        // Without --resources the executable has only the game's own resources.
        using var game = DesktopProcess.Start("--scene", "Sample");
        game.WaitForLog("the first scene cannot be loaded: Sample");
    }

    [Fact]
    public void HelpPrintsUsageWithoutOpeningAWindow()
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(DesktopProcess.ExecutablePath());
        info.ArgumentList.Add("--help");
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reading to the end before waiting keeps the child from blocking on a full output pipe.
        // The 30 seconds below therefore start only once the output has closed.
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("--data-dir DIR", output, StringComparison.Ordinal);
        Assert.Contains("--editor", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Pixels are three bytes each, row after row: in a 540 wide picture (20, 20) starts at (20 ×
    /// 540 + 20) × 3 = 32,460. Each channel may be off by up to 12.
    /// </summary>
    private static void AssertColor(ImageResult image, int x, int y, int r, int g, int b, string what)
    {
        var i = ((y * image.Width) + x) * 3;
        var (pr, pg, pb) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        var close = Math.Abs(pr - r) <= 12 && Math.Abs(pg - g) <= 12 && Math.Abs(pb - b) <= 12;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is #{pr:X2}{pg:X2}{pb:X2}, expected about #{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>
    /// Counts matching pixels in a square that excludes its right and bottom edges. The default
    /// half of 22 stays 3 pixels inside a 50 pixel cell, so neighbours do not count. Nothing is
    /// clamped, so the square must lie within the picture.
    /// </summary>
    private static int CountNear(ImageResult image, (int X, int Y) centre, int r, int g, int b, int half = 22, int tolerance = 28)
    {
        var count = 0;
        for (var y = centre.Y - half; y < centre.Y + half; y++)
        {
            for (var x = centre.X - half; x < centre.X + half; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (Math.Abs(image.Data[i] - r) <= tolerance && Math.Abs(image.Data[i + 1] - g) <= tolerance && Math.Abs(image.Data[i + 2] - b) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static int NonZeroBytes(string wave)
    {
        // The game still has the file open for writing, so the share mode must allow that. The
        // length is taken once, and later growth is not read.
        using var stream = new FileStream(wave, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var data = bytes.AsSpan().IndexOf("data"u8);
        // Skips the 4-byte chunk name and its 4-byte size: with the name at 36, counting starts at
        // 44. A file without a data chunk yet counts as silent.
        return data < 0 ? 0 : bytes.Skip(data + 8).Count(b => b != 0);
    }

    /// <summary>
    /// Right and bottom are exclusive. The limits fall from red to blue, so warm off-white counts
    /// as bright while the dark background does not.
    /// </summary>
    private static int CountBright(ImageResult image, int left, int top, int right, int bottom)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var i = ((y * image.Width) + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 190 && image.Data[i + 2] > 170)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
