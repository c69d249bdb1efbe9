namespace Cratewise.AssetForge.Audio;

/// <summary>A mono sound as floating-point samples in [-1, 1].</summary>
internal sealed record PcmSound(int SampleRate, float[] Samples)
{
    public double Seconds => Samples.Length / (double)SampleRate;

    public float Peak => Samples.Length == 0 ? 0f : Samples.Max(MathF.Abs);

    /// <summary>Scales the sound so its peak lands at <paramref name="decibels"/> below full scale.</summary>
    public PcmSound NormalizedTo(double decibels)
    {
        var target = (float)Math.Pow(10, decibels / 20.0);
        var peak = Peak;
        var gain = peak > 0 ? target / peak : 1f;
        return this with { Samples = [.. Samples.Select(s => s * gain)] };
    }
}
