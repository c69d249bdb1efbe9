using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Platform;

/// <summary>A sound that is playing.</summary>
public interface IVoice
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    void Stop();
}

/// <summary>Plays audio clips.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip from its beginning.</summary>
    IVoice Play(AudioClip clip, bool loop, float volume);
}
