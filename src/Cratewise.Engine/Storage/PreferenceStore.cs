using System.Text.Json;
using System.Text.Json.Nodes;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Json;

namespace Cratewise.Engine.Storage;

/// <summary>Integer preferences in "preferences.json" under the user data directory; every write reaches the disk.</summary>
internal sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Larger preference files are not read: a real one holds a few dozen bytes.</summary>
    public const long MaxBytes = 4L << 20;

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string file;
    private readonly Logger log;

    /// <summary>Set when the file on disk could be neither read nor moved aside: it is never written over.</summary>
    private readonly bool keepOffDisk;

    /// <summary>
    /// Reads the stored preferences. The store is made before its engine becomes the running one, so it
    /// reports to that engine's <paramref name="log"/> directly rather than through <see cref="Log"/>.
    /// </summary>
    public PreferenceStore(string directory, Logger log)
    {
        this.log = log;
        file = Path.Combine(directory, FileName);
        if (!Path.Exists(file))
        {
            return;
        }

        string text;
        try
        {
            text = NativeFile.ReadAllText(file, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // What cannot be read may still hold the player's settings: leave it alone rather than write
            // a file of defaults over it.
            keepOffDisk = true;
            log.Write(LogLevel.Error, $"preferences file {file} cannot be read ({e.Message}); defaults are used, the file is left as it is and changes are not saved this run", 0);
            return;
        }

        try
        {
            var obj = JsonText.Parse(text) as JsonObject
                ?? throw new InvalidDataException("the file does not hold one JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var number))
                {
                    values[key] = number;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or InvalidDataException or ArgumentException)
        {
            values.Clear();
            var stem = file + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var kept = stem;
            for (var attempt = 1; Path.Exists(kept) && attempt < 100; attempt++)
            {
                kept = stem + "-" + attempt.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            try
            {
                File.Move(file, kept);
                log.Write(LogLevel.Error, $"preferences file {file} cannot be read ({e.Message}); kept as {kept}, defaults are used", 0);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                keepOffDisk = true;
                log.Write(LogLevel.Error, $"preferences file {file} cannot be read ({e.Message}) nor kept aside ({moveError.Message}); defaults are used and changes are not saved this run", 0);
            }
        }
    }

    public int GetInt(string key, int defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    private void Save()
    {
        if (keepOffDisk)
        {
            return;
        }

        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v;
        }

        try
        {
            AtomicFile.WriteAllText(file, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), byteOrderMark: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"preferences cannot be written to {file}: {e.Message}", EngineRuntime.CurrentOrNull?.Time.FrameCount ?? 0);
        }
    }
}
