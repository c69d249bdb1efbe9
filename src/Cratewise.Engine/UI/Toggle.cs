using Cratewise.Engine.Resources;
using Cratewise.Engine.Scenes;

namespace Cratewise.Engine.UI;

/// <summary>An on/off switch: a click flips it and raises <see cref="OnValueChanged"/>.</summary>
[Components.ComponentKey("Toggle")]
public sealed class Toggle : Selectable
{
    private bool isOn = true;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off (optional).</summary>
    public SceneObject? Checkmark { get; set; }

    /// <summary>Sprite of the target image while on (optional).</summary>
    public Sprite? OnSprite { get; set; }

    /// <summary>Sprite of the target image while off (optional).</summary>
    public Sprite? OffSprite { get; set; }

    /// <summary>Setting it to a new value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Changes the value without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    protected internal override void Awake() => ShowState();

    internal override void Click()
    {
        if (Interactable)
        {
            IsOn = !isOn;
        }
    }

    private void ShowState()
    {
        if (!IsAlive)
        {
            return;
        }

        Checkmark?.SetActive(isOn);
        if (SceneObject.GetComponent<Image>() is { } image && (isOn ? OnSprite : OffSprite) is { } sprite)
        {
            image.Sprite = sprite;
        }
    }
}
