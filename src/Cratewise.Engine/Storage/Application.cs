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

    /// <summary>The name of the scene loaded last.</summary>
    public static string CurrentScene => EngineRuntime.Current.Scenes.CurrentName;

    /// <summary>The platform's user data folder for Cratewise: XDG data home on Linux, Application Support on macOS, local application data elsewhere.</summary>
    public static string DefaultUserDataDirectory()
    {
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Cratewise");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "Cratewise");
    }
}
