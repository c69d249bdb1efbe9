/*
 * Starts the real game as child processes under two bad conditions and checks what it reports. The
 * locale test sends short `--help` runs through `Run`, then opens one windowed game and reads its
 * log. The font test launches a damaged copy of the build itself, because it needs the raw error
 * stream and exit code, and dismisses the message box that `HostileWorldWindowTests.MessageBox`
 * finds.
 */
using System.Diagnostics;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests;

/// <summary>The real game started in a hostile setting: a locale the runtime cannot parse, its own font deleted.</summary>
public sealed class HostileStartWindowTests
{
    [Fact]
    public void ALocaleTheRuntimeCannotParseLeavesTheGameStartingInTheInvariantCulture()
    {
        foreach (var (variable, value) in new[] { ("LC_ALL", "a@b"), ("LC_ALL", "a b"), ("LANG", "x@"), ("LC_ALL", "@"), ("LC_ALL", "\U0001F600"), ("LC_ALL", "ab@cd"), ("LANG", "en_US.") })
        {
            // The indexer entries are applied in order: an LC_ALL case overwrites the first entry
            // instead of failing on a duplicate key, while a LANG case passes both variables.
            var (code, output) = Run(["--help"], new Dictionary<string, string> { ["LC_ALL"] = "", [variable] = value });
            Assert.True(code == 0, $"{variable}={value}: --help ended with {code}: {output}");
            Assert.Contains("Usage: Cratewise [options]", output, StringComparison.Ordinal);
        }

        using var game = DesktopProcess.Start(new Dictionary<string, string> { ["LC_ALL"] = "a@b" });
        WaitForStartPanel(game);
        // Exactly one log line may mention the locale, so a repeated warning fails here too.
        var line = Assert.Single(game.ReadLog().Split('\n'), l => l.Contains("locale", StringComparison.Ordinal));
        Assert.EndsWith("[Warning] the locale LC_ALL=a@b is not one the runtime knows: the invariant culture is used", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithoutItsFontTheGameSaysTheInstallationIsDamagedAndEndsWithOne()
    {
        // The font is deleted from a private copy, so the build output that other tests start
        // stays whole. The data folder lies inside that copy, and one recursive delete removes
        // both.
        var built = Path.GetDirectoryName(DesktopProcess.ExecutablePath())!;
        var copy = Path.Combine(Path.GetTempPath(), "cratewise-nofont-" + Guid.NewGuid().ToString("N")[..10]);
        var data = Path.Combine(copy, "data");
        try
        {
            foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps the folder layout: resources/Fonts/CratewiseSans.otf of
                // the build lands in game/resources/Fonts below the copy.
                var target = Path.Combine(copy, "game", Path.GetRelativePath(built, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            var font = Path.Combine(copy, "game", "resources", "Fonts", "CratewiseSans.otf");
            File.Delete(font);
            Directory.CreateDirectory(data);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(copy, "game", "Cratewise.dll"));
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data);
            info.Environment["ALSOFT_DRIVERS"] = "null";
            using var game = Process.Start(info)!;
            // Both streams are drained while the game runs, since a full pipe would block it
            // before it could exit.
            var error = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();

            var box = HostileWorldWindowTests.MessageBox("Cratewise cannot start");
            var picture = ScreenGrab.Window(box);
            // A near-black pixel at half the width and a third of the height counts as a box whose
            // content was not drawn.
            Assert.True(picture.Width > 200 && !ScreenGrab.IsNear(picture, picture.Width / 2, picture.Height / 3, 0, 0, 0, 2), "the message is not drawn" + ScreenGrab.Keep(picture, "no-font"));
            DesktopProcess.Xdotool("key", "--window", box, "Return");
            Assert.True(game.WaitForExit(30_000), "the game did not end after the box");
            Assert.Equal(1, game.ExitCode);
            Assert.Equal($"the font file {font} is missing; the installation is damaged: install Cratewise again", (await error).Trim());
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Returns the exit code and standard output followed by standard error, so callers can search
    /// both at once.
    /// </summary>
    private static (int Code, string Output) Run(string[] args, IReadOnlyDictionary<string, string> environment)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(DesktopProcess.ExecutablePath());
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment)
        {
            // Replaces an inherited variable of the same name; the rest of the test process's
            // environment is passed on.
            info.Environment[key] = value;
        }

        using var p = Process.Start(info)!;
        // Standard error is read in the background because reading the two pipes one after the
        // other could deadlock.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, output + error.GetAwaiter().GetResult());
    }
}
