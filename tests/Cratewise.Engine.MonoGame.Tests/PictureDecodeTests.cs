/*
 * Cuts a shipped PNG short at several lengths and checks the message of the exception that
 * decoding it throws.
 */
using Cratewise.Testing.Shared;

namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>A damaged picture file fails with a reason fit for the log.</summary>
public sealed class PictureDecodeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own folder until Dispose deletes
    /// it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cratewise-picture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.1)]
    [InlineData(0.9)]
    public void ATruncatedPngFailsWithAReadableReasonAndNoNulBytes(double kept)
    {
        var whole = File.ReadAllBytes(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Sprite", "BoxAndEnd.png"));
        var path = Path.Combine(folder, "BoxAndEnd.png");
        File.WriteAllBytes(path, whole[..(int)(whole.Length * kept)]);

        var e = Assert.ThrowsAny<IOException>(() => Picture.Decode(path));

        Assert.StartsWith(path + " is not a whole PNG picture (", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\0', e.Message);
        // The closing parentheses must hold at least one lowercase letter and no control
        // characters.
        Assert.Matches(@"\([^\p{Cc}]*[a-z][^\p{Cc}]*\)$", e.Message);
    }
}
