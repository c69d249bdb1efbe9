using Cratewise.AssetForge.Drawing;

namespace Cratewise.AssetForge.Audio;

/// <summary>
/// A soft step: a low felt thump with a falling pitch, a short brushed-noise slide and a faint wooden tick.
/// 0.16 seconds, silent at both ends.
/// </summary>
internal static class MoveSound
{
    public const int SampleRate = 22050;

    public const double Seconds = 0.16;

    public const double PeakDecibels = -4.0;

    public static PcmSound Render()
    {
        var length = (int)(Seconds * SampleRate);
        var samples = new float[length];
        var noise = new DeterministicRandom(0x5713);
        double low = 0, band = 0, phase = 0, tickPhase = 0;
        var lowA = 1.0 - Math.Exp(-2.0 * Math.PI * 2200 / SampleRate);
        var bandA = 1.0 - Math.Exp(-2.0 * Math.PI * 500 / SampleRate);
        for (var n = 0; n < length; n++)
        {
            var t = n / (double)SampleRate;
            var f = 95 + (85 * Math.Exp(-t / 0.025));
            phase += 2 * Math.PI * f / SampleRate;
            var thump = Math.Sin(phase) * Math.Min(1, t / 0.003) * Math.Exp(-t / 0.04);

            // Noise band-passed to about 0.5-2.2 kHz: a brush of felt on stone.
            low += lowA * (noise.NextSigned() - low);
            band += bandA * (low - band);
            var slide = (low - band) * Math.Min(1, t / 0.008) * Math.Exp(-t / 0.03);

            tickPhase += 2 * Math.PI * 620 / SampleRate;
            var tick = Math.Sin(tickPhase) * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.015);

            var fadeOut = Math.Min(1.0, (length - 1 - n) / (0.02 * SampleRate));
            samples[n] = (float)(((0.9 * thump) + (0.9 * slide) + (0.18 * tick)) * fadeOut);
        }

        return new PcmSound(SampleRate, samples).NormalizedTo(PeakDecibels);
    }
}
