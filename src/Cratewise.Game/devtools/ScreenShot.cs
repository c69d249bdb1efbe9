using System.Globalization;
using System.Numerics;
using Cratewise.Engine;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;

/// <summary>
/// Developer screenshots: the middle mouse button saves "Screenshots/LARGER-SMALLER/N.jpg" (the folder named after
/// the chosen size, the picture always the whole screen), the right mouse button freezes and resumes game time. The
/// tool answers in the level editor's scene always and in the player's scenes only with <see cref="DevTools.Enabled"/>
/// (--devtools), so a stray click never freezes or litters a player's game. The editor's pictures land below the
/// working directory, where the editor is run from; the player scenes' ones below the user data folder. A picture
/// never replaces another one.
/// </summary>
public class ScreenShot : Component
{
    private const string Folder = "Screenshots";

    /// <summary>The camera whose size <see cref="CaptureSize.CameraSize"/> uses; the "MainCamera" one when empty.</summary>
    public Camera? targetCamera;

    public CaptureSize captureSize;

    /// <summary>Width then height, for <see cref="CaptureSize.FixedSize"/>.</summary>
    public Vector2 pixelSize;

    /// <summary>The folder the pictures are filed below: the working directory's in the editor, the user data folder's elsewhere.</summary>
    public static string PictureRoot => DevTools.IsEditorScene ? Folder : Path.Combine(Application.UserDataPath, Folder);

    protected override void Start()
    {
        if (!DevTools.ActiveHere)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(PictureRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("截图目录无法创建：" + Path.GetFullPath(PictureRoot) + "（" + e.Message + "）");
        }
    }

    protected override void OnEnable() => CameraBeenDestroyed();

    protected override void Update()
    {
        if (!DevTools.ActiveHere)
        {
            return;
        }

        if (Mouse.GetButtonDown(MouseButton.Right))
        {
            Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
            Log.Info(Time.TimeScale == 0f ? "游戏时间已暂停" : "游戏时间已继续");
        }

        if (Mouse.GetButtonDown(MouseButton.Middle))
        {
            SaveScreenShot();
        }
    }

    /// <summary>Takes one picture of the whole screen into the folder of the chosen size; gives its full path, or none.</summary>
    public string? SaveScreenShot()
    {
        CameraBeenDestroyed();
        var size = pixelSize;
        switch (captureSize)
        {
            case CaptureSize.ScreenResolution:
                size = new Vector2(Screen.Width, Screen.Height);
                break;
            case CaptureSize.CameraSize:
                if (targetCamera is null)
                {
                    Log.Error("截图失败：没有摄像机（targetCamera 为空，也没有 MainCamera）");
                    return null;
                }

                size = new Vector2(targetCamera.PixelWidth, targetCamera.PixelHeight);
                break;
        }

        var larger = Math.Max(size.X, size.Y).ToString(CultureInfo.InvariantCulture);
        var smaller = Math.Min(size.X, size.Y).ToString(CultureInfo.InvariantCulture);
        var folder = Path.Combine(PictureRoot, larger + "-" + smaller);
        try
        {
            var path = ScreenCapture.CaptureNumbered(Path.GetFullPath(folder), "*.jpg", number => string.Format(CultureInfo.InvariantCulture, "{0}.jpg", number));
            Log.Info("截图：" + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("截图失败：" + Path.GetFullPath(folder) + "（" + e.Message + "）");
            return null;
        }
    }

    /// <summary>Finds the camera tagged "MainCamera" when <see cref="targetCamera"/> is empty or was destroyed.</summary>
    public void CameraBeenDestroyed()
    {
        if (targetCamera is not { IsAlive: true })
        {
            targetCamera = SceneObject.FindWithTag("MainCamera")?.GetComponent<Camera>();
        }
    }

    /// <summary>Freezes game time; for a scene's buttons.</summary>
    public void PauseTheGame() => Time.TimeScale = 0f;

    /// <summary>Lets game time run again; for a scene's buttons.</summary>
    public void ContinueToPlay() => Time.TimeScale = 1f;
}
