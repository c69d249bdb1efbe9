using Ad.Tool;
using Cratewise.Engine.Components;

/// <summary>
/// Every component class of the game, made known to the engine before the first scene loads: templates and
/// scenes name them by class name, and a trimmed build knows no type it was not told of.
/// </summary>
public static class GameComponents
{
    public static void Register()
    {
        ComponentRegistry.Register<GameStart>();
        ComponentRegistry.Register<adLoad>();
        ComponentRegistry.Register<GameManager>();
        ComponentRegistry.Register<WindowManager>();
        ComponentRegistry.Register<CoroutinesController>();
        ComponentRegistry.Register<WindowRoutineHost>();
        ComponentRegistry.Register<MenuKeys>();
        ComponentRegistry.Register<Tooltips>();
        ComponentRegistry.Register<KeysPageKey>();
        ComponentRegistry.Register<ScrollIndicator>();
        ComponentRegistry.Register<SkipAdButton>();
        ComponentRegistry.Register<LanguageSwitch>();
        ComponentRegistry.Register<UiScaleSwitch>();
        ComponentRegistry.Register<WinReveal>();
        ComponentRegistry.Register<SaveProblemNotice>();
        ComponentRegistry.Register<CollectionNotice>();
        ComponentRegistry.Register<PasteKeys>();
        ComponentRegistry.Register<PanelCollection.Updater>();
        ComponentRegistry.Register<BoardPointer>();
        ComponentRegistry.Register<BoardMotion>();
        ComponentRegistry.Register<BoardFit>();
        ComponentRegistry.Register<KeyCommands>();
        ComponentRegistry.Register<KeysLegend>();
        ComponentRegistry.Register<CoroutinesManager>();
        ComponentRegistry.Register<LoadJsonFile>();
        ComponentRegistry.Register<AdCanvas>();
        ComponentRegistry.Register<AdNotice>();
        ComponentRegistry.Register<MapMaker>();
        ComponentRegistry.Register<Cube>();
        ComponentRegistry.Register<ScreenShot>();
        ComponentRegistry.Register<AdInspector>();
    }
}
