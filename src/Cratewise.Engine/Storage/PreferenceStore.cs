using System.Text.Json;
using System.Text.Json.Nodes;
using Cratewise.Engine.Diagnostics;

namespace Cratewise.Engine.Storage;

/// <summary>Integer preferences in "preferences.json" under the user data directory; every write reaches the disk.</summary>
internal sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string file;
    private readonly Logger log;

    /// <summary>
    /// Reads the stored preferences. The store is made before its engine becomes the running one, so it
    /// reports to that engine's <paramref name="log"/> directly rather than through <see cref="Log"/>.
    /// </summary>
    public PreferenceStore(string directory, Logger log)
    {
        this.log = log;
        file = Path.Combine(directory, FileName);
        if (!File.Exists(file))
        {
            return;
        }

        try
        {
            var obj = JsonNode.Parse(File.ReadAllText(file)) as JsonObject
                ?? throw new InvalidDataException("the file does not hold one JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.TryGetValue<int>(out var number))
                {
                    values[key] = number;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or InvalidDataException)
        {
            var kept = file + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            log.Write(LogLevel.Error, $"preferences file {file} cannot be read ({e.Message}); kept as {kept}, defaults are used", 0);
            try
            {
                File.Move(file, kept);
            }
            catch (IOException)
            {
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
