using System.Reflection;
using System.Runtime.InteropServices;

namespace Cratewise.Desktop;

/// <summary>The game's version as the build stamped it (Version in Directory.Build.props).</summary>
internal static class BuildVersion
{
    /// <summary>"1.0.0".</summary>
    public static string Number { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>What --version prints: "Cratewise 1.0.0".</summary>
    public static string Text => "Cratewise " + Number;

    /// <summary>The log's first line: the version, the platform the build is for and the runtime it runs on.</summary>
    public static string LogLine => $"{Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    /// <summary>Whether the command line asks only for the version, the way --version is given alone.</summary>
    public static bool Asked(string[] args) => args is ["--version"];
}
