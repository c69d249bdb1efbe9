using System.Globalization;

namespace Cratewise.Desktop;

/// <summary>
/// Work the loading scene's first frame does cold, done ahead on a pool thread while the window and its GL context
/// are being made: the system's culture data (loaded on the first culture lookup) and the code that reads the
/// English table. The loading screen's fill starts once that first frame has asked for the ad configuration, so
/// every millisecond taken off it comes off the wait before the start screen.
/// </summary>
internal static class StartupWarmUp
{
    public static void Begin(string gameResources) => _ = Task.Run(() =>
    {
        try
        {
            _ = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToLowerInvariant();
            var table = Path.Combine(gameResources, "Lang", "en.txt");
            if (File.Exists(table))
            {
                _ = TranslationTable.Parse(File.ReadAllText(table));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Only a head start is lost: the game reads the table itself and reports what it finds.
        }
    });
}
