using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests.Support;

/// <summary>Small object trees made in code, in the running engine.</summary>
public static class Build
{
    /// <summary>A new object, as a root or under <paramref name="parent"/>.</summary>
    public static SceneObject Object(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = new SceneObject(name);
        if (!active)
        {
            obj.SetActive(false);
        }

        obj.Transform.SetParent(parent?.Transform);
        return obj;
    }

    /// <summary>An object with a <see cref="Recorder"/> labelled by its name.</summary>
    public static Recorder Recorded(string name, SceneObject? parent = null, bool active = true)
    {
        // Labelled before it wakes, so even its Awake is journaled under its name.
        var obj = Object(name, parent, active: false);
        var recorder = obj.AddComponent<Recorder>();
        recorder.Label = name;
        obj.SetActive(active);
        return recorder;
    }

    /// <summary>A rectangle placed on its parent (or the canvas), centred by default.</summary>
    public static SceneObject Rect(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var obj = Object(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.Size = size;
        return obj;
    }

    /// <summary>A button with a plain image of <paramref name="color"/>.</summary>
    public static Button Button(string name, Vector2 position, Vector2 size, SceneObject? parent = null, Color? color = null)
    {
        var obj = Rect(name, position, size, parent);
        obj.AddComponent<Image>().Color = color ?? Color.Parse("#E8A33D");
        return obj.AddComponent<Button>();
    }
}
