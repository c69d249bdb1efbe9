using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Microsoft.Xna.Framework.Audio;

namespace Cratewise.Engine.MonoGame;

/// <summary>Sound through MonoGame; without an audio device every sound is silent, after one log line.</summary>
internal sealed class MonoGameAudio : IAudioDevice, IDisposable
{
    // Sounds longer than this (music) are streamed from their file rather than held whole by the sound device.
    private const long StreamAbove = 256 * 1024;
    private readonly List<IDisposable> owned = [];
    // What is playing or played; ended ones are let go as new ones start, so a long game does not gather them.
    private readonly List<(IDisposable Voice, Func<bool> Playing)> voices = [];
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
        if (!Available)
        {
            return new SilentVoice(volume);
        }

        if (Streamed(clip, loop, volume) is { } streamed)
        {
            return streamed;
        }

        if (Effect(clip) is not { } effect)
        {
            return new SilentVoice(volume);
        }

        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            Keep(instance, () => instance.State != SoundState.Stopped);
            return new Voice(instance);
        }
        catch (Exception e) when (e is InvalidOperationException or NoAudioHardwareException)
        {
            Log.Warning($"sound {clip.Path} cannot play: {e.Message}");
            return new SilentVoice(volume);
        }
    }

    /// <summary>A long 16-bit PCM WAV sound played from its file; null for any other sound, which is loaded whole.</summary>
    private StreamedVoice? Streamed(AudioClip clip, bool loop, float volume)
    {
        if (clip.BackendData is SoundEffect || failed.Contains(clip.FilePath))
        {
            return null;
        }

        WavStream? samples = null;
        try
        {
            if (new FileInfo(clip.FilePath).Length <= StreamAbove || (samples = WavStream.Open(clip.FilePath)) is null)
            {
                return null;
            }

            var voice = new StreamedVoice(samples, loop, volume);
            Keep(voice, () => voice.IsPlaying);
            return voice;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NoAudioHardwareException)
        {
            // Loading it whole says what is wrong with it, if anything is.
            samples?.Dispose();
            return null;
        }
    }

    private void Keep(IDisposable voice, Func<bool> playing)
    {
        voices.RemoveAll(v =>
        {
            if (v.Playing())
            {
                return false;
            }

            v.Voice.Dispose();
            return true;
        });
        voices.Add((voice, playing));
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
        foreach (var (voice, _) in voices)
        {
            voice.Dispose();
        }

        foreach (var d in owned)
        {
            d.Dispose();
        }
    }

    private class Voice(SoundEffectInstance instance) : IVoice
    {
        public virtual bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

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

        public virtual void Stop()
        {
            if (!instance.IsDisposed)
            {
                instance.Stop();
            }
        }
    }

    /// <summary>Queues the next pieces of a streamed sound as the device asks for them (on the game's thread, as the framework updates).</summary>
    private sealed class StreamedVoice : Voice, IDisposable
    {
        private readonly WavStream samples;
        private readonly bool loop;
        private readonly DynamicSoundEffectInstance instance;
        private readonly byte[] piece;
        private bool ended;

        public StreamedVoice(WavStream samples, bool loop, float volume)
            : this(samples, loop, volume, new DynamicSoundEffectInstance(samples.SampleRate, samples.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo))
        {
        }

        private StreamedVoice(WavStream samples, bool loop, float volume, DynamicSoundEffectInstance instance)
            : base(instance)
        {
            this.samples = samples;
            this.loop = loop;
            this.instance = instance;

            // Pieces of a second: the framework makes garbage for each piece it queues, and three of them are still
            // a small part of a long sound.
            piece = new byte[instance.GetSampleSizeInBytes(TimeSpan.FromSeconds(1))];
            Volume = volume;
            instance.BufferNeeded += (_, _) => Queue();
            Queue();
            instance.Play();
        }

        public override bool IsPlaying => base.IsPlaying && !(ended && instance.PendingBufferCount == 0);

        public override void Stop()
        {
            base.Stop();
            ended = true;
            samples.Dispose();
        }

        public void Dispose()
        {
            Stop();
            instance.Dispose();
        }

        private void Queue()
        {
            // The device copies each piece as it is queued, so one buffer serves them all.
            while (!ended && !instance.IsDisposed && instance.PendingBufferCount < 3)
            {
                int count;
                try
                {
                    count = samples.Read(piece, loop);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    Log.Warning("streamed sound stops: " + e.Message);
                    count = 0;
                }

                if (count == 0)
                {
                    ended = true;
                    return;
                }

                instance.SubmitBuffer(piece, 0, count);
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
