/*
 * Starts the game on a test scene, reads the window's icon back through xprop and compares it with
 * AppIcon.png decoded to RGBA. IconProperty turns xprop's text into one flat array, the size first
 * and then the pixels, and the test checks its length before indexing into it. Mismatches are
 * gathered as text so that the last comparison can name them.
 */
using System.Diagnostics;
using System.Globalization;
using Cratewise.Testing.Shared;
using StbImageSharp;

namespace Cratewise.WindowTests;

public sealed class WindowIconTests
{
    /// <summary>
    /// The window carries the game's own icon, not the framework's, as the X server holds it for the window
    /// manager and the task bar: width, height, then one ARGB value per pixel, top row first.
    /// </summary>
    [Fact]
    public void TheWindowCarriesTheGamesIcon()
    {
        using var game = DesktopProcess.Start(DesktopProcess.WithTestScenes("--scene", "Sample"));
        game.WaitForLog("sample: started");
        var icon = IconProperty(game.WindowId());
        Assert.True(icon.Length >= 2, "the window has no icon");
        Assert.Equal((256u, 256u), (icon[0], icon[1]));
        // Exactly 65,538 values: the property can hold several sizes in a row, and a second one
        // would fail here.
        Assert.Equal(2 + (256 * 256), icon.Length);

        using var stream = File.OpenRead(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Skin", "AppIcon.png"));
        var drawn = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var differing = new List<string>();
        for (var i = 0; i < 256 * 256; i++)
        {
            var argb = icon[2 + i];
            var shown = ((int)(argb >> 16) & 0xFF, (int)(argb >> 8) & 0xFF, (int)argb & 0xFF, (int)(argb >> 24));
            var expected = (drawn.Data[i * 4], drawn.Data[(i * 4) + 1], drawn.Data[(i * 4) + 2], drawn.Data[(i * 4) + 3]);
            // Colour counts only where the drawing's alpha is above 0; at alpha 0, a shown alpha
            // of 2 passes whatever its colours.
            var apart = Math.Abs(shown.Item4 - expected.Item4) > 3
                || (expected.Item4 > 0 && (Math.Abs(shown.Item1 - expected.Item1) > 3 || Math.Abs(shown.Item2 - expected.Item2) > 3 || Math.Abs(shown.Item3 - expected.Item3) > 3));
            if (apart && differing.Count < 5)
            {
                differing.Add(string.Create(CultureInfo.InvariantCulture, $"({i % 256}, {i / 256}): {shown} where the drawing has {expected}"));
            }
        }

        Assert.True(differing.Count == 0, "the window's icon is not the game's drawing: " + string.Join("; ", differing));
        // The first corner must be clear and pixel (128, 128), at index 32,898, opaque, so an icon
        // of uniform alpha fails.
        Assert.Equal(0u, icon[2] >> 24);
        Assert.Equal(255u, icon[2 + (128 * 256) + 128] >> 24);
    }

    private static uint[] IconProperty(string window)
    {
        // As numbers, however many: xprop would otherwise draw the icon as text and cut long values short.
        var info = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-id", window, "-len", "1000000", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON" })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info) ?? throw new InvalidOperationException("xprop did not start");
        // Read before waiting: the numbers can overfill the pipe, and xprop would then never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xprop failed: " + p.StandardError.ReadToEnd());
        // Without an equals sign there is no value, and the empty array fails the test's length
        // check.
        var equals = output.IndexOf('=', StringComparison.Ordinal);
        return equals < 0 ? [] : [.. output[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture))];
    }
}
