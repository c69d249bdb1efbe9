using Cratewise.Engine.Platform;

namespace Cratewise.Engine.Storage;

/// <summary>Where the application's data lives, and how the network can be reached.</summary>
public static class Application
{
    /// <summary>The read-only data shipped with the game (levels, ad configuration).</summary>
    public static string PackageDataPath => EngineRuntime.Current.Options.PackageDataDirectory;

    /// <summary>The player's own data (progress, preferences, log).</summary>
    public static string UserDataPath => EngineRuntime.Current.Options.UserDataDirectory;

    /// <summary>The network reachability the platform reports.</summary>
    public static NetworkReachability InternetReachability => EngineRuntime.Current.Platform.Reachability;

    /// <summary>Asks the backend to end the run after this frame, as closing the window would.</summary>
    public static void Quit()
    {
        var runtime = EngineRuntime.Current;
        if (!runtime.QuitRequested)
        {
            runtime.QuitRequested = true;
            Diagnostics.Log.Info("quit requested");
        }
    }

    /// <summary>The two-letter language code of the system's locale ("en", "zh"; "iv" for the invariant culture).</summary>
    public static string SystemLanguage
    {
        get
        {
            var culture = System.Globalization.CultureInfo.CurrentUICulture;
            if (EngineRuntime.Current.Options.Locale is { } name)
            {
                try
                {
                    culture = System.Globalization.CultureInfo.GetCultureInfo(name);
                }
                catch (System.Globalization.CultureNotFoundException)
                {
                    culture = System.Globalization.CultureInfo.InvariantCulture;
                }
            }

            return culture.TwoLetterISOLanguageName;
        }
    }

    /// <summary>The language asked for at start (<see cref="Hosting.EngineOptions.Language"/>), or none.</summary>
    public static string? RequestedLanguage => EngineRuntime.Current.Options.Language;

    /// <summary>The name of the scene loaded last.</summary>
    public static string CurrentScene => EngineRuntime.Current.Scenes.CurrentName;

    /// <summary>
    /// The platform's user data folder for Cratewise: the XDG data home on Linux ($XDG_DATA_HOME when it is an
    /// absolute path, as the XDG base directory rules want, else ~/.local/share), Application Support on macOS,
    /// local application data elsewhere; null when the system names no home folder. Nothing is made here: the caller checks the folder.
    /// </summary>
    public static string? DefaultUserDataDirectory()
    {
        string? baseDir;
        if (OperatingSystem.IsMacOS())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(profile) ? null : Path.Combine(profile, "Library", "Application Support", "Cratewise");
        }

        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg) ? xdg : null;
            if (baseDir is null)
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                baseDir = string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) ? null : Path.Combine(home, ".local", "share");
            }
        }
        else
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        }

        return string.IsNullOrEmpty(baseDir) ? null : Path.Combine(baseDir, "Cratewise");
    }
}
