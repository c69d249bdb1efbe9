using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.Audio;

/// <summary>Plays one clip: <see cref="Play"/> starts it from the beginning, <see cref="Stop"/> ends it.</summary>
[ComponentKey("AudioSource")]
public sealed class AudioSource : Component
{
    private IVoice? voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the component first becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice is not null)
            {
                voice.Volume = volume;
            }
        }
    }

    public bool IsPlaying => voice?.IsPlaying == true;

    /// <summary>Plays the clip from its start, stopping what this source played before.</summary>
    public void Play()
    {
        voice?.Stop();
        voice = null;
        if (Clip is null)
        {
            return;
        }

        voice = SceneObject.Runtime.Platform.Audio.Play(Clip, Loop, volume);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
