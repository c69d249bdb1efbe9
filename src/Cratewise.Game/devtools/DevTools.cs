/// <summary>
/// Whether the developer tools answer in the player's scenes (the executable's --devtools). The level editor's
/// scene has them always. Set before the engine starts; kept across engine restarts.
/// </summary>
public static class DevTools
{
    /// <summary>The scene of the level editor, where the tools are always on.</summary>
    public const string EditorScene = "Map";

    public static bool Enabled { get; set; }

    /// <summary>Whether the tools answer in the scene running now.</summary>
    public static bool ActiveHere => Enabled || IsEditorScene;

    /// <summary>Whether the scene running now is the level editor's.</summary>
    public static bool IsEditorScene => Cratewise.Engine.Scenes.SceneManager.ActiveSceneName == EditorScene;
}
