using Cratewise.Engine.Audio;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// What the panels share during a run: the sound switches and sources, the loaded progress, the chosen level,
/// the level being played and the level editor's brush. Plain properties without side effects.
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    private GridType cubeType = GridType.NULL;
    private Image? cubeImage;
    private int levelCount;
    private int isOpenBgm;
    private int isOpenBtnSound;
    private Level? level;
    private PlayerInfo? playerInfo;
    private int loadIndex;
    private AudioSource? bgm;
    private AudioSource? btnSound;

    /// <summary>The level editor's brush.</summary>
    public GridType CubeType { get => cubeType; set => cubeType = value; }

    /// <summary>The image of the level editor's chosen palette button; not owned.</summary>
    public Image? CubeImage { get => cubeImage; set => cubeImage = value; }

    /// <summary>The number of entries of the progress the level selection loaded.</summary>
    public int LevelCount { get => levelCount; set => levelCount = value; }

    /// <summary>Music switch: 1 on, 0 off.</summary>
    public int IsOpenBgm { get => isOpenBgm; set => isOpenBgm = value; }

    /// <summary>Button and move sound switch: 1 on, 0 off.</summary>
    public int IsOpenBtnSound { get => isOpenBtnSound; set => isOpenBtnSound = value; }

    /// <summary>The level the play panel read last; the same object it plays.</summary>
    public Level? Level { get => level; set => level = value; }

    /// <summary>The progress the level selection loaded last; panels change it in place and save it.</summary>
    public PlayerInfo? PlayerInfo { get => playerInfo; set => playerInfo = value; }

    /// <summary>The collection whose level the play panel plays; none for the game's own levels.</summary>
    public LoadedCollection? PlayingCollection { get; set; }

    /// <summary>The index (from 0) in <see cref="PlayingCollection"/> of the level played.</summary>
    public int PlayingCollectionIndex { get; set; }

    /// <summary>The number (from 1) of the level last shown in the preview.</summary>
    public int LoadIndex { get => loadIndex; set => loadIndex = value; }

    /// <summary>The background music source on the UI root's child "Audio"; not owned.</summary>
    public AudioSource? BGM { get => bgm; set => bgm = value; }

    /// <summary>The play panel's move sound source; not owned.</summary>
    public AudioSource? BtnSound { get => btnSound; set => btnSound = value; }

    /// <summary>Destroys <paramref name="go"/> at the end of the frame, so a loop over a container's children still reaches each one.</summary>
    public void DeleteObj(SceneObject go) => SceneObject.Destroy(go);
}
