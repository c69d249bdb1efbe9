namespace Cratewise.Desktop;

/// <summary>The executable's command line: --scene NAME, --editor, --data-dir DIR, --size WxH, --fullscreen, --resources DIR, --help.</summary>
internal sealed record CommandLine(string? Scene, bool Editor, string? DataDirectory, int Width, int Height, bool Fullscreen, bool Help, string? Error)
{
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
          --resources DIR   also load scenes, sprites and sounds from DIR (may be given
                            more than once), e.g. the engine sample: --resources samples/Engine
                            --scene Sample
          --help            show this text

        Keys in the window: F11 or Alt+Enter fullscreen, F12 screenshot into the data folder.
        """;

    public static CommandLine Parse(string[] args)
    {
        string? scene = null, dataDir = null, error = null;
        bool editor = false, help = false, fullscreen = false;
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
                    if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width < 100 || height < 100)
                    {
                        error = "--size takes WIDTHxHEIGHT, e.g. 540x960";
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
                case "--help" or "-h" or "-?":
                    help = true;
                    break;
                default:
                    error = $"unknown or incomplete option: {args[i]}";
                    break;
            }
        }

        return new CommandLine(scene, editor, dataDir, width, height, fullscreen, help, error) { ResourceDirectories = resources };
    }
}
