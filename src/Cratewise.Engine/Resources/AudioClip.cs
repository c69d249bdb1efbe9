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

    internal static AudioClip Read(string path, string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 12 || bytes[0] != 'R' || bytes[1] != 'I' || bytes[2] != 'F' || bytes[3] != 'F' || bytes[8] != 'W' || bytes[9] != 'A')
        {
            throw new InvalidDataException($"{file} is not a WAV file");
        }

        int sampleRate = 0, channels = 0, bits = 0;
        long dataBytes = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4, 4));
            if (id == "fmt " && at + 24 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 10, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 12, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 22, 2));
            }
            else if (id == "data")
            {
                dataBytes = Math.Min(size, bytes.Length - at - 8);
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
