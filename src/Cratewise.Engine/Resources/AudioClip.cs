using System.Buffers.Binary;

namespace Cratewise.Engine.Resources;

/// <summary>A WAV sound (16-bit PCM) with its length.</summary>
public sealed class AudioClip : Asset
{
    private AudioClip(string path, string file, int sampleRate, int channels, double lengthSeconds)
        : base(path, file)
    {
        SampleRate = sampleRate;
        Channels = channels;
        LengthSeconds = lengthSeconds;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public double LengthSeconds { get; }

    /// <summary>
    /// Reads the format and the data chunk's size from the chunk headers alone: the samples themselves (a minute
    /// of music is megabytes) are skipped over, not read.
    /// </summary>
    /// <summary>Larger sound files are not read: a minute of the game's music is a few megabytes.</summary>
    public const long MaxBytes = 1L << 30;

    internal static AudioClip Read(string path, string file)
    {
        using var stream = Storage.NativeFile.OpenRegular(file, MaxBytes);
        var length = stream.Length;
        Span<byte> header = stackalloc byte[16];
        if (length < 12 || stream.ReadAtLeast(header[..12], 12, throwOnEndOfStream: false) < 12 || !header[..4].SequenceEqual("RIFF"u8) || header[8] != 'W' || header[9] != 'A')
        {
            throw new InvalidDataException($"{file} is not a WAV file");
        }

        int sampleRate = 0, channels = 0, bits = 0;
        long dataBytes = 0;
        long at = 12;
        while (at + 8 <= length)
        {
            stream.Position = at;
            stream.ReadExactly(header[..8]);
            var id = header[..4];
            // Chunk sizes are unsigned: read as signed, a damaged size of 2 GiB or more would walk backwards for ever.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(header[4..8]);
            if (id.SequenceEqual("fmt "u8) && at + 24 <= length)
            {
                stream.ReadExactly(header[..16]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(header[2..4]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(header[4..8]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(header[14..16]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, length - at - 8);
            }

            at += 8 + size + (size & 1);
        }

        if (sampleRate <= 0 || channels <= 0 || bits <= 0)
        {
            throw new InvalidDataException($"{file} has no usable format chunk");
        }

        return new AudioClip(path, file, sampleRate, channels, dataBytes / (double)(sampleRate * channels * (bits / 8)));
    }
}
