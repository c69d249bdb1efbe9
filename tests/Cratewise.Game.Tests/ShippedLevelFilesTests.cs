/*
 * Reads each of the 60 level files into a Level record and writes it back, so any change to the
 * record, the mapper or a file that alters a single byte fails here.
 */
using System.Text;

namespace Cratewise.Game.Tests;

/// <summary>The shipped level files are exactly what the game's own mapper reads and writes.</summary>
public sealed class ShippedLevelFilesTests
{
    [Fact]
    public void EveryShippedLevelReadsIntoTheGameRecordAndWritesBackToTheSameBytes()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Level");
        // GetBytes does not emit the byte order mark, so it is put in front by hand; a level file
        // without one fails the comparison.
        var preamble = Encoding.UTF8.GetPreamble();
        for (var n = 1; n <= 60; n++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, $"level_{n}.json"));
            var level = GameRecords.FromJson<Level>(Encoding.UTF8.GetString(bytes))!;
            Assert.Equal(n, level.levelIndex);
            // One point per cell: a 5 by 4 level needs 20.
            Assert.Equal(level.xAxis * level.yAxis, level.points.Count);
            Assert.True(level.bestCount > 0);

            var written = preamble.Concat(Encoding.UTF8.GetBytes(GameRecords.ToJson(level))).ToArray();
            Assert.True(bytes.AsSpan().SequenceEqual(written), $"level_{n}.json differs from what the game writes");
        }
    }
}
