using Cratewise.Engine.Diagnostics;

/// <summary>
/// Opens, finds and closes windows by class, at most one open window per class. Closing drops the window
/// object, so the next opening builds a new one from its template.
/// </summary>
public class WindowManager : MonoSingleton<WindowManager>
{
    private readonly Dictionary<string, BaseWindow> windowsDIC = [];

    /// <summary>How each class of window opened so far is made again.</summary>
    private readonly Dictionary<string, Func<BaseWindow>> makers = [];

    /// <summary>Opens again the window closed last, for the way back from a window that cannot be built.</summary>
    private Action? reopenLastClosed;

    /// <summary>Opens the window of class T, or returns the one that is open (without opening it again).</summary>
    public T? Open<T>()
        where T : BaseWindow, new()
    {
        var key = typeof(T).Name;
        if (windowsDIC.TryGetValue(key, out var open))
        {
            return open as T;
        }

        makers.TryAdd(key, static () => new T());
        return (T)OpenNew(key, new T());
    }

    private BaseWindow OpenNew(string key, BaseWindow window)
    {
        window.Open();
        windowsDIC.Add(key, window);
        if (window.GetTransform() is null && reopenLastClosed is { } previous)
        {
            // Its template is missing or broken (the player is told so): the notice's way back drops this
            // window and opens again the one it replaced.
            ResourceProblemNotice.SetWayBack(() =>
            {
                if (windowsDIC.Remove(key, out var failed))
                {
                    failed.Close();
                }

                previous();
            });
        }

        FrameReport.Line("panel open: " + key);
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

    /// <summary>The open window of class T; none, without a log line, when there is none.</summary>
    public T? Find<T>()
        where T : BaseWindow =>
        windowsDIC.TryGetValue(typeof(T).Name, out var open) ? open as T : null;

    /// <summary>Whether a window of class T is open.</summary>
    public bool IsOpen<T>()
        where T : BaseWindow => windowsDIC.ContainsKey(typeof(T).Name);

    /// <summary>Closes the window of class T if one is open.</summary>
    public void Close<T>()
        where T : BaseWindow
    {
        var key = typeof(T).Name;
        if (windowsDIC.TryGetValue(key, out var open))
        {
            var built = open.GetTransform() is not null;
            open.Close();
            windowsDIC.Remove(key);
            if (built && makers.TryGetValue(key, out var make))
            {
                reopenLastClosed = () =>
                {
                    if (!windowsDIC.ContainsKey(key))
                    {
                        OpenNew(key, make());
                    }
                };
            }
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
