/*
 * Unpacks the linux-x64 archive and checks it in two ways: by running the game, its scripts and
 * the desktop validators, and by inspecting the files. xUnit makes a new instance for each test,
 * so every test has its own unpacked copy, which Dispose deletes. Tests that play or install also
 * make a temporary home folder, so the real one is not used, and delete it in a finally block. The
 * playing tests end the game before they read what it left on disk.
 */
using System.Xml.Linq;
using Cratewise.Testing.Shared;
using static Cratewise.WindowTests.PlayerView;

namespace Cratewise.WindowTests.Packages;

/// <summary>The Linux archive as a player gets it: unpacked anywhere, started with nothing installed, installed into ~/.local.</summary>
public sealed class LinuxArchiveTests : IDisposable
{
    /// <summary>
    /// Unpacking happens while the test instance is built, so an archive that was not built fails
    /// each test here before its body runs.
    /// </summary>
    private readonly string unpacked = Archives.Unpack(Archives.Path("linux-x64"));

    private string Game => Path.Combine(unpacked, $"Cratewise-{Archives.Version}-linux-x64");

    [Fact]
    public void StartedFromAnEmptyFolderOnAnEmptyHomeTheLoadingScreenReachesTheStartScreen()
    {
        var home = Archives.NewFolder("home");
        // The starting folder is kept apart from the home folder so that a stray file written to
        // the current directory can be told from the game's own data.
        var run = Archives.NewFolder("run");
        try
        {
            using (var game = DesktopProcess.StartUnpacked(Path.Combine(Game, "Cratewise"), run, home))
            {
                // A first window is landscape, 16:9 on 80 % of the display's width: 1536x864 on the tests' 1920x1080.
                game.WaitForLog("window 1536x864", 60);
                // The width must be seen strictly between empty and full, which proves that the
                // bar was caught moving.
                WaitFor(game, "the loading bar filling", s => WideLoadingBarWidth(s) is > 0 and < WideLoadingBarFull, 30);
                // The button alone is not enough: the bar must also be gone, so a start screen
                // drawn with the loading bar still showing does not pass.
                WaitFor(game, "the start screen after the loading screen", s => s.Count(WideStartButton, 150, 50, Teal) > 12000 && WideLoadingBarWidth(s) == 0, 40);
                var log = game.ReadLog();
                // The first line, after its time stamp, names the version.
                Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] Cratewise " + System.Text.RegularExpressions.Regex.Escape(Archives.Version) + @" \(linux-x64, \.NET ", log);
                Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
                // Ends the process before the folders are examined, so that nothing is written
                // during or after the checks.
                game.Terminate();
            }

            // The game wrote only into its data folder under HOME; nothing is made where it was started.
            Assert.Empty(Directory.EnumerateFileSystemEntries(run, "*", SearchOption.AllDirectories));
            // Exactly one entry may lie at the top of the home folder, so a dot file or a second
            // folder fails.
            Assert.Equal([Path.Combine(home, ".local")], Directory.EnumerateFileSystemEntries(home));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "Cratewise", "cratewise.log")));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
            Directory.Delete(run, recursive: true);
        }
    }

    // Side by side in a 1536x864 window (the 1920x1080 canvas at 0.8): the loading bar's track 672 pixels wide,
    // its middle 624 from the top; the start button's middle at (1072, 504).
    private const int WideLoadingBarFull = 672;

    /// <summary>
    /// In canvas units this is (1072 / 0.8, 504 / 0.8) = (1340, 630).
    /// </summary>
    private static readonly (int X, int Y) WideStartButton = (1072, 504);

    /// <summary>
    /// Samples 672 / 4 = 168 columns, four pixels apart, from x = 432 to x = 1100, and counts a
    /// column when more than two of its pixels are gold. Each hit stands for four pixels: 100 gold
    /// columns give 400. The result is a sum of hits, not the position of the fill's end, and is a
    /// multiple of 4 from 0 to 672.
    /// </summary>
    private static int WideLoadingBarWidth(Screen s) =>
        Enumerable.Range(0, WideLoadingBarFull / 4).Count(i => s.Count((768 - (WideLoadingBarFull / 2) + (i * 4), 624), 1, 6, Gold, 70) > 2) * 4;

    [Fact]
    public void TheTrimmedGamePlaysLevelOneToItsWinWritesTheProgressByteForByteAndOpensTheEditor()
    {
        var home = Archives.NewFolder("home");
        var run = Archives.NewFolder("run");
        try
        {
            var data = Path.Combine(home, ".local", "share", "Cratewise");

            // A remembered portrait window, the size the clicks below are worked out for.
            Directory.CreateDirectory(data);
            // Must be written before the start, since the game takes its first window size from
            // it; without it the window would be 1536x864 and the clicks would miss.
            File.WriteAllText(Path.Combine(data, "window.json"), "{ \"width\": 540, \"height\": 960 }");
            using (var game = DesktopProcess.StartUnpacked(Path.Combine(Game, "Cratewise"), run, home))
            {
                game.WaitForLog("window 540x960", 60);
                WaitForStartPanel(game);
                FromStartToLevelOne(game);
                // Seven moves, the number the progress file must then hold as level 1's
                // historyCount.
                foreach (var key in new[] { "Right", "Down", "Right", "Up", "Left", "Up", "Right" })
                {
                    Press(game, key);
                }

                WaitFor(game, "the win panel", WinShown);
                game.WaitForLog("插屏广告铺满全屏");
                Assert.DoesNotContain("[Error]", game.ReadLog(), StringComparison.Ordinal);
                game.Terminate();
            }

            // The progress file as the untrimmed game writes it: a byte-order mark, two-space indents, LF line ends,
            // the fields in their declared order.
            var entries = Enumerable.Range(1, 60).Select(n => (Index: n, History: n == 1 ? 7 : 0, Type: n switch { 1 => 1, 2 => 2, _ => 4 }));
            // GetBytes adds no byte-order mark of its own, so the text begins with U+FEFF, which
            // encodes to EF BB BF.
            var expected = "\uFEFF{\n  \"levelDatas\": [\n"
                + string.Join(",\n", entries.Select(e => $"    {{\n      \"levelIndex\": {e.Index},\n      \"historyCount\": {e.History},\n      \"levelType\": {e.Type}\n    }}"))
                + "\n  ]\n}";
            // Compares bytes because reading the file as text would drop the mark and hide its
            // absence.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(Progress(data)));

            using (var editor = DesktopProcess.StartUnpacked(Path.Combine(Game, "Cratewise"), run, home, "--editor"))
            {
                editor.WaitForLog("关卡编辑器已启动", 60);
                foreach (var (x, text) in new[] { (-428, "4"), (-214, "3") })
                {
                    // Turns canvas units, measured from the centre with y upwards, into window
                    // pixels at half scale. The first field is at (270 - 214, 480 - 387) = (56,
                    // 93), the second at (163, 93).
                    editor.ClickAt(270 + (x / 2), 480 - (775 / 2));
                    DesktopProcess.Xdotool("type", "--delay", "60", text);
                    editor.PressKey("Return");
                }

                editor.ClickAt(270 + (-430 / 2), 480 - (468 / 2));
                // The logged size proves that both typed numbers reached their own fields, the 4
                // first and the 3 second.
                editor.WaitForLog("网格已生成：4×3");
                Assert.DoesNotContain("[Error]", editor.ReadLog(), StringComparison.Ordinal);
                editor.Terminate();
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
            Directory.Delete(run, recursive: true);
        }
    }

    [Fact]
    public void VersionPrintsTheBuildsVersionAndStartsNoWindow()
    {
        // Run fails on a non-zero exit and returns standard error as well, so a complaint about
        // the display would also break the equality below.
        var output = Archives.Run(Path.Combine(Game, "Cratewise"), ["--version"], new Dictionary<string, string> { ["DISPLAY"] = ":987" });
        Assert.Equal($"Cratewise {Archives.Version}", output.Trim());
    }

    [Fact]
    public void TheFolderHoldsTheSelfContainedGameItsNativeLibrariesAssetsLicencesAndDesktopFiles()
    {
        LayoutChecks.ExecutableFile(Path.Combine(Game, "Cratewise"), LayoutChecks.Elf);
        foreach (var native in new[] { "libSDL2-2.0.so.0", "libopenal.so", "libcoreclr.so", "libhostfxr.so" })
        {
            Assert.True(LayoutChecks.StartsWith(Path.Combine(Game, native), LayoutChecks.Elf), native + " is an ELF library");
        }

        LayoutChecks.GameFiles(Game, "linux-x64");
        LayoutChecks.Licences(Game);
        foreach (var script in new[] { "install.sh", "uninstall.sh" })
        {
            // The script's first line serves as its magic, so a changed interpreter line fails.
            LayoutChecks.ExecutableFile(Path.Combine(Game, script), "#!/bin/sh"u8.ToArray());
        }

        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            Assert.True(File.Exists(Path.Combine(Game, "share", "icons", "hicolor", $"{size}x{size}", "apps", Archives.AppId + ".png")), $"the {size} px icon");
        }
    }

    [Fact]
    public void TheDesktopEntryValidatesAndTheMetainfoIsWellFormedAndNamesThisRelease()
    {
        var entry = Path.Combine(Game, "share", "applications", Archives.AppId + ".desktop");
        Archives.Run("desktop-file-validate", [entry], null);
        // Cuts each line at its first equals sign, so a value may hold more of them: "Exec=a=b"
        // gives "a=b". Group headers drop out for want of one, and a key that occurs twice throws.
        var keys = File.ReadAllLines(entry).Where(l => l.Contains('=', StringComparison.Ordinal)).ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal(("Application", "Cratewise", Archives.AppId, "false"), (keys["Type"], keys["Name"], keys["Icon"], keys["Terminal"]));
        Assert.Contains("Game;", keys["Categories"], StringComparison.Ordinal);

        var metainfo = Path.Combine(Game, "share", "metainfo", Archives.AppId + ".metainfo.xml");
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal(Archives.AppId, component.Element("id")!.Value);
        Assert.Equal(Archives.AppId + ".desktop", component.Element("launchable")!.Value);
        // Element takes the first release listed, so this version's entry must stand at the top.
        Assert.Equal(Archives.Version, component.Element("releases")!.Element("release")!.Attribute("version")!.Value);
        // Any "@" counts as an unfilled placeholder, so the metainfo cannot hold one for another
        // purpose, such as a mail address.
        Assert.DoesNotContain("@", File.ReadAllText(metainfo), StringComparison.Ordinal);

        // Each screenshot is one of the committed screens, published under the same name.
        var shots = component.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList();
        Assert.NotEmpty(shots);
        Assert.All(shots, url => Assert.True(File.Exists(Path.Combine(Repository.Root, "docs", "screens", url[(url.LastIndexOf('/') + 1)..])), url));
        Archives.Run("appstreamcli", ["validate", "--no-net", metainfo], null);
    }

    [Fact]
    public void InstallPutsTheGameInTheMenuUnderLocalAndUninstallTakesItAllAwayButTheProgress()
    {
        var home = Archives.NewFolder("install-home");
        try
        {
            var progress = Path.Combine(home, ".local", "share", "Cratewise", "PlayerInfo.json");
            Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
            // Progress exists before the install, so both scripts have a file they must leave
            // alone.
            File.WriteAllText(progress, "{}");
            // Run adds these to the inherited environment, so XDG_DATA_HOME is overridden too,
            // lest a value from the tester's session lead the scripts out of the temporary home.
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = "" };
            Archives.Run(Path.Combine(Game, "install.sh"), [], env);

            var lib = Path.Combine(home, ".local", "lib", "cratewise");
            var entry = Path.Combine(home, ".local", "share", "applications", Archives.AppId + ".desktop");
            Archives.Run("desktop-file-validate", [entry], null);
            Assert.Contains($"Exec=\"{lib}/Cratewise\"", File.ReadAllText(entry), StringComparison.Ordinal);
            Assert.Equal($"Cratewise {Archives.Version}", Archives.Run(Path.Combine(home, ".local", "bin", "cratewise"), ["--version"], env).Trim());
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", Archives.AppId + ".png")));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "metainfo", Archives.AppId + ".metainfo.xml")));

            // Installing again replaces the copy; then uninstalling leaves only the progress.
            Archives.Run(Path.Combine(Game, "install.sh"), [], env);
            // Runs the installed copy of the script, which therefore has to remove the very folder
            // it is started from.
            Archives.Run(Path.Combine(lib, "uninstall.sh"), [], env);
            // Folders left empty elsewhere go unnoticed, but anything at all in bin is listed. The
            // bin folder itself must survive, or the enumeration throws.
            var left = Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories).Concat(Directory.EnumerateFileSystemEntries(Path.Combine(home, ".local", "bin"))).ToList();
            // Caches that the desktop's own tools write are not counted as leftovers.
            Assert.Equal([progress], left.Where(f => !f.Contains("icon-theme.cache", StringComparison.Ordinal) && !f.EndsWith("mimeinfo.cache", StringComparison.Ordinal)));
            Assert.Equal("{}", File.ReadAllText(progress));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    public void Dispose() => Directory.Delete(unpacked, recursive: true);
}
