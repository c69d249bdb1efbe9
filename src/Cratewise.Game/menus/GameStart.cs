using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Storage;

/// <summary>Starts the game in its scene: builds the UI root, opens the start panel and applies the stored sound settings.</summary>
public class GameStart : Component
{
    protected override void Start()
    {
        Localization.Start();
        UIRoot.Init();
        WindowManager.Instance.Open<PanelStart>();
        var game = GameManager.Instance;
        game.IsOpenBgm = Preferences.GetInt(PreferenceKeys.BGM, 1);
        game.IsOpenBtnSound = Preferences.GetInt(PreferenceKeys.BtnSound, 1);
        if (game.IsOpenBgm == 1)
        {
            game.BGM?.Play();
        }
        else
        {
            game.BGM?.Stop();
        }

        FrameReport.Line("start panel open");
    }
}
