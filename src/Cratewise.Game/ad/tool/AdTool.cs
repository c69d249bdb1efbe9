using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;

namespace Ad.Tool;

/// <summary>
/// The ad units' helpers: the network test, the timed wait for delayed reloads, the ad overlay and the notice
/// that tells the player no ad can be shown now.
/// </summary>
public class AdTool : SingletonClass<AdTool>
{
    private const string OverlayPath = "Ad/AdCanvas";
    private const string NoticePath = "Ad/AdNotice";

    private Template? AdCanvas;
    private SceneObject? goAdCanvas;
    private SceneObject? notice;

    /// <summary>False only when the platform reports the internet as not reachable.</summary>
    public bool IsNetwork() => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>A routine, not started, that waits <paramref name="time"/> seconds of scaled game time and then calls <paramref name="onFinish"/>.</summary>
    public IEnumerator<Wait?> WaitTime(int time, Action onFinish)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        return Run();

        IEnumerator<Wait?> Run()
        {
            yield return Wait.Seconds(time);
            onFinish();
        }
    }

    /// <summary>
    /// Puts up a new ad overlay over everything. An overlay shown before stays (it removes itself after its
    /// 10 real seconds); only the reference moves to the new one.
    /// </summary>
    public void ShowAdCanvanPanel()
    {
        AdCanvas ??= Resources.Load<Template>(OverlayPath);
        if (AdCanvas is null)
        {
            Log.Error("未找到UI预制体:" + OverlayPath);
            return;
        }

        goAdCanvas = AdCanvas.Instantiate();
    }

    /// <summary>Removes the overlay made last, if it still exists.</summary>
    public void HidegoAdCanvasPanel()
    {
        if (goAdCanvas is { IsAlive: true })
        {
            SceneObject.Destroy(goAdCanvas);
        }
    }

    /// <summary>
    /// Shows "暂无可用广告，请稍后再试" over the game for about two seconds (<see cref="AdNotice"/>); a notice still
    /// on screen gives way to the new one. The notice takes no clicks.
    /// </summary>
    public void ShowNoAdNotice()
    {
        var template = Resources.Load<Template>(NoticePath);
        if (template is null)
        {
            Log.Error("未找到UI预制体:" + NoticePath);
            return;
        }

        if (notice is { IsAlive: true })
        {
            SceneObject.Destroy(notice);
        }

        notice = template.Instantiate();
    }
}
