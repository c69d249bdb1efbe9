/*
 * Models a sound without a timer, working out on demand from the engine's clock whether it still
 * plays.
 */
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Hosting.Headless;

/// <summary>A recorded sound.</summary>
public sealed class HeadlessVoice(AudioClip clip, bool loop, float volume, double startedAt) : IVoice
{
    private bool stopped;

    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    /// <summary>
    /// A 2-second clip started at 10 ends when the clock reads 12; a loop ends only through Stop.
    /// </summary>
    public bool IsPlaying => !stopped && (Loop || (EngineRuntime.CurrentOrNull?.Time.RealTimeExact ?? 0) - startedAt < Clip.LengthSeconds);

    public bool Stopped => stopped;

    public float Volume { get; set; } = volume;

    public void Stop() => stopped = true;
}
