/*
 * Pins down what a LevelKey depends on: equal boards written in different ways give one key, and
 * small changes to the board give another. The keys are compared through TextLevelFormat, so the
 * parser's handling of outside cells and short notation is tested along with them. The last test
 * compares the project's Sha256 with the platform's, because a different digest would change keys
 * already stored.
 */
using Cratewise.Levels.Collections;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Tests;

public class LevelKeyTests
{
    private const string Room = "######\n#@ $.#\n#    #\n######";

    [Fact]
    public void The_same_board_shares_its_key_whatever_the_outside_and_the_notation()
    {
        var key = LevelKey.Of(TextLevelFormat.ParseSingle(Room));
        // The same room indented by two columns, in run-length form (4- is four floor cells, |
        // ends a row), and with stray walls outside it.
        string[] same =
        [
            "  ######\n  #@ $.#\n  #    #\n  ######",
            "6#|#@-$.#|#4-#|6#",
            "#\n######\n#@ $.#\n#    #\n######\n     #",
        ];

        Assert.Matches("^[0-9a-f]{32}$", key.Value);
        Assert.All(same, text => Assert.Equal(key, LevelKey.Of(TextLevelFormat.ParseSingle(text))));
        Assert.Equal(key, LevelKey.TryParse(key.Value, out var parsed) ? parsed : null);
        Assert.False(LevelKey.TryParse(key.Value.ToUpperInvariant(), out _));
        Assert.False(LevelKey.TryParse(key.Value[1..], out _));
    }

    /// <summary>
    /// Against Room these move the player, the box or the goal by one cell, add a wall, or add a
    /// second box and goal. The first shows that the player's exact cell counts, though it could
    /// walk there without a push.
    /// </summary>
    [Theory]
    [InlineData("######\n# @$.#\n#    #\n######")]
    [InlineData("######\n#@$ .#\n#    #\n######")]
    [InlineData("######\n#@ $ #\n#   .#\n######")]
    [InlineData("######\n#@ $.#\n# #  #\n######")]
    [InlineData("######\n#@ *.#\n#  $ #\n######")]
    public void A_changed_board_gets_another_key(string changed)
    {
        Assert.NotEqual(LevelKey.Of(TextLevelFormat.ParseSingle(Room)), LevelKey.Of(TextLevelFormat.ParseSingle(changed)));
    }

    [Fact]
    public void The_managed_hash_is_sha_256_so_stored_keys_stay_as_they_were()
    {
        // Every length around the one- and two-block padding edges, then longer texts.
        var random = new Random(7);
        // Padding adds at least nine bytes, so 55 bytes still fit one 64-byte block and 56 need a
        // second; 119 and 120 are the next such pair.
        foreach (var length in Enumerable.Range(0, 200).Concat([1000, 4096, 100_003]))
        {
            var data = new byte[length];
            random.NextBytes(data);
            var hash = new byte[32];
            Sha256.HashData(data, hash);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), hash);
        }

        var abc = new byte[32];
        Sha256.HashData("abc"u8, abc);
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(abc));
    }
}
