namespace Cratewise.AssetForge.Audio;

/// <summary>
/// A circular mix buffer: whatever rings past the end (note tails, echoes) wraps round to the start,
/// so the rendered loop joins itself without a seam.
/// </summary>
internal sealed class LoopBuffer
{
    private readonly double[] samples;

    public LoopBuffer(int length, int sampleRate)
    {
        samples = new double[length];
        SampleRate = sampleRate;
    }

    public int Length => samples.Length;

    public int SampleRate { get; }

    public void Add(long index, double value)
    {
        var i = (int)(((index % samples.Length) + samples.Length) % samples.Length);
        samples[i] += value;
    }

    public double this[int index] => samples[index];

    /// <summary>A dotted echo, applied circularly: each repeat is the dry signal shifted and scaled.</summary>
    public void Echo(int delay, double feedback, int repeats, double cutoffHz)
    {
        var dry = LowPass((double[])samples.Clone(), cutoffHz);
        var gain = 1.0;
        for (var k = 1; k <= repeats; k++)
        {
            gain *= feedback;
            var shift = delay * k;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[(i + shift) % samples.Length] += dry[i] * gain;
            }
        }
    }

    /// <summary>A one-pole low-pass run twice round the loop, so its state at the start is the state at the end.</summary>
    public void Smooth(double cutoffHz)
    {
        var filtered = LowPass(samples, cutoffHz);
        Array.Copy(filtered, samples, samples.Length);
    }

    private double[] LowPass(double[] input, double cutoffHz)
    {
        var a = 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / SampleRate);
        var state = 0.0;
        for (var i = 0; i < input.Length; i++)
        {
            state += a * (input[i] - state);
        }

        var output = new double[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            state += a * (input[i] - state);
            output[i] = state;
        }

        return output;
    }

    public PcmSound ToSound() => new(SampleRate, [.. samples.Select(s => (float)s)]);
}
