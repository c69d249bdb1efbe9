using System.Diagnostics.CodeAnalysis;
using System.Text;
using Cratewise.Levels.Model;
using Cratewise.Levels.Text;

namespace Cratewise.Levels.Collections;

/// <summary>
/// What a level is known by, whatever file or place it came from: the first 128 bits of the SHA-256 of its
/// normalised board, as 32 lowercase hexadecimal digits. The board is normalised by <see cref="Board.Tidy"/> (floor
/// the figure cannot reach and walls that touch none of its floor go, empty outer rows and columns are cut) and
/// written in the plain-text notation, so the walls around the figure's floor, the crates, the goals and the
/// figure's own cell decide the key, and decoration, indentation, notation and the file's line endings do not.
/// The figure's cell is kept as it is rather than reduced to its reachable area, so a move string recorded under a
/// key plays on every board that has that key.
/// </summary>
public readonly record struct LevelKey
{
    public const int Length = 32;

    private LevelKey(string value) => Value = value;

    /// <summary>The 32 lowercase hexadecimal digits.</summary>
    public string Value { get; }

    /// <summary>The key of <paramref name="board"/>, which needs exactly one figure.</summary>
    public static LevelKey Of(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return OfTidied(board.Tidy());
    }

    /// <summary>The key of a board <see cref="Board.Tidy"/> has already tidied (tidying again changes nothing).</summary>
    internal static LevelKey OfTidied(Board tidied)
    {
        var text = TextLevelFormat.Write(tidied);
        Span<byte> hash = stackalloc byte[Sha256.HashSize];
        Sha256.HashData(Encoding.UTF8.GetBytes(text), hash);
        return new LevelKey(Convert.ToHexStringLower(hash[..(Length / 2)]));
    }

    /// <summary>Takes back a key written as <see cref="Value"/>; false for anything else.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out LevelKey? key)
    {
        key = null;
        if (text is null || text.Length != Length)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        key = new LevelKey(text);
        return true;
    }

    public override string ToString() => Value ?? string.Empty;
}
