using Ad.Tool;
using Cratewise.Engine.Components;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Tweening;
using Cratewise.Engine.UI;

/// <summary>
/// The loading screen: initialises the ad framework, then fills the progress image over 7 seconds and loads
/// "Enter". When the ad configuration cannot be used the game goes on the same way, without ads.
/// </summary>
public class adLoad : Component
{
    public const string NextScene = "Enter";
    public const float FillSeconds = 7f;

    /// <summary>The progress image whose fill amount is animated.</summary>
    public Image? img;

    protected override void Start()
    {
        // The configuration is asked for first: its read runs in the background while the texts' language is
        // chosen, and the fill starts as soon as it is in.
        AdManager.Instance.Init(0, false, Fill, () =>
        {
            Log.Error("广告框架未能初始化，游戏在没有广告的情况下继续");
            Fill();
        });
        Localization.Start();
        UiScaleSwitch.ApplyStored();
    }

    private void Fill()
    {
        if (img is null)
        {
            Log.Error("adLoad没有进度图片");
            SceneManager.LoadScene(NextScene);
            return;
        }

        FrameReport.Line("loading fill started");
        Tween.FillAmount(img, 1f, (float)(DiagnosticSwitches.Current.LoadingSeconds ?? FillSeconds)).OnComplete(() =>
        {
            FrameReport.Line("loading fill ended");
            SceneManager.LoadScene(NextScene);
        });
    }
}
