using System.Numerics;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

/// <summary>
/// A panel: a plain object that owns one UI object built from the template "UI/" + <see cref="windowName"/>.
/// Opened and closed only through <see cref="WindowManager"/>. Lifecycle:
/// <list type="number">
/// <item><see cref="Open"/> on a window without UI object: <see cref="Create"/> (instantiate under the UI root's
/// "WorksStation"), then <see cref="Init"/> (collect <see cref="buttonList"/>, then <see cref="RegisterUIEvent"/>);</item>
/// <item>if the UI object is inactive: activate it, then <see cref="OnEnable"/>, then <see cref="OnAddListener"/>
/// (a template stored active gets neither);</item>
/// <item><see cref="Close"/>: <see cref="OnRemoveListener"/>, then <see cref="OnDisable"/>, then the UI object is
/// destroyed at the end of the frame (or only hidden when <see cref="isStay"/> is set).</item>
/// </list>
/// </summary>
public abstract class BaseWindow
{
    protected Transform? transform;

    /// <summary>The template name under "UI/"; each window sets it to its class name.</summary>
    protected string? windowName;

    /// <summary>When set, closing hides the UI object instead of destroying it.</summary>
    protected bool isStay;

    /// <summary>Set when <see cref="Open"/> activates the UI object; never cleared.</summary>
    protected bool isHide;

    /// <summary>Every button of the UI object, inactive ones included, in tree order.</summary>
    protected Button[] buttonList = [];

    /// <summary>Collects <see cref="buttonList"/>, calls <see cref="RegisterUIEvent"/> and gives the panel its keys (<see cref="MenuKeys"/>); overrides call this first.</summary>
    public virtual void Init()
    {
        buttonList = transform is null ? [] : [.. transform.SceneObject.GetComponentsInChildren<Button>(includeInactive: true)];
        RegisterUIEvent();
        MenuKeys.Attach(this);
    }

    /// <summary>Runs when <see cref="Open"/> activates an inactive UI object.</summary>
    public virtual void OnEnable()
    {
    }

    /// <summary>Attach button handlers here, picking buttons from <see cref="buttonList"/> by object name.</summary>
    public virtual void RegisterUIEvent()
    {
    }

    /// <summary>A per-frame hook that nothing calls.</summary>
    public virtual void Update(float detaTime)
    {
    }

    /// <summary>Runs after <see cref="OnEnable"/> when <see cref="Open"/> activates the UI object.</summary>
    public virtual void OnAddListener()
    {
    }

    /// <summary>Runs first in <see cref="Close"/>.</summary>
    public virtual void OnRemoveListener()
    {
    }

    /// <summary>Runs in <see cref="Close"/> after <see cref="OnRemoveListener"/>; windows save data or hide ads here.</summary>
    public virtual void OnDisable()
    {
    }

    /// <summary>
    /// Whether the window's UI object still exists. A closed window keeps its handlers until its objects go at
    /// the end of the frame, and a read it started may arrive after that: both ask this first.
    /// </summary>
    protected internal bool IsOpen => transform is { SceneObject.IsAlive: true };

    /// <summary>Wraps a button or toggle handler so that it does nothing once the window is closed.</summary>
    protected Action WhileOpen(Action handler) => () =>
    {
        if (IsOpen)
        {
            handler();
        }
    };

    /// <inheritdoc cref="WhileOpen(Action)"/>
    protected Action<T> WhileOpen<T>(Action<T> handler) => value =>
    {
        if (IsOpen)
        {
            handler(value);
        }
    };

    /// <summary>
    /// Whether the button named <paramref name="buttonName"/> makes the soft click of a panel button when pressed
    /// (with the button-sound switch on); buttons that make a sound of their own say no.
    /// </summary>
    protected virtual bool ClicksWhenPressed(string buttonName) => true;

    /// <summary>
    /// Gives each button of <see cref="buttonList"/> the handler filed under its object name, wrapped so that it
    /// does nothing once the window is closed; buttons with other names get none. A handler is told which
    /// button was clicked.
    /// </summary>
    protected void BindButtons(params (string Name, Action<Button> OnClick)[] handlers)
    {
        foreach (var button in buttonList)
        {
            foreach (var (name, onClick) in handlers)
            {
                if (button.SceneObject.Name == name)
                {
                    var clicked = button;
                    var clicks = ClicksWhenPressed(name);
                    button.OnClick.AddListener(WhileOpen(() =>
                    {
                        if (clicks)
                        {
                            GameSounds.Play(GameSounds.Click);
                        }

                        onClick(clicked);
                    }));
                }
            }
        }
    }

    /// <summary>Makes sure the UI object exists and is shown.</summary>
    public void Open()
    {
        if (!HasUIObject)
        {
            if (!Create())
            {
                return;
            }

            Init();
        }

        var ui = transform!.SceneObject;
        if (ui.ActiveSelf)
        {
            return;
        }

        ui.SetActive(true);
        isHide = true;
        OnEnable();
        OnAddListener();
    }

    /// <summary>Runs the close hooks, then destroys the UI object (or hides it when <see cref="isStay"/> is set).</summary>
    public void Close()
    {
        OnRemoveListener();
        OnDisable();
        if (isStay)
        {
            transform?.SceneObject.SetActive(false);
        }
        else
        {
            SceneObject.Destroy(transform?.SceneObject);
            transform = null;
        }
    }

    /// <summary>Creates the UI object and runs <see cref="Init"/> without showing it.</summary>
    public void PreLoad()
    {
        if (!HasUIObject && Create())
        {
            Init();
        }
    }

    /// <summary>Loads and instantiates the window's template under the UI root; true when the window has a UI object afterwards.</summary>
    public bool Create()
    {
        if (string.IsNullOrEmpty(windowName))
        {
            return false;
        }

        if (HasUIObject)
        {
            return true;
        }

        var template = Resources.Load<Template>("UI/" + windowName);
        if (template is null)
        {
            Log.Error("未找到UI预制体:" + windowName);
            ResourceProblems.Report("UI/" + windowName, "the file UI/" + windowName + ".json is missing or unreadable");
            return false;
        }

        transform = template.Instantiate().Transform;
        if (transform.AnchorMin == Vector2.Zero && transform.AnchorMax == Vector2.One)
        {
            // A larger UI scale leaves fewer canvas units: the screen is shrunk as a whole where its content would not fit.
            transform.SceneObject.AddComponent<FitInside>();
        }

        UIRoot.SetParent(transform);
        return true;
    }

    public Transform? GetTransform() => transform;

    public bool GetStay() => isStay;

    public bool GetIsShow() => isHide;

    private bool HasUIObject => transform is { SceneObject.IsAlive: true };
}
