namespace Cratewise.Engine.Storage;

/// <summary>The preference store: integers by key, kept in the user data directory. Main thread only.</summary>
public static class Preferences
{
    private static PreferenceStore Store
    {
        get
        {
            var runtime = EngineRuntime.Current;
            runtime.RequireMainThread("Preferences");
            return runtime.Preferences;
        }
    }

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when none is stored.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an integer; it is on disk when this returns.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);
}
