/*
 * Runs Picture.Decode on damaged copies of sprites from the repository, written to a temporary
 * folder that lives as long as one test. The tests share one rule: a file that cannot be decoded
 * raises an IOException and no other exception type. They cut the file short, overwrite random
 * bytes, or enlarge the width in its header.
 */
using Cratewise.Testing.Shared;

namespace Cratewise.Engine.MonoGame.Tests;

/// <summary>A damaged picture file fails with a reason fit for the log.</summary>
public sealed class PictureDecodeTests : IDisposable
{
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
        // The message must end in a bracketed reason that holds at least one lower-case letter and
        // no control character.
        Assert.Matches(@"\([^\p{Cc}]*[a-z][^\p{Cc}]*\)$", e.Message);
    }

    [Fact]
    public void DamagedBytesAnywhereAreRefusedAsBadDataAndNeverAsAnotherFault()
    {
        var sprites = Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Sprite");
        byte[][] seeds = [File.ReadAllBytes(Path.Combine(sprites, "BoxAndEnd.png")), File.ReadAllBytes(Path.Combine(sprites, "WALL.png"))];
        var path = Path.Combine(folder, "damaged.png");
        // The fixed seed repeats the same 2000 damaged files on each run, so a failure can be
        // reproduced.
        var random = new Random(2412);
        for (var i = 0; i < 2000; i++)
        {
            var png = (byte[])seeds[i % seeds.Length].Clone();
            for (var n = random.Next(1, 6); n > 0; n--)
            {
                // Starting at 8 leaves the PNG signature whole, so the damage falls in the chunks
                // behind it.
                png[random.Next(8, png.Length)] = (byte)random.Next(256);
            }

            File.WriteAllBytes(path, png[..random.Next(png.Length / 2, png.Length + 1)]);
            try
            {
                var picture = Picture.Decode(path);
                // Damage may still leave a readable picture; its buffer must then hold at least
                // the stated length.
                Assert.True(picture.Data.Length >= picture.Length);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void APictureLargerThanTheLimitIsRefusedBeforeItsPixelsAreRead()
    {
        var png = File.ReadAllBytes(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Sprite", "BoxAndEnd.png"));
        // The width is the big-endian number at byte 16. The header's checksum is not renewed, yet
        // the reason given must be the size.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), 100_000);
        var path = Path.Combine(folder, "huge.png");
        File.WriteAllBytes(path, png);

        var e = Assert.ThrowsAny<IOException>(() => Picture.Decode(path));

        Assert.Contains("larger than", e.Message, StringComparison.Ordinal);
    }
}
