using System.Globalization;

namespace Cratewise.Desktop;

/// <summary>
/// Makes the system's culture safe to use before anything else touches it. The runtime turns a locale it cannot
/// parse (LC_ALL="a@b") into a culture error whose message it then cannot look up, and ends the process; with
/// the invariant culture in place for that message, such a locale falls back to the invariant culture instead.
/// </summary>
internal static class LocaleCheck
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>
    /// Settles the process's culture; returns the line to log when the system's locale could not be used and
    /// the invariant culture stands in for it, none otherwise. Must run before the first culture is made.
    /// </summary>
    public static string? SettleCulture()
    {
        // The console takes its encoding from the same variables and fails on a value that ends its name with the dot
        // that should start the character set ("en_US.").
        var charset = Variables.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrWhiteSpace(v));
        if (charset is not null && charset.IndexOf('.', StringComparison.Ordinal) == charset.Length - 1)
        {
            Console.OutputEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        }

        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        var culture = CultureInfo.CurrentCulture;
        var (name, value) = Variables.Select(v => (v, Environment.GetEnvironmentVariable(v))).FirstOrDefault(p => !string.IsNullOrEmpty(p.Item2));
        if (culture.Name.Length == 0 && value is not null && !IsPlain(value))
        {
            return $"the locale {name}={value} is not one the runtime knows: the invariant culture is used";
        }

        CultureInfo.DefaultThreadCurrentUICulture = null;
        return null;
    }

    // The locales that mean the invariant culture.
    private static bool IsPlain(string value) =>
        value.Split('.', '@')[0] is "C" or "POSIX";
}
