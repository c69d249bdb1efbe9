using Cratewise.AssetForge.Drawing;

namespace Cratewise.AssetForge.Audio;

/// <summary>
/// The background loop: 16 bars at about 96 beats a minute in C major (40 seconds), with soft electric
/// keys, a round bass, an off-beat marimba, a bell melody and a quiet shaker. Every note and echo is mixed
/// into a circular buffer, so the end flows into the start exactly as bar 16 flows into bar 17 would.
/// </summary>
internal static class MusicLoop
{
    public const int SampleRate = 22050;

    /// <summary>Sixteenth notes are a whole number of samples, so every note starts on an exact sample.</summary>
    public const int Sixteenth = 3445;

    public const int Bars = 16;

    public const int LoopSamples = Bars * 16 * Sixteenth;

    /// <summary>Peak level of the rendered loop, well below the move sound's.</summary>
    public const double PeakDecibels = -10.0;

    private static readonly int[][] ChordsA = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
    private static readonly int[][] ChordsB = [[53, 57, 60, 64], [52, 55, 59, 62], [50, 53, 57, 60], [55, 60, 62, 67]];
    private static readonly int[] RootsA = [48, 45, 41, 43];
    private static readonly int[] RootsB = [41, 40, 38, 43];

    // Melody notes per bar: (sixteenth within the bar, length in sixteenths, MIDI note).
    private static readonly (int At, int Length, int Note)[][] MelodyA =
    [
        [(0, 4, 76), (4, 4, 79), (8, 2, 81), (10, 2, 79), (12, 4, 76)],
        [(0, 6, 72), (6, 2, 74), (8, 4, 76), (12, 4, 79)],
        [(0, 4, 81), (4, 2, 79), (6, 2, 76), (8, 4, 77), (12, 2, 76), (14, 2, 72)],
        [(0, 8, 74), (8, 2, 71), (10, 2, 74), (12, 4, 79)],
    ];

    private static readonly (int At, int Length, int Note)[] MelodyA2End = [(0, 4, 74), (4, 4, 76), (8, 2, 74), (10, 2, 71), (12, 4, 67)];

    private static readonly (int At, int Length, int Note)[] MelodyA3End = [(0, 6, 74), (6, 2, 76), (8, 8, 79)];

    private static readonly (int At, int Length, int Note)[][] MelodyB =
    [
        [(0, 4, 84), (4, 4, 81), (8, 4, 79), (12, 4, 77)],
        [(0, 6, 79), (6, 2, 76), (8, 4, 74), (12, 4, 71)],
        [(0, 4, 81), (4, 2, 77), (6, 2, 81), (8, 4, 84), (12, 4, 81)],
        [(0, 8, 79), (8, 2, 77), (10, 2, 76), (12, 4, 74)],
    ];

    public static PcmSound Render()
    {
        var buffer = new LoopBuffer(LoopSamples, SampleRate);
        var noise = new DeterministicRandom(0xC0FFEE);
        for (var bar = 0; bar < Bars; bar++)
        {
            var section = bar / 4;
            var inBar = bar % 4;
            var isB = section == 2;
            var chord = isB ? ChordsB[inBar] : ChordsA[inBar];
            var root = isB ? RootsB[inBar] : RootsA[inBar];
            long barStart = (long)bar * 16 * Sixteenth;

            Keys(buffer, barStart, chord, 0.075);
            Keys(buffer, barStart + (8 * Sixteenth), chord, 0.06);
            Bass(buffer, barStart, root);
            Marimba(buffer, barStart, chord, bar);
            Percussion(buffer, barStart, noise);

            var melody = isB ? MelodyB[inBar] : MelodyA[inBar];
            if (inBar == 3 && section == 1)
            {
                melody = MelodyA2End;
            }
            else if (inBar == 3 && section == 3)
            {
                melody = MelodyA3End;
            }

            foreach (var (at, length, note) in melody)
            {
                Bell(buffer, barStart + (at * Sixteenth), length * Sixteenth, note, 0.17);
            }
        }

        buffer.Echo(3 * Sixteenth, 0.32, 5, 2600);
        buffer.Smooth(7000);
        return buffer.ToSound().NormalizedTo(PeakDecibels);
    }

    private static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Attack ramp, exponential decay, and a release ramp after the held length.</summary>
    private static double Envelope(double t, double attack, double decay, double hold, double release)
    {
        var env = Math.Min(1.0, t / attack) * Math.Exp(-t / decay);
        if (t > hold)
        {
            env *= Math.Max(0.0, 1.0 - ((t - hold) / release));
        }

        return env;
    }

    /// <summary>A soft electric-piano chord: FM bell tone whose brightness fades, lightly strummed.</summary>
    private static void Keys(LoopBuffer buffer, long start, int[] chord, double level)
    {
        var hold = 7.5 * Sixteenth / SampleRate;
        const double release = 0.35;
        for (var v = 0; v < chord.Length; v++)
        {
            var f = Frequency(chord[v]);
            var offset = start + (v * 90);
            var length = (int)((hold + release) * SampleRate);
            for (var n = 0; n < length; n++)
            {
                var t = n / (double)SampleRate;
                var index = 1.1 * Math.Exp(-t / 0.35);
                var tone = Math.Sin((2 * Math.PI * f * t) + (index * Math.Sin(2 * Math.PI * f * t)));
                buffer.Add(offset + n, level * tone * Envelope(t, 0.008, 1.6, hold, release));
            }
        }
    }

    /// <summary>Root on the beat, again on the "and" of two, the fifth on three.</summary>
    private static void Bass(LoopBuffer buffer, long start, int root)
    {
        (int At, int Length, int Note)[] pattern = [(0, 6, root), (6, 2, root), (8, 6, root + 7), (14, 2, root + 12)];
        foreach (var (at, length, note) in pattern)
        {
            var f = Frequency(note);
            var hold = (length * Sixteenth / (double)SampleRate) - 0.03;
            const double release = 0.06;
            var samples = (int)((hold + release) * SampleRate);
            for (var n = 0; n < samples; n++)
            {
                var t = n / (double)SampleRate;
                var tone = Math.Sin(2 * Math.PI * f * t) + (0.18 * Math.Sin(4 * Math.PI * f * t));
                buffer.Add(start + (at * Sixteenth) + n, 0.2 * tone * Envelope(t, 0.012, 0.9, hold, release));
            }
        }
    }

    /// <summary>Off-beat eighths walking up and down the chord an octave higher.</summary>
    private static void Marimba(LoopBuffer buffer, long start, int[] chord, int bar)
    {
        int[] order = bar % 2 == 0 ? [0, 1, 2, 3] : [3, 2, 1, 2];
        for (var i = 0; i < 4; i++)
        {
            var f = Frequency(chord[order[i]] + 12);
            var at = start + (((i * 4) + 2) * Sixteenth);
            var samples = (int)(0.5 * SampleRate);
            for (var n = 0; n < samples; n++)
            {
                var t = n / (double)SampleRate;
                var tone = Math.Sin(2 * Math.PI * f * t) + (0.25 * Math.Sin(2 * Math.PI * 4 * f * t) * Math.Exp(-t / 0.03));
                buffer.Add(at + n, 0.055 * tone * Envelope(t, 0.004, 0.16, 0.45, 0.05));
            }
        }
    }

    /// <summary>The melody voice: a sine bell with a faint octave and a slow vibrato that sets in late.</summary>
    private static void Bell(LoopBuffer buffer, long start, int lengthSamples, int note, double level)
    {
        var f = Frequency(note);
        var hold = (lengthSamples / (double)SampleRate) - 0.02;
        const double release = 0.25;
        var samples = (int)((hold + release) * SampleRate);
        var phase = 0.0;
        for (var n = 0; n < samples; n++)
        {
            var t = n / (double)SampleRate;
            var vibrato = 1.0 + (0.004 * Math.Min(1.0, t / 0.4) * Math.Sin(2 * Math.PI * 5.2 * t));
            phase += 2 * Math.PI * f * vibrato / SampleRate;
            var tone = Math.Sin(phase) + (0.22 * Math.Sin(2 * phase) * Math.Exp(-t / 0.2)) + (0.06 * Math.Sin(3 * phase));
            buffer.Add(start + n, level * tone * Envelope(t, 0.01, 1.4, hold, release));
        }
    }

    /// <summary>A hushed shaker on the eighths and a felt kick on one and three.</summary>
    private static void Percussion(LoopBuffer buffer, long start, DeterministicRandom noise)
    {
        for (var i = 0; i < 8; i++)
        {
            var at = start + (i * 2 * Sixteenth);
            var level = i % 2 == 1 ? 0.035 : 0.018;
            var samples = (int)(0.07 * SampleRate);
            double previous = 0;
            for (var n = 0; n < samples; n++)
            {
                var t = n / (double)SampleRate;
                var white = noise.NextSigned();
                var high = white - previous;
                previous = white;
                buffer.Add(at + n, level * high * Envelope(t, 0.006, 0.022, 0.06, 0.01));
            }
        }

        foreach (var beat in new[] { 0, 8 })
        {
            var at = start + (beat * Sixteenth);
            var samples = (int)(0.25 * SampleRate);
            var phase = 0.0;
            for (var n = 0; n < samples; n++)
            {
                var t = n / (double)SampleRate;
                var f = 48 + (60 * Math.Exp(-t / 0.03));
                phase += 2 * Math.PI * f / SampleRate;
                buffer.Add(at + n, 0.16 * Math.Sin(phase) * Envelope(t, 0.004, 0.09, 0.22, 0.03));
            }
        }
    }
}
