namespace Cratewise.Engine.Platform;

/// <summary>A sound that is playing.</summary>
public interface IVoice
{
    bool IsPlaying { get; }

    float Volume { get; set; }

    void Stop();
}
