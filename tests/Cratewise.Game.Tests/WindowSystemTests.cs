/*
 * Pins down the life of a window: opening, the order of its hooks, closing, reopening and clicks,
 * together with the UIRoot the windows hang under. The probe windows at the end write each hook
 * call into Calls, and the tests compare that list as a whole, so an extra, missing or reordered
 * call fails. Each test starts its own host before it touches WindowManager.Instance or UIRoot,
 * which are reached statically.
 */
using Cratewise.Engine.Audio;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;

namespace Cratewise.Game.Tests;

public sealed class WindowSystemTests
{
    [Fact]
    public void OpeningTwiceGivesTheSameWindowAndRunsInitOnce()
    {
        using var host = TestHost.Start();

        var window = WindowManager.Instance.Open<ProbeWindow>()!;
        var again = WindowManager.Instance.Open<ProbeWindow>();

        Assert.Same(window, again);
        // One Init entry after two Open calls shows that the second call returned the existing
        // window without setting it up again.
        Assert.Equal(["Init under WorksStation", "RegisterUIEvent Ok,Later"], window.Calls);
        Assert.Same(window.GetTransform(), host.Find("UIRoot/WorksStation/ProbeWindow")!.Transform);
        // This template is stored active, so opening runs no OnEnable and the window does not
        // count as shown, although its object is in the tree.
        Assert.False(window.GetIsShow());
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ATemplateStoredInactiveIsShownWithEnableAfterInit()
    {
        using var host = TestHost.Start();

        var window = WindowManager.Instance.Open<HiddenProbeWindow>()!;

        // The trailing space after RegisterUIEvent is the empty button list: this template has no
        // buttons to join.
        Assert.Equal(["Init under WorksStation", "RegisterUIEvent ", "OnEnable", "OnAddListener"], window.Calls);
        Assert.True(window.GetTransform()!.SceneObject.ActiveInHierarchy);
        Assert.True(window.GetIsShow());
    }

    [Fact]
    public void CloseAndReopenBuildsANewWindowFromTheTemplate()
    {
        using var host = TestHost.Start();
        var first = WindowManager.Instance.Open<ProbeWindow>()!;
        // The scene object is fetched before closing because Close clears the window's transform,
        // leaving no way to reach it from the window.
        var firstUi = first.GetTransform()!.SceneObject;

        WindowManager.Instance.Close<ProbeWindow>();
        var second = WindowManager.Instance.Open<ProbeWindow>()!;

        Assert.NotSame(first, second);
        Assert.Null(first.GetTransform());
        var secondUi = second.GetTransform()!.SceneObject;
        Assert.NotSame(firstUi, secondUi);
        Assert.Equal(["Init under WorksStation", "RegisterUIEvent Ok,Later", "OnRemoveListener", "OnDisable"], first.Calls);
        Assert.Equal(["Init under WorksStation", "RegisterUIEvent Ok,Later"], second.Calls);
        // Close detaches the window at once but its object dies only with the next frame. Until
        // then the old and new objects both exist, so the child count is checked after the step.
        Assert.True(firstUi.IsAlive);
        host.Step();
        Assert.False(firstUi.IsAlive);
        Assert.True(secondUi.IsAlive);
        Assert.Single(UIRoot.worksStation!.Children);
    }

    [Fact]
    public void CloseAllClosesEachWindowOnce()
    {
        using var host = TestHost.Start();
        var windows = new ProbeWindowBase[]
        {
            WindowManager.Instance.Open<ProbeWindow>()!,
            WindowManager.Instance.Open<HiddenProbeWindow>()!,
            WindowManager.Instance.Open<ThirdProbeWindow>()!,
        };
        // Children stand in the order their windows were opened.
        Assert.Equal(["ProbeWindow", "HiddenProbeWindow", "ThirdProbeWindow"], UIRoot.worksStation!.Children.Select(c => c.Name));

        WindowManager.Instance.CloseAll();
        // Nothing is open any more, so this second pass must not run the closing hooks again.
        WindowManager.Instance.CloseAll();
        WindowManager.Instance.Close<ProbeWindow>();
        host.Step();

        // Skipping to OnRemoveListener drops the opening calls, which differ between the probes. A
        // window closed twice would leave four entries here instead of two.
        Assert.All(windows, w => Assert.Equal(["OnRemoveListener", "OnDisable"], w.Calls.SkipWhile(c => c != "OnRemoveListener")));
        Assert.Empty(UIRoot.worksStation.Children);
        Assert.Null(WindowManager.Instance.Get<ProbeWindow>());
        // Closing and then fetching a window that is gone leaves exactly one error in total.
        Assert.Equal(["Get Window Fail"], host.Errors);
    }

    [Fact]
    public void AWindowWithoutNameGetsNoUIObjectAndAMissingTemplateIsLogged()
    {
        using var host = TestHost.Start();

        var nameless = WindowManager.Instance.Open<NamelessWindow>()!;
        Assert.Null(nameless.GetTransform());
        Assert.Empty(nameless.Calls);
        Assert.Empty(host.LogLines);
        // Even without a UI object the window is registered, so Get finds the same instance. An
        // empty name is silent, while a name without a template logs an error.
        Assert.Same(nameless, WindowManager.Instance.Get<NamelessWindow>());

        var missing = WindowManager.Instance.Open<MissingTemplateWindow>()!;
        Assert.Null(missing.GetTransform());
        Assert.Equal(["未找到UI预制体:MissingTemplateWindow"], host.Errors);
    }

    [Fact]
    public void TheUIRootBindsTheMusicSourceAndSurvivesSceneLoads()
    {
        using var host = TestHost.Start(new TestHostOptions { Scene = "TestEmpty" });

        UIRoot.Init();
        var root = host.Find("UIRoot")!;
        var music = host.Get<AudioSource>("UIRoot/Audio");
        Assert.NotNull(music);
        Assert.Same(music, GameManager.Instance.BGM);
        Assert.True(music.Loop);
        Assert.NotNull(music.Clip);
        Assert.NotNull(host.Find("UIRoot/RecyclePool"));
        Assert.NotNull(host.Find("UIRoot/NoticeStation"));

        // With the reference cleared, the second Init must bind the existing source again rather
        // than build another root.
        GameManager.Instance.BGM = null;
        UIRoot.Init();
        Assert.Same(music, GameManager.Instance.BGM);
        Assert.Same(root, host.Find("UIRoot"));
        SceneManager.LoadScene("TestEmpty");
        // The scene change is given a frame to happen before the root is checked for survival.
        host.Step();
        Assert.True(root.IsAlive);
        Assert.Single(host.RootNames, n => n == "UIRoot");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AButtonOfAWindowIsClickable()
    {
        using var host = TestHost.Start();
        var window = WindowManager.Instance.Open<ProbeWindow>()!;

        host.Click("UIRoot/WorksStation/ProbeWindow/Ok");

        Assert.Equal(1, window.Clicks);
    }
}

/// <summary>
/// Records the hooks that run on a window, in order, with the parent or button names seen at that
/// moment. Subclasses differ in windowName, which picks the template and so must be set in the
/// constructor, before Open uses it.
/// </summary>
public abstract class ProbeWindowBase : BaseWindow
{
    public List<string> Calls { get; } = [];

    public override void Init()
    {
        // Noted before base.Init, so this entry stays first whatever hooks the base calls. The
        // parent name shows that the window already hangs under its station when Init runs.
        Calls.Add("Init under " + transform?.Parent?.Name);
        base.Init();
    }

    /// <summary>
    /// Reads buttonList, so the entry also proves the buttons were collected before this hook ran.
    /// </summary>
    public override void RegisterUIEvent() => Calls.Add("RegisterUIEvent " + string.Join(",", buttonList.Select(b => b.SceneObject.Name)));

    public override void OnEnable() => Calls.Add("OnEnable");

    public override void OnAddListener() => Calls.Add("OnAddListener");

    public override void OnRemoveListener() => Calls.Add("OnRemoveListener");

    public override void OnDisable() => Calls.Add("OnDisable");
}

public sealed class ProbeWindow : ProbeWindowBase
{
    public ProbeWindow()
    {
        windowName = nameof(ProbeWindow);
    }

    public int Clicks { get; private set; }

    /// <summary>
    /// Adds a listener to the Ok button only, so Clicks does not count the Later button. The base
    /// call keeps the entry in Calls.
    /// </summary>
    public override void RegisterUIEvent()
    {
        base.RegisterUIEvent();
        foreach (var button in buttonList)
        {
            if (button.SceneObject.Name == "Ok")
            {
                button.OnClick.AddListener(() => Clicks++);
            }
        }
    }
}

public sealed class HiddenProbeWindow : ProbeWindowBase
{
    public HiddenProbeWindow()
    {
        windowName = nameof(HiddenProbeWindow);
    }
}

public sealed class ThirdProbeWindow : ProbeWindowBase
{
    public ThirdProbeWindow()
    {
        windowName = nameof(ThirdProbeWindow);
    }
}

public sealed class NamelessWindow : ProbeWindowBase
{
    public NamelessWindow()
    {
        // Empty on purpose: the window can be opened and registered but gets no UI object, so no
        // hook runs.
        windowName = "";
    }
}

public sealed class MissingTemplateWindow : ProbeWindowBase
{
    public MissingTemplateWindow()
    {
        windowName = nameof(MissingTemplateWindow);
    }
}
