namespace Cratewise.Desktop;

/// <summary>The command line's --lang zh|en: the language the game starts in, whatever was chosen before.</summary>
internal static class LanguageOption
{
    public const string Name = "--lang";

    /// <summary>The codes --lang accepts.</summary>
    public static readonly string[] Codes = ["zh", "en"];

    /// <summary>Takes --lang and its value out of <paramref name="args"/>; the rest goes on to the other options.</summary>
    public static (string? Language, string? Error, string[] Others) Take(string[] args)
    {
        string? language = null, error = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != Name)
            {
                rest.Add(args[i]);
                continue;
            }

            var value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i].ToLowerInvariant() : null;
            if (value is not null && Codes.Contains(value))
            {
                language = value;
            }
            else
            {
                error ??= "--lang takes zh (Chinese) or en (English)";
            }
        }

        return (language, error, [.. rest]);
    }
}
