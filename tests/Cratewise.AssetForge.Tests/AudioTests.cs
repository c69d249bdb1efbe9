/*
 * Checks the generated sounds for sample format, peak level, length, loudness and a smooth loop.
 * The files come from the first generator run held by the shared ForgeRuns fixture; WaveReader
 * supplies samples and level figures, which the tests compare with fixed limits.
 */
namespace Cratewise.AssetForge.Tests;

[Collection(ForgeCollection.Name)]
public sealed class AudioTests(ForgeRuns runs)
{
    /// <summary>
    /// Reads and parses the file again on each access, so keep the result in a local when several
    /// figures are needed.
    /// </summary>
    private WaveReader Music => WaveReader.Read(runs.Resource("Audio/BGM.wav"));

    private WaveReader Move => WaveReader.Read(runs.Resource("Audio/Move.wav"));

    [Theory]
    [InlineData("Audio/BGM.wav")]
    [InlineData("Audio/Move.wav")]
    [InlineData("Audio/Goal.wav")]
    [InlineData("Audio/Win.wav")]
    [InlineData("Audio/Click.wav")]
    public void SoundIsSixteenBitPcmAtASmallRateWithoutClipping(string file)
    {
        var wave = WaveReader.Read(runs.Resource(file));
        Assert.Equal(16, wave.Bits);
        Assert.InRange(wave.Channels, 1, 2);
        Assert.Contains(wave.SampleRate, new[] { 22050, 32000 });
        Assert.True(wave.PeakDecibels < -1.0, $"{file} peaks at {wave.PeakDecibels:F2} dBFS");
        // A sample at either end of the 16-bit range is taken as a sign of clipping.
        Assert.DoesNotContain(wave.Samples, s => s is short.MaxValue or short.MinValue);
    }

    [Fact]
    public void LengthsAndLoudnessSitTogether()
    {
        var music = Music;
        var move = Move;
        Assert.InRange(music.Seconds, 30.0, 90.0);
        Assert.True(move.Seconds < 0.25, $"the move sound lasts {move.Seconds:F3} s");
        // Decibels are negative here, so quieter means lower: with the move sound at -6, the music
        // must peak below -9.
        Assert.True(music.PeakDecibels < move.PeakDecibels - 3, $"music peaks at {music.PeakDecibels:F1} dBFS, the move sound at {move.PeakDecibels:F1}");
        var musicRms = music.RmsDecibels(0, music.Samples.Length);
        Assert.InRange(musicRms, -32.0, -16.0);
    }

    /// <summary>
    /// Played in a loop, the last sample is followed by the first: that step must be no larger than the steps the
    /// music takes anyway, and the level just before the loop point must match the level just after it.
    /// </summary>
    [Fact]
    public void MusicLoopJoinsItsStartWithoutAJump()
    {
        var s = Music.Samples;
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
        {
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        }

        Array.Sort(steps);
        // The steps are sorted in ascending order, so 1,000 of them would give steps[990]. Using
        // this rather than the maximum keeps a few rare jumps from loosening the limit.
        var typical = steps[(int)(steps.Length * 0.99)];
        var seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"the loop point steps by {seam}, while 99 % of steps are at most {typical}");

        // The seam's slope matches too: the step across it is like the steps on either side of it.
        var before = s[^1] - s[^2];
        // Signed, unlike seam, so direction counts: between slopes of 10 and 14 the step should be
        // near 12, and a step of -12 would miss by 24.
        var across = s[0] - s[^1];
        var after = s[1] - s[0];
        Assert.True(Math.Abs(across - ((before + after) / 2.0)) <= typical, "the loop point bends the waveform");

        // At a rate of 22,050 each window holds 11,025 samples, enough to show a change in level
        // that the single-sample checks above cannot.
        var window = Music.SampleRate / 2;
        var end = Music.RmsDecibels(s.Length - window, window);
        var start = Music.RmsDecibels(0, window);
        Assert.True(Math.Abs(end - start) < 4.0, $"the last half second is at {end:F1} dB, the first at {start:F1} dB");
    }

    /// <summary>
    /// Each row pairs a file with its longest allowed length in seconds; a sound of exactly that
    /// length passes.
    /// </summary>
    [Theory]
    [InlineData("Audio/Move.wav", 0.25)]
    [InlineData("Audio/Goal.wav", 0.5)]
    [InlineData("Audio/Win.wav", 1.3)]
    [InlineData("Audio/Click.wav", 0.1)]
    public void CuesAreShortAndStartAndEndInSilence(string file, double longest)
    {
        var wave = WaveReader.Read(runs.Resource(file));
        var s = wave.Samples;
        // Widening to int first matters because Math.Abs throws for short.MinValue, which has no
        // positive counterpart in a short.
        Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 200, $"{file} clicks at an end");
        Assert.True(wave.Seconds <= longest, $"{file} lasts {wave.Seconds:F3} s");
    }
}
