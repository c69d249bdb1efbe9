using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Microsoft.Xna.Framework.Audio;

namespace Cratewise.Engine.MonoGame;

/// <summary>Sound through MonoGame; without an audio device every sound is silent, after one log line.</summary>
internal sealed class MonoGameAudio : IAudioDevice, IDisposable
{
    private readonly List<IDisposable> owned = [];
    private readonly HashSet<string> failed = [];

    /// <summary>Takes the outcome of <see cref="OpenDevice"/>, which may have run on another thread.</summary>
    public MonoGameAudio(Task<string?> opened)
    {
        var problem = opened.GetAwaiter().GetResult();
        Available = problem is null;
        if (problem is not null)
        {
            Log.Warning("no audio device, sound is off: " + problem);
        }
    }

    /// <summary>Opens the sound device; returns null, or what went wrong.</summary>
    public static string? OpenDevice()
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            return e.Message;
        }
    }

    public bool Available { get; }

    public IVoice Play(AudioClip clip, bool loop, float volume)
    {
        if (!Available || Effect(clip) is not { } effect)
        {
            return new SilentVoice(volume);
        }

        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            owned.Add(instance);
            return new Voice(instance);
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning($"sound {clip.Path} cannot play: {e.Message}");
            return new SilentVoice(volume);
        }
    }

    private SoundEffect? Effect(AudioClip clip)
    {
        if (clip.BackendData is SoundEffect ready && !ready.IsDisposed)
        {
            return ready;
        }

        if (failed.Contains(clip.FilePath))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(clip.FilePath);
            var effect = SoundEffect.FromStream(stream);
            owned.Add(effect);
            clip.BackendData = effect;
            return effect;
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            failed.Add(clip.FilePath);
            Log.Error($"sound {clip.Path} cannot be loaded: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var d in owned)
        {
            d.Dispose();
        }
    }

    private sealed class Voice(SoundEffectInstance instance) : IVoice
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public float Volume
        {
            get => instance.IsDisposed ? 0f : instance.Volume;
            set
            {
                if (!instance.IsDisposed)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public void Stop()
        {
            if (!instance.IsDisposed)
            {
                instance.Stop();
            }
        }
    }

    private sealed class SilentVoice(float volume) : IVoice
    {
        public bool IsPlaying => false;

        public float Volume { get; set; } = volume;

        public void Stop()
        {
        }
    }
}
