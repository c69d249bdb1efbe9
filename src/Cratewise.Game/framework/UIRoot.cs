using Cratewise.Engine.Audio;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Hosting;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;

/// <summary>
/// The single UI root, built from the template "UI/UIRoot" and kept across scene loads. Every window's UI
/// object hangs under its layer "WorksStation"; its child "Audio" carries the background music source.
/// </summary>
public static class UIRoot
{
    private const string TemplatePath = "UI/UIRoot";

    internal static Transform? transform;
    internal static Transform? recyclePool;
    internal static Transform? worksStation;
    internal static Transform? noticeStation;
    internal static bool isInit;

    static UIRoot()
    {
        EngineStatics.RegisterReset(static () =>
        {
            transform = null;
            recyclePool = null;
            worksStation = null;
            noticeStation = null;
            isInit = false;
        });
    }

    /// <summary>
    /// Builds the UI root when there is none, binds the layers that are not bound yet and hands the music
    /// source to <see cref="GameManager"/> (again on every call).
    /// </summary>
    public static void Init()
    {
        if (!IsPresent(transform))
        {
            var template = Resources.Load<Template>(TemplatePath);
            if (template is null)
            {
                Log.Error("未找到UI预制体:" + TemplatePath);
                return;
            }

            var root = template.Instantiate();
            transform = root.Transform;
            SceneObject.DontDestroyOnLoad(root);
            root.AddComponent<KeysPageKey>();
        }

        if (!IsPresent(recyclePool))
        {
            recyclePool = transform!.Find("RecyclePool");
        }

        if (!IsPresent(worksStation))
        {
            worksStation = transform!.Find("WorksStation");
        }

        if (!IsPresent(noticeStation))
        {
            noticeStation = transform!.Find("NoticeStation");
        }

        GameManager.Instance.BGM = transform!.Find("Audio")?.SceneObject.GetComponent<AudioSource>();
        isInit = true;
    }

    /// <summary>Puts a window's UI object under "WorksStation", keeping its local placement; builds the root first if needed.</summary>
    public static void SetParent(Transform window)
    {
        if (!isInit)
        {
            Init();
        }

        window.SetParent(worksStation, worldPositionStays: false);
    }

    private static bool IsPresent(Transform? node) => node is { SceneObject.IsAlive: true };
}
