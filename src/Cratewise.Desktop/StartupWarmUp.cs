using System.Globalization;
using Cratewise.Engine.Storage;

namespace Cratewise.Desktop;

/// <summary>
/// Work the engine's first lines and the loading scene's first frame do cold, done ahead on a pool thread while
/// the command line is read: the local time zone (every log line is stamped with local time; the first one loads
/// it), the system's culture data (loaded on the first culture lookup), the readers of the game's JSON records (the ad
/// configuration's rows are read as soon as the loading scene starts) and the code that reads the English table.
/// The loading screen's fill starts once the scene's first frames have read the ad configuration, so every
/// millisecond taken off them comes off the wait before the start screen.
/// </summary>
internal static class StartupWarmUp
{
    public static void Begin(string gameResources) => _ = Task.Run(() =>
    {
        try
        {
            _ = DateTime.Now;
            _ = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToLowerInvariant();
            _ = GameRecords.FromJson<string[][]>(GameRecords.ToJson(new[] { new[] { "a", "b" } }));
            var table = Path.Combine(gameResources, "Lang", "en.txt");
            if (File.Exists(table))
            {
                _ = TranslationTable.Parse(NativeFile.ReadAllText(table, Cratewise.Engine.Resources.TextAsset.MaxBytes));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Only a head start is lost: the game reads the table itself and reports what it finds.
        }
    });
}
