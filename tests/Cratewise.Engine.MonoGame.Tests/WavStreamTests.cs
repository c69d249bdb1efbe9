/*
 * Checks that WavStream opens suitable sound files and hands out their sample bytes piece by
 * piece, with and without looping. Wav builds a file image in memory, Samples supplies
 * recognisable content, and Write stores the bytes under a fresh name and returns the path to
 * open. xunit creates a new instance of the class for each test case, so each case has its own
 * folder, which Dispose removes afterwards.
 */
using System.Buffers.Binary;

namespace Cratewise.Engine.MonoGame.Tests;

public sealed class WavStreamTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cratewise-wav-").FullName;

    /// <summary>
    /// The header built by Wav is 44 bytes long, so the cut at 30 falls inside the body of "fmt ",
    /// which runs from byte 20 to 36.
    /// </summary>
    public static TheoryData<string, byte[]> NotStreamable => new()
    {
        { "not a RIFF file", "hello, this is not a sound file at all"u8.ToArray() },
        { "8-bit samples", Wav(format: 1, channels: 1, bits: 8, samples: Samples(10)) },
        { "compressed samples", Wav(format: 2, channels: 1, bits: 16, samples: Samples(10)) },
        { "six channels", Wav(format: 1, channels: 6, bits: 16, samples: Samples(12)) },
        { "no samples", Wav(format: 1, channels: 1, bits: 16, samples: []) },
        { "cut inside its header", Wav(format: 1, channels: 1, bits: 16, samples: Samples(10))[..30] },
    };

    [Theory]
    [MemberData(nameof(NotStreamable))]
    public void OnlyPcmSixteenBitFilesOfOneOrTwoChannelsAreStreamed(string file, byte[] bytes)
    {
        // The case name is passed as the assertion message, so a failure says which kind of file
        // was wrongly opened.
        Assert.True(WavStream.Open(Write(bytes)) is null, file);
    }

    [Fact]
    public void PiecesFollowEachOtherAndALoopGoesOnFromTheStart()
    {
        // An odd-sized chunk before "fmt " is skipped with its padding byte.
        using var once = WavStream.Open(Write(Wav(format: 1, channels: 2, bits: 16, samples: Samples(12), junk: 3)))!;
        Assert.Equal((22050, 2), (once.SampleRate, once.Channels));
        // A stereo 16-bit frame takes 4 bytes, so a 10-byte buffer receives two whole frames, 8
        // bytes, and never half a frame. The 12 sample bytes thus arrive as 8, then 4, then 0.
        var piece = new byte[10];
        Assert.Equal(8, once.Read(piece, loop: false));
        Assert.Equal(Samples(12)[..8], piece[..8]);
        Assert.Equal(4, once.Read(piece, loop: false));
        Assert.Equal(Samples(12)[8..], piece[..4]);
        Assert.Equal(0, once.Read(piece, loop: false));

        using var looped = WavStream.Open(Write(Wav(format: 1, channels: 2, bits: 16, samples: Samples(12))))!;
        var longer = new byte[20];
        Assert.Equal(20, looped.Read(longer, loop: true));
        Assert.Equal([.. Samples(12), .. Samples(12)[..8]], longer);
    }

    [Fact]
    public void AFileShorterThanItsHeaderSaysEndsWhereItsSamplesEnd()
    {
        var wav = Wav(format: 1, channels: 1, bits: 16, samples: Samples(8));
        // Without a junk chunk the data size sits at byte 40: 12 bytes of RIFF header, 24 of "fmt
        // " and 4 of "data". It now claims 4000 bytes while 8 follow.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), 4000);
        using var samples = WavStream.Open(Write(wav))!;
        var piece = new byte[64];
        Assert.Equal(8, samples.Read(piece, loop: false));
        Assert.Equal(0, samples.Read(piece, loop: false));
        // Looping also works from a stream already at its end: the 8 real bytes are repeated eight
        // times to fill the buffer.
        Assert.Equal(64, samples.Read(piece, loop: true));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Counts up from 1, so a piece read from the wrong position differs from the expected slice.
    /// </summary>
    private static byte[] Samples(int count) => [.. Enumerable.Range(1, count).Select(i => (byte)i)];

    private static byte[] Wav(int format, int channels, int bits, byte[] samples, int junk = 0)
    {
        using var wav = new MemoryStream();
        using var w = new BinaryWriter(wav);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (junk > 0)
        {
            w.Write("LIST"u8);
            w.Write(junk);
            // The size field holds the unpadded length, while the body is padded to an even one:
            // for junk 3, the size says 3 and 4 bytes follow.
            w.Write(new byte[junk + (junk & 1)]);
        }

        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(22050);
        w.Write(22050 * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(samples.Length);
        w.Write(samples);
        w.Flush();
        return wav.ToArray();
    }
}
