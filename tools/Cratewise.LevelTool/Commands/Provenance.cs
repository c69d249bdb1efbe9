/*
 * Builds an indented JSON record of a generation run in memory, with the generator's version, the
 * master seed, the command and one entry per level, then hands the finished bytes to AtomicFile in
 * one call.
 */
using System.Globalization;
using System.Text.Json;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Generation;

namespace Cratewise.LevelTool.Commands;

/// <summary>Writes the record of where each generated level came from: the generator version and every seed.</summary>
internal static class Provenance
{
    public static void Write(string path, ulong masterSeed, int firstIndex, IReadOnlyList<GeneratedLevel> levels)
    {
        using var stream = new MemoryStream();
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n" });
        w.WriteStartObject();
        w.WriteString("generator", LevelGenerator.Version);
        // Seeds are written as strings because many JSON readers hold numbers as doubles, which
        // lose digits above 2^53.
        w.WriteString("seed", masterSeed.ToString(CultureInfo.InvariantCulture));
        w.WriteString("command", $"generate --seed {masterSeed} --count {levels.Count} --out DIR");
        w.WriteStartArray("levels");
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            w.WriteStartObject();
            w.WriteNumber("levelIndex", firstIndex + i);
            // The seed counts from 1 within the run, whatever firstIndex is: with firstIndex 5,
            // the first entry has levelIndex 5 but a seed derived from 1.
            w.WriteString("levelSeed", LevelRandom.Derive(masterSeed, (ulong)(i + 1)).ToString(CultureInfo.InvariantCulture));
            w.WriteNumber("attempt", l.Attempt);
            w.WriteString("attemptSeed", l.Seed.ToString(CultureInfo.InvariantCulture));
            w.WriteNumber("boxes", l.Board.BoxCount);
            w.WriteNumber("bestCount", l.Moves);
            w.WriteNumber("pushes", l.Pushes);
            w.WriteNumber("boxChanges", l.BoxChanges);
            w.WriteNumber("deadEndFirstPushes", l.Traps);
            w.WriteString("size", $"{l.Board.Width}x{l.Board.Height}");
            w.WriteNumber("checkerStates", l.CheckerStates);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
        // The writer buffers, so it must be flushed before the newline is added straight to the
        // stream.
        w.Flush();
        stream.WriteByte((byte)'\n');
        // GetBuffer may return an array longer than the content, hence the cut to Length.
        AtomicFile.WriteAllBytes(path, stream.GetBuffer().AsSpan(0, (int)stream.Length));
    }
}
