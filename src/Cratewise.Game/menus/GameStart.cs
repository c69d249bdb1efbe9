using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Storage;

/// <summary>Starts the game in its scene: builds the UI root, opens the start panel and applies the stored sound settings.</summary>
public class GameStart : Component
{
    private static void KeepUnfinishedPlay() => WindowManager.Instance.Find<PanelGame>()?.KeepUnfinished();

    /// <summary>Shows a collection the player brought in, whatever screen was open: a level being played is kept to continue.</summary>
    private static void ShowCollection(LoadedCollection collection)
    {
        var windows = WindowManager.Instance;
        if (windows.Find<PanelCollection>() is { } open && open.Collection == collection)
        {
            return;
        }

        windows.CloseAll();
        windows.Open<PanelCollection>()?.Show(collection);
    }

    protected override void Start()
    {
        Localization.Start();
        UiScaleSwitch.ApplyStored();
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

        var library = CollectionLibrary.Instance;
        // Once each, however often the scene is entered.
        library.Opened -= ShowCollection;
        library.Opened += ShowCollection;
        DesktopShell.Closing -= KeepUnfinishedPlay;
        DesktopShell.Closing += KeepUnfinishedPlay;
        library.Scan();
        if (CollectionLibrary.OpenAtStart is { } file)
        {
            CollectionLibrary.OpenAtStart = null;
            library.Import(file, open: true);
        }

        FrameReport.Line("start panel open");
    }
}
