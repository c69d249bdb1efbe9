using System.Globalization;
using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;

/// <summary>
/// The UI scale buttons under the object it sits on, "Scale80", "Scale100", "Scale125", "Scale150" and
/// "ScaleFit": a click shows the screen at that scale at once (the open panels and the board stay as they are) and
/// keeps the choice in the preferences; the button of the scale in use is lit, the others are dimmed.
/// </summary>
public class UiScaleSwitch : Component
{
    private static readonly Color Dimmed = Color.Parse("#93A1AB");

    private readonly List<(Button Button, int Percent)> buttons = [];
    private int shown = -1;

    /// <summary>Applies the scale kept in the preferences (fit when none or an unknown one is kept).</summary>
    public static void ApplyStored() => Screen.UiScale = ToScale(Stored());

    protected override void Start()
    {
        foreach (var percent in new[] { 80, 100, 125, 150, 0 })
        {
            var name = percent == 0 ? "ScaleFit" : "Scale" + percent.ToString(CultureInfo.InvariantCulture);
            if (Transform.Find(name)?.SceneObject.GetComponent<Button>() is { } button)
            {
                buttons.Add((button, percent));
                button.OnClick.AddListener(() => Choose(percent));
            }
        }

        Show();
    }

    protected override void Update()
    {
        if (shown != Stored())
        {
            Show();
        }
    }

    private void Choose(int percent)
    {
        if (!IsAlive)
        {
            return;
        }

        Preferences.SetInt(PreferenceKeys.UiScale, percent);
        Screen.UiScale = ToScale(percent);
        Show();
    }

    private void Show()
    {
        shown = Stored();
        foreach (var (button, percent) in buttons)
        {
            if (button.SceneObject.GetComponent<Image>() is { } image)
            {
                image.Color = percent == shown ? Color.White : Dimmed;
            }
        }
    }

    private static int Stored()
    {
        var percent = Preferences.GetInt(PreferenceKeys.UiScale, 0);
        return percent is 80 or 100 or 125 or 150 ? percent : 0;
    }

    private static float ToScale(int percent) => percent == 0 ? Screen.FitScale : percent / 100f;
}
