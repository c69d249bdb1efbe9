namespace Cratewise.Engine.Scenes;

/// <summary>
/// Loads scenes from "Scenes/NAME" files: a JSON object with "objects", the root nodes. Loading replaces every
/// root object except those kept across loads; it happens at the end of the frame in which it was asked for.
/// </summary>
public static class SceneManager
{
    /// <summary>Asks for the scene to be loaded at the end of this frame.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.Scenes.Request(name);

    /// <summary>The name of the scene loaded last.</summary>
    public static string ActiveSceneName => EngineRuntime.Current.Scenes.CurrentName;
}
