/*
 * Loads a WAV file for tests and measures its sound. Read walks the chunks after the 12-byte RIFF
 * header, fails the running test through Assert at the first mismatch, and builds the record from
 * the format and sample chunks. The length and level members then work only from the values stored
 * in that record.
 */
using System.Buffers.Binary;

namespace Cratewise.AssetForge.Tests;

/// <summary>A strict reader for the WAV files the game ships: RIFF, one PCM "fmt " chunk, one "data" chunk.</summary>
internal sealed record WaveReader(int Channels, int SampleRate, int Bits, short[] Samples)
{
    /// <summary>
    /// Samples holds the channels interleaved, so 88,200 samples at 44,100 Hz in stereo last one
    /// second.
    /// </summary>
    public double Seconds => Samples.Length / (double)(SampleRate * Channels);

    public static WaveReader Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var span = bytes.AsSpan();
        Assert.True(span[..4].SequenceEqual("RIFF"u8), "no RIFF tag");
        // The RIFF size leaves out the tag and the size field itself, 8 bytes together.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.True(span[8..12].SequenceEqual("WAVE"u8), "no WAVE tag");
        int channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            Assert.True(at + 8 + size <= bytes.Length, $"chunk {id} runs past the end of the file");
            var body = span.Slice(at + 8, size);
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body));
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                var byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                var align = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                Assert.Equal(rate * channels * bits / 8, byteRate);
                Assert.Equal(channels * bits / 8, align);
            }
            else if (id == "data")
            {
                Assert.Equal(0, size % 2);
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
            }

            // Chunks start at even offsets: a body of 5 bytes moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }

        Assert.NotNull(samples);
        return new WaveReader(channels, rate, bits, samples);
    }

    /// <summary>
    /// Widened to int first, because Math.Abs on the short -32768 throws. That sample gives 0 dB,
    /// and a peak of 16384 about -6.
    /// </summary>
    public double PeakDecibels => 20 * Math.Log10(Samples.Max(s => Math.Abs((int)s)) / 32768.0);

    public double RmsDecibels(int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++)
        {
            var v = Samples[i] / 32768.0;
            sum += v * v;
        }

        // The mean is of squares, hence 10 and not 20: a constant 16384 gives 0.25, about -6 dB.
        return 10 * Math.Log10(sum / count);
    }
}
