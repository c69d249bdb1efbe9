using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Platform;

/// <summary>Plays audio clips.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip from its beginning.</summary>
    IVoice Play(AudioClip clip, bool loop, float volume);
}
