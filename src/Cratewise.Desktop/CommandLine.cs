using System.CommandLine;
using Cratewise.AdSdk;
using Cratewise.Engine.Storage;

namespace Cratewise.Desktop;

/// <summary>The executable's command line: --scene NAME, --editor, --data-dir DIR, --size WxH, --fullscreen, --ads PROFILE, --resources DIR, --devtools, --lang zh|en, --help.</summary>
internal sealed record CommandLine(string? Scene, bool Editor, string? DataDirectory, int Width, int Height, bool Fullscreen, bool Help, string? Error)
{
    /// <summary>How the simulated ad network answers: normal, offline, nofill, slow or flaky.</summary>
    public NetworkProfile Ads { get; init; } = NetworkProfile.Normal;

    /// <summary>The language asked for with --lang ("zh" or "en"); none to use the one chosen before or the system's.</summary>
    public string? Language { get; init; }

    /// <summary>Whether the screenshot tool answers in the player's scenes too (it always does in the editor).</summary>
    public bool EnableDevTools { get; init; }

    /// <summary>A level collection file to open (what a desktop's "Open with" passes); none to start as usual.</summary>
    public string? CollectionFile { get; init; }

    /// <summary>Whether <see cref="Error"/> is about the default data folder, which no option of the usage text mends.</summary>
    public bool DefaultFolderProblem { get; init; }

    /// <summary>Folders of extra resources (scenes, sprites, sounds) searched after the game's own, in the order given.</summary>
    public IReadOnlyList<string> ResourceDirectories { get; init; } = [];

    public const string Usage = """
        Cratewise, a box-pushing puzzle game.

        Usage: Cratewise [options] [FILE]

          FILE              a level collection to open and keep in the data folder's
                            Collections folder (plain text or XML)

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
          --lang zh|en      show the texts in Chinese or English (default: the language
                            chosen in the settings, else the system's: English for an
                            English locale, Chinese otherwise)
          --devtools        also in the game's own scenes (the editor has it always): the
                            right mouse button freezes and resumes game time, the middle one
                            saves a picture under the data folder's Screenshots, F9 opens
                            the ad inspector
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

    /// <summary>
    /// Reads the arguments. The first problem found becomes <see cref="Error"/>; without --data-dir the default
    /// data folder is checked the same way as a given one (and made when missing).
    /// </summary>
    public static CommandLine Parse(string[] args) => Parse(args, Application.DefaultUserDataDirectory);

    /// <inheritdoc cref="Parse(string[])"/>
    internal static CommandLine Parse(string[] args, Func<string?> defaultDataDirectory)
    {
        if (args.Length == 0)
        {
            // A start from the desktop: every default, without building the parser (a few milliseconds of start-up).
            var (defaultDir, problem) = CheckDataDirectory(defaultDataDirectory(), "the default data folder");
            return new CommandLine(null, false, defaultDir, 540, 960, false, false, problem) { DefaultFolderProblem = problem is not null };
        }

        return ParseOptions(args, defaultDataDirectory);
    }

    // Kept apart so that a start without options never loads the parser's library.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static CommandLine ParseOptions(string[] args, Func<string?> defaultDataDirectory)
    {
        var sceneOption = Valued("--scene");
        var editorOption = new Option<bool>("--editor") { Arity = ArgumentArity.Zero };
        var dataDirOption = Valued("--data-dir");
        var sizeOption = Valued("--size", ParseSize, (540, 960));
        var fullscreenOption = new Option<bool>("--fullscreen") { Arity = ArgumentArity.Zero };
        var adsOption = Valued("--ads", ParseAds, NetworkProfile.Normal);
        var resourcesOption = new Option<string[]>("--resources") { Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false, CustomParser = ParseResources };
        var devtoolsOption = new Option<bool>("--devtools") { Arity = ArgumentArity.Zero };
        var langOption = Valued<string?>("--lang", ParseLanguage, null);
        var helpOption = new Option<bool>("--help", "-h", "-?") { Arity = ArgumentArity.Zero };
        var fileArgument = new Argument<string?>("FILE") { Arity = ArgumentArity.ZeroOrOne };
        var root = new RootCommand { TreatUnmatchedTokensAsErrors = true };
        root.Arguments.Add(fileArgument);

        // Only the options above: no built-in help or version option, no directives.
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var option in new Option[] { sceneOption, editorOption, dataDirOption, sizeOption, fullscreenOption, adsOption, resourcesOption, devtoolsOption, langOption, helpOption })
        {
            root.Options.Add(option);
        }

        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });
        var help = result.GetValue(helpOption);
        string? error = null;
        if (result.GetValue(fileArgument) is { } named && named.StartsWith('-'))
        {
            // An option the parser does not know lands in the file's place.
            error = "unknown or incomplete option: " + named;
        }
        else if (result.UnmatchedTokens.Count > 0)
        {
            error = "unknown or incomplete option: " + result.UnmatchedTokens[0];
        }
        else if (result.Errors.Count > 0)
        {
            var first = result.Errors[0];
            error = first.Message.StartsWith(OwnErrorMark, StringComparison.Ordinal)
                ? first.Message[OwnErrorMark.Length..]
                : "unknown or incomplete option: " + (first.SymbolResult is System.CommandLine.Parsing.OptionResult o ? o.Option.Name : string.Join(' ', args));
        }

        var (width, height) = error is null ? result.GetValue(sizeOption) : (540, 960);
        var ads = error is null ? result.GetValue(adsOption) : NetworkProfile.Normal;
        var resources = error is null ? result.GetValue(resourcesOption) ?? [] : [];
        var dataDir = error is null ? result.GetValue(dataDirOption) : null;
        var defaultFolderProblem = false;
        if (error is null && !help)
        {
            defaultFolderProblem = dataDir is null;
            (dataDir, error) = dataDir is null
                ? CheckDataDirectory(defaultDataDirectory(), "the default data folder")
                : CheckDataDirectory(dataDir, "--data-dir");
        }

        return new CommandLine(
            error is null ? result.GetValue(sceneOption) : null,
            error is null && result.GetValue(editorOption),
            dataDir,
            width,
            height,
            error is null && result.GetValue(fullscreenOption),
            help,
            error)
        { CollectionFile = error is null ? FullPath(result.GetValue(fileArgument)) : null, DefaultFolderProblem = defaultFolderProblem && error is not null, Ads = ads, ResourceDirectories = resources, EnableDevTools = error is null && result.GetValue(devtoolsOption), Language = error is null ? result.GetValue(langOption) : null };
    }

    private static string? FullPath(string? file)
    {
        try
        {
            return string.IsNullOrEmpty(file) ? null : Path.GetFullPath(file);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return file;
        }
    }

    /// <summary>The length, in characters, of the longest path the game writes relative to its data folder, and some more.</summary>
    internal const int LongestWrittenName = 96;

    // Marks the errors worded here, so that they are shown as they stand.
    private const string OwnErrorMark = "\u0001";

    /// <summary>An option that takes one value each time it is given; the last one given counts.</summary>
    private static Option<T> Valued<T>(string name, Func<System.CommandLine.Parsing.ArgumentResult, T> parse, T fallback = default!) =>
        new(name)
        {
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = parse,
            DefaultValueFactory = _ => fallback,
        };

    private static Option<string> Valued(string name) => Valued<string>(name, result => result.Tokens[^1].Value, null!);

    private static (int Width, int Height) ParseSize(System.CommandLine.Parsing.ArgumentResult result)
    {
        var size = (540, 960);
        foreach (var token in result.Tokens)
        {
            var parts = token.Value.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var width) || !int.TryParse(parts[1], out var height)
                || width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
            {
                result.AddError(OwnErrorMark + $"--size takes WIDTHxHEIGHT from {MinSide}x{MinSide} to {MaxSide}x{MaxSide}, e.g. 540x960");
                break;
            }

            size = (width, height);
        }

        return size;
    }

    private static string? ParseLanguage(System.CommandLine.Parsing.ArgumentResult result)
    {
        string? chosen = null;
        foreach (var token in result.Tokens)
        {
            var code = token.Value.ToLowerInvariant();
            if (code is not ("zh" or "en"))
            {
                result.AddError(OwnErrorMark + "--lang takes zh (Chinese) or en (English)");
                break;
            }

            chosen = code;
        }

        return chosen;
    }

    private static NetworkProfile ParseAds(System.CommandLine.Parsing.ArgumentResult result)
    {
        // One profile by its name each time; a list ("offline,nofill") or a number is not one.
        var chosen = NetworkProfile.Normal;
        foreach (var token in result.Tokens)
        {
            var match = Enum.GetValues<NetworkProfile>().Where(p => string.Equals(p.ToString(), token.Value, StringComparison.OrdinalIgnoreCase)).ToArray();
            if (match.Length != 1)
            {
                result.AddError(OwnErrorMark + "--ads takes normal, offline, nofill, slow or flaky");
                break;
            }

            chosen = match[0];
        }

        return chosen;
    }

    private static string[] ParseResources(System.CommandLine.Parsing.ArgumentResult result)
    {
        var folders = result.Tokens.Select(t => t.Value).ToArray();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                result.AddError(OwnErrorMark + $"--resources: there is no folder {folder}");
                break;
            }
        }

        return folders;
    }

    /// <summary>
    /// The full path of a usable data folder (made when missing), or why it cannot be one: the game keeps its
    /// log, progress and preferences there and cannot start without writing to it.
    /// </summary>
    private static (string? Path, string? Error) CheckDataDirectory(string? dir, string source)
    {
        if (dir is null)
        {
            return (null, "no data folder: the system names no home folder; give one with --data-dir DIR");
        }

        if (string.IsNullOrWhiteSpace(dir))
        {
            return (null, source + " needs a folder name");
        }

        string full;
        try
        {
            full = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return (null, $"{source} {dir} is not a valid path: {e.Message}");
        }

        if (File.Exists(full))
        {
            return (null, $"{source} {full} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(full);
            // As long as the longest path the game writes under the folder (a screenshot's temporary file, a kept
            // unreadable file), with room to spare: a folder whose path leaves no room for those would take no save.
            var probe = Path.Combine(full, (".cratewise-write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-").PadRight(LongestWrittenName, 'x'));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (e is PathTooLongException)
            {
                return (null, $"{source} {full} cannot be used as the data folder: its path is too long for the files the game keeps there");
            }

            return (null, $"{source} {full} cannot be used as the data folder: {e.Message}");
        }

        return (full, null);
    }
}
