using Cratewise.Engine.Audio;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;

/// <summary>
/// The short sounds beside the move sound: a crate reaching a goal, the win, and the click of a panel button.
/// They follow the button-sound switch (<see cref="GameManager.IsOpenBtnSound"/>) and play from an object kept
/// across scene loads, one source per sound so that they can overlap.
/// </summary>
public static class GameSounds
{
    public const string Goal = "Audio/Goal";

    public const string Win = "Audio/Win";

    public const string Click = "Audio/Click";

    private static SceneObject? host;
    private static readonly Dictionary<string, AudioSource> sources = [];

    static GameSounds()
    {
        EngineStatics.RegisterReset(static () =>
        {
            host = null;
            sources.Clear();
        });
    }

    /// <summary>Plays the sound at <paramref name="clipPath"/> from its start, when button sounds are on.</summary>
    public static void Play(string clipPath)
    {
        if (GameManager.Instance.IsOpenBtnSound != 1)
        {
            return;
        }

        if (host is not { IsAlive: true })
        {
            host = new SceneObject("GameSounds");
            SceneObject.DontDestroyOnLoad(host);
            sources.Clear();
        }

        if (!sources.TryGetValue(clipPath, out var source))
        {
            source = host.AddComponent<AudioSource>();
            source.Clip = Resources.Load<AudioClip>(clipPath);
            sources[clipPath] = source;
        }

        if (source.Clip is not null)
        {
            source.Play();
        }
    }
}
