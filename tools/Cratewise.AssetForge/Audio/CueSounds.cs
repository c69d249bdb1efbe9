using Cratewise.AssetForge.Drawing;

namespace Cratewise.AssetForge.Audio;

/// <summary>
/// The short cues beside the move sound, all bell-like partials under soft envelopes so that they sit with the
/// music: a crate settling on a goal, the win, and the click of a panel button. Each starts and ends in silence.
/// </summary>
internal static class CueSounds
{
    public const int SampleRate = 22050;

    /// <summary>A bright two-note chime, a fifth apart, 0.34 seconds.</summary>
    public static PcmSound Goal() => Render(0.34, -6.0, (t, _) =>
        Bell(t, 880.0, 0.09) + (0.8 * Bell(t - 0.05, 1318.5, 0.11)));

    /// <summary>A rising major arpeggio ending on a held chord, 1.1 seconds.</summary>
    public static PcmSound Win() => Render(1.1, -5.0, (t, _) =>
    {
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        var sum = 0.0;
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * 0.11;
            var decay = i == notes.Length - 1 ? 0.45 : 0.3;
            sum += Bell(t - start, notes[i], decay) * (i == notes.Length - 1 ? 1.0 : 0.75);
        }

        return sum;
    });

    /// <summary>A soft wooden tick with a little noise, 0.06 seconds.</summary>
    public static PcmSound Click()
    {
        var noise = new DeterministicRandom(0xC11C);
        double low = 0;
        var a = 1.0 - Math.Exp(-2.0 * Math.PI * 3000 / SampleRate);
        return Render(0.06, -10.0, (t, _) =>
        {
            low += a * (noise.NextSigned() - low);
            var env = Math.Min(1, t / 0.001) * Math.Exp(-t / 0.008);
            return (Math.Sin(2 * Math.PI * 1400 * t) * 0.6 * env) + (low * 0.5 * env);
        });
    }

    // A struck partial with its octave overtone, silent before its start.
    private static double Bell(double t, double frequency, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        var attack = Math.Min(1, t / 0.004);
        var env = attack * Math.Exp(-t / decay);
        return env * (Math.Sin(2 * Math.PI * frequency * t) + (0.25 * Math.Sin(2 * Math.PI * 2 * frequency * t) * Math.Exp(-t / (decay * 0.5))));
    }

    private static PcmSound Render(double seconds, double peakDecibels, Func<double, int, double> signal)
    {
        var length = (int)(seconds * SampleRate);
        var samples = new float[length];
        var fade = 0.02 * SampleRate;
        for (var n = 0; n < length; n++)
        {
            var fadeOut = Math.Min(1.0, (length - 1 - n) / fade);
            samples[n] = (float)(signal(n / (double)SampleRate, n) * fadeOut);
        }

        return new PcmSound(SampleRate, samples).NormalizedTo(peakDecibels);
    }
}
