using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Hosting.Headless;

/// <summary>Records every sound played; a voice plays for the clip's length of real time unless it loops.</summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<HeadlessVoice> voices = [];

    /// <summary>Every clip played, in order, by resource path.</summary>
    public IReadOnlyList<string> Played => voices.Select(v => v.Clip.Path).ToList();

    public IReadOnlyList<HeadlessVoice> Voices => voices;

    public IVoice Play(AudioClip clip, bool loop, float volume)
    {
        var voice = new HeadlessVoice(clip, loop, volume, EngineRuntime.CurrentOrNull?.Time.RealTimeExact ?? 0);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Forgets the voices that have ended, as a long run does to keep the record from growing.</summary>
    public void ForgetEnded() => voices.RemoveAll(static v => !v.IsPlaying);
}
