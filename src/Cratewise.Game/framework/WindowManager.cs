using Cratewise.Engine.Diagnostics;

/// <summary>
/// Opens, finds and closes windows by class, at most one open window per class. Closing drops the window
/// object, so the next opening builds a new one from its template.
/// </summary>
public class WindowManager : MonoSingleton<WindowManager>
{
    private readonly Dictionary<string, BaseWindow> windowsDIC = [];

    /// <summary>Opens the window of class T, or returns the one that is open (without opening it again).</summary>
    public T? Open<T>()
        where T : BaseWindow, new()
    {
        var key = typeof(T).Name;
        if (windowsDIC.TryGetValue(key, out var open))
        {
            return open as T;
        }

        var window = new T();
        window.Open();
        windowsDIC.Add(key, window);
        return window;
    }

    /// <summary>The open window of class T; logs "Get Window Fail" and gives none when there is none.</summary>
    public T? Get<T>()
        where T : BaseWindow
    {
        if (windowsDIC.TryGetValue(typeof(T).Name, out var open))
        {
            return open as T;
        }

        Log.Error("Get Window Fail");
        return null;
    }

    /// <summary>Closes the window of class T if one is open.</summary>
    public void Close<T>()
        where T : BaseWindow
    {
        var key = typeof(T).Name;
        if (windowsDIC.TryGetValue(key, out var open))
        {
            open.Close();
            windowsDIC.Remove(key);
        }
    }

    /// <summary>Closes every open window.</summary>
    public void CloseAll()
    {
        foreach (var window in windowsDIC.Values.ToArray())
        {
            window.Close();
        }

        windowsDIC.Clear();
    }
}
