using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Testing;

namespace Cratewise.Engine.Tests.Support;

/// <summary>
/// Ordered notes written through the engine log, so each one carries the frame it was written in and
/// lands in the same sequence as the engine's own lines.
/// </summary>
public static class Journal
{
    private const string Prefix = "journal: ";

    public static void Note(string text) => Log.Info(Prefix + text);

    /// <summary>Every note of this engine, in order; only those written during <paramref name="frame"/> when given.</summary>
    public static List<string> Notes(this TestHost host, long? frame = null) =>
        [.. host.Log
            .Where(e => e.Message.StartsWith(Prefix, StringComparison.Ordinal) && (frame is null || e.Frame == frame))
            .Select(e => e.Message[Prefix.Length..])];

    /// <summary>The notes written from now on.</summary>
    public static List<string> NotesSince(this TestHost host, int mark) => [.. host.Notes().Skip(mark)];
}
