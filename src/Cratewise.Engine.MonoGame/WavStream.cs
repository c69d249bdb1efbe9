using System.Buffers.Binary;

namespace Cratewise.Engine.MonoGame;

/// <summary>
/// The samples of a 16-bit PCM WAV file, read from the file a piece at a time (and from its start again when
/// looped), so a long sound is never held in memory whole.
/// </summary>
internal sealed class WavStream : IDisposable
{
    private readonly Stream file;
    private readonly long dataStart;
    private readonly long dataLength;
    private long position;

    private WavStream(Stream file, int sampleRate, int channels, long dataStart, long dataLength)
    {
        this.file = file;
        SampleRate = sampleRate;
        Channels = channels;
        this.dataStart = dataStart;
        this.dataLength = dataLength;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Opens <paramref name="path"/>; null when it is not a 16-bit PCM WAV file of one or two channels with samples in it.</summary>
    public static WavStream? Open(string path)
    {
        var file = File.OpenRead(path);
        try
        {
            if (Read(file) is { } found)
            {
                file.Position = found.DataStart;
                return new WavStream(file, found.SampleRate, found.Channels, found.DataStart, found.DataLength);
            }
        }
        catch (EndOfStreamException)
        {
        }

        file.Dispose();
        return null;
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with whole sample frames; with <paramref name="loop"/>, the samples go on
    /// from the start at the end. Returns the bytes filled: fewer than asked only at the end of a sound not looped.
    /// </summary>
    public int Read(byte[] buffer, bool loop)
    {
        var frame = 2 * Channels;
        var wanted = buffer.Length / frame * frame;
        var filled = 0;
        var emptyReads = 0;
        while (filled < wanted && emptyReads < 2)
        {
            if (position >= dataLength)
            {
                if (!loop)
                {
                    break;
                }

                position = 0;
                file.Position = dataStart;
            }

            var read = file.Read(buffer, filled, (int)Math.Min(wanted - filled, dataLength - position));
            if (read <= 0)
            {
                // The file is shorter than its header says: its samples end here (twice in a row: none are left).
                position = dataLength;
                emptyReads++;
                continue;
            }

            emptyReads = 0;
            filled += read;
            position += read;
        }

        return filled / frame * frame;
    }

    public void Dispose() => file.Dispose();

    private static (int SampleRate, int Channels, long DataStart, long DataLength)? Read(Stream file)
    {
        Span<byte> header = stackalloc byte[12];
        file.ReadExactly(header);
        if (!header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            return null;
        }

        (int Rate, int Channels)? format = null;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (file.Position + 8 <= file.Length)
        {
            file.ReadExactly(chunk);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = file.Position;
            if (chunk[..4].SequenceEqual("fmt "u8) && size >= 16)
            {
                file.ReadExactly(fmt);
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                var rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag != 1 || bits != 16 || channels is < 1 or > 2 || rate is < 8000 or > 48000)
                {
                    return null;
                }

                format = (rate, channels);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                var length = Math.Min(size, file.Length - body);
                return format is { } f && length >= 2 * f.Channels ? (f.Rate, f.Channels, body, length) : null;
            }

            // Chunks are padded to an even length.
            file.Position = body + size + (size & 1);
        }

        return null;
    }
}
