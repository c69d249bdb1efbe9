using Cratewise.AdSdk;

namespace Cratewise.Desktop;

/// <summary>The executable's command line: --scene NAME, --editor, --data-dir DIR, --size WxH, --fullscreen, --ads PROFILE, --resources DIR, --devtools, --help.</summary>
internal sealed record CommandLine(string? Scene, bool Editor, string? DataDirectory, int Width, int Height, bool Fullscreen, bool Help, string? Error)
{
    /// <summary>How the simulated ad network answers: normal, offline, nofill, slow or flaky.</summary>
    public NetworkProfile Ads { get; init; } = NetworkProfile.Normal;

    /// <summary>Whether the screenshot tool answers in the player's scenes too (it always does in the editor).</summary>
    public bool EnableDevTools { get; init; }

    /// <summary>Folders of extra resources (scenes, sprites, sounds) searched after the game's own, in the order given.</summary>
    public IReadOnlyList<string> ResourceDirectories { get; init; } = [];

    public const string Usage = """
        Cratewise, a box-pushing puzzle game.

        Usage: Cratewise [options]

          --scene NAME      start in the scene NAME (default: the game's first scene)
          --editor          start in the level editor
          --data-dir DIR    keep progress, preferences and the log in DIR
                            (default: the user data folder, e.g. ~/.local/share/Cratewise)
          --size WxH        window size in pixels (default 540x960)
          --fullscreen      start in fullscreen (F11 or Alt+Enter toggles it)
          --ads PROFILE     how the simulated ad network answers (default normal):
                            normal   fills every ad after a few hundred milliseconds
                            offline  cannot be reached: every ad fails to load
                            nofill   answers every request with "No fill"
                            slow     fills after three to six seconds
                            flaky    fills most ads; some fail, some find no fill,
                                     some fail to show
          --resources DIR   also load scenes, sprites and sounds from DIR (may be given
                            more than once), e.g. the engine sample: --resources samples/Engine
                            --scene Sample
          --devtools        also in the game's own scenes (the editor has it always): the
                            right mouse button freezes and resumes game time, the middle one
                            saves a picture under the data folder's Screenshots
          --version         print the version
          --help            show this text

        Keys in the window: F11 or Alt+Enter fullscreen, F12 screenshot into the data folder,
        F9 the ad inspector (each ad unit's key, ID, state, last event and pending retry;
        while it is open, keys 1 to 5 switch the network profile and B, I, R, T ask for the
        banner, interstitial, rewarded and rewarded interstitial test ads). Esc closes a test ad.
        """;

    /// <summary>The window sizes --size accepts; larger ones exceed what graphics drivers can draw into.</summary>
    public const int MinSide = 100;

    /// <inheritdoc cref="MinSide"/>
    public const int MaxSide = 8192;

    public static CommandLine Parse(string[] args)
    {
        string? scene = null, dataDir = null, error = null;
        bool editor = false, help = false, fullscreen = false, devtools = false;
        var ads = NetworkProfile.Normal;
        int width = 540, height = 960;
        var resources = new List<string>();
        for (var i = 0; i < args.Length && error is null; i++)
        {
            switch (args[i])
            {
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i];
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case "--size" when i + 1 < args.Length:
                    var parts = args[++i].Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height)
                        || width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
                    {
                        error = $"--size takes WIDTHxHEIGHT from {MinSide}x{MinSide} to {MaxSide}x{MaxSide}, e.g. 540x960";
                    }

                    break;
                case "--ads" when i + 1 < args.Length:
                    if (!Enum.TryParse(args[++i], ignoreCase: true, out ads) || !Enum.IsDefined(ads) || int.TryParse(args[i], out _))
                    {
                        error = "--ads takes normal, offline, nofill, slow or flaky";
                    }

                    break;
                case "--resources" when i + 1 < args.Length:
                    resources.Add(args[++i]);
                    if (!Directory.Exists(resources[^1]))
                    {
                        error = $"--resources: there is no folder {resources[^1]}";
                    }

                    break;
                case "--editor":
                    editor = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--devtools":
                    devtools = true;
                    break;
                case "--help" or "-h" or "-?":
                    help = true;
                    break;
                default:
                    error = $"unknown or incomplete option: {args[i]}";
                    break;
            }
        }

        if (error is null && dataDir is { } requested)
        {
            (dataDir, error) = CheckDataDirectory(requested);
        }

        return new CommandLine(scene, editor, dataDir, width, height, fullscreen, help, error) { Ads = ads, ResourceDirectories = resources, EnableDevTools = devtools };
    }

    /// <summary>
    /// The full path of a usable data folder (made when missing), or why it cannot be one: the game keeps its
    /// log, progress and preferences there and cannot start without writing to it.
    /// </summary>
    private static (string? Path, string? Error) CheckDataDirectory(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir))
        {
            return (null, "--data-dir needs a folder name");
        }

        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (null, $"--data-dir {dir} is not a valid path: {e.Message}");
        }

        if (File.Exists(full))
        {
            return (null, $"--data-dir {full} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".cratewise-write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (null, $"--data-dir {full} cannot be used as the data folder: {e.Message}");
        }

        return (full, null);
    }
}
