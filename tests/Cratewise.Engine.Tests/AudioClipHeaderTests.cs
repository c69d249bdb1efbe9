/*
 * Checks what AudioClip.Read learns from WAV files whose chunks are ordered, sized or cut in
 * different ways. A layout string names the chunks in file order; Write turns it into a file in
 * the test's own folder, and Chunk writes one header and body. The first theory compares rate,
 * channels and length, and the second expects InvalidDataException.
 */
using System.Buffers.Binary;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Tests;

/// <summary>A clip's format and length come from the WAV file's chunk headers.</summary>
public sealed class AudioClipHeaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cratewise-wav-").FullName;

    /// <summary>
    /// A full data chunk lasts 8000 / 16000 = 0.5 seconds. The cut one still claims 8000 bytes but
    /// holds 4000, so it must count as 0.25. A file with a format but no data chunk is accepted
    /// with length 0.
    /// </summary>
    public static TheoryData<string, double> Layouts => new()
    {
        // 8000 Hz mono 16-bit: 16000 bytes a second.
        { "fmt data", 0.5 },
        { "odd-list fmt data", 0.5 },
        { "fmt data trailing-list", 0.5 },
        { "fmt data-cut-short", 0.25 },
        { "fmt huge-chunk", 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheLengthComesFromTheDataChunk(string layout, double seconds)
    {
        var clip = AudioClip.Read("Sounds/Test", Write(layout));

        Assert.Equal((8000, 1, seconds), (clip.SampleRate, clip.Channels, clip.LengthSeconds));
    }

    /// <summary>
    /// The word "not-riff" changes the file's first four bytes and matches no chunk below, so that
    /// file, like the empty layout, is just a 12-byte header. The "data" case has samples but
    /// nothing that says how to read them.
    /// </summary>
    [Theory]
    [InlineData("not-riff")]
    [InlineData("data")]
    [InlineData("")]
    public void AFileWithoutAFormatIsRefused(string layout)
    {
        Assert.Throws<InvalidDataException>(() => AudioClip.Read("Sounds/Test", Write(layout)));
    }

    private string Write(string layout)
    {
        using var bytes = new MemoryStream();
        bytes.Write(layout.StartsWith("not-riff", StringComparison.Ordinal) ? "RIFX"u8 : "RIFF"u8);
        // The RIFF size stays zero in all layouts, so the clips that do load show that the reader
        // does not depend on it.
        bytes.Write(new byte[4]);
        bytes.Write("WAVE"u8);
        foreach (var chunk in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (chunk)
            {
                case "fmt":
                    var format = new byte[16];
                    // The fields in order are PCM format, one channel, the sample rate, bytes per
                    // second, bytes per frame and bits per sample.
                    BinaryPrimitives.WriteInt16LittleEndian(format.AsSpan(0), 1);
                    BinaryPrimitives.WriteInt16LittleEndian(format.AsSpan(2), 1);
                    BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(4), 8000);
                    BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(8), 16000);
                    BinaryPrimitives.WriteInt16LittleEndian(format.AsSpan(12), 2);
                    BinaryPrimitives.WriteInt16LittleEndian(format.AsSpan(14), 16);
                    Chunk(bytes, "fmt ", (uint)format.Length, format);
                    break;
                case "data":
                    Chunk(bytes, "data", 8000, new byte[8000]);
                    break;
                case "data-cut-short":
                    Chunk(bytes, "data", 8000, new byte[4000]);
                    break;
                case "odd-list":
                    // RIFF pads odd chunks to an even length, so the size says 5 and 6 bytes
                    // follow. A reader that skipped just 5 would look for "fmt " one byte too
                    // early.
                    Chunk(bytes, "LIST", 5, new byte[6]);
                    break;
                case "trailing-list":
                    Chunk(bytes, "LIST", 4, new byte[4]);
                    break;
                // Read as a signed 32-bit number this size would be -16, and skipping by it would
                // move backwards.
                case "huge-chunk":
                    // A size past 2 GiB, far beyond the file's end.
                    Chunk(bytes, "junk", 0xFFFFFFF0, new byte[16]);
                    break;
            }
        }

        var file = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(file, bytes.ToArray());
        return file;
    }

    /// <summary>
    /// The size is passed separately from the body so that a header can claim more or less than
    /// what follows it.
    /// </summary>
    private static void Chunk(Stream to, string id, uint size, byte[] body)
    {
        to.Write(System.Text.Encoding.ASCII.GetBytes(id));
        Span<byte> sizeBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(sizeBytes, size);
        to.Write(sizeBytes);
        to.Write(body);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
