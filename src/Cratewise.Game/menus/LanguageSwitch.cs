using Cratewise.Engine.Components;
using Cratewise.Engine.Platform;
using Cratewise.Engine.UI;

/// <summary>
/// Two buttons, "ChineseBtn" and "EnglishBtn", under the object it sits on: a click shows every text in that
/// language at once and keeps the choice; the button of the language in use is lit, the other is dimmed.
/// </summary>
public class LanguageSwitch : Component
{
    private static readonly Color Dimmed = Color.Parse("#93A1AB");

    private Button? chinese;
    private Button? english;
    private GameLanguage? shown;

    protected override void Start()
    {
        chinese = Transform.Find("ChineseBtn")?.SceneObject.GetComponent<Button>();
        english = Transform.Find("EnglishBtn")?.SceneObject.GetComponent<Button>();
        chinese?.OnClick.AddListener(() => Choose(GameLanguage.Chinese));
        english?.OnClick.AddListener(() => Choose(GameLanguage.English));
        Show();
    }

    protected override void Update()
    {
        if (shown != Localization.Current?.Language)
        {
            Show();
        }
    }

    private void Choose(GameLanguage language)
    {
        if (IsAlive)
        {
            Localization.Start().Switch(language);
            Show();
        }
    }

    private void Show()
    {
        shown = Localization.Current?.Language;
        var current = shown ?? GameLanguage.Chinese;
        Light(chinese, current == GameLanguage.Chinese);
        Light(english, current == GameLanguage.English);
    }

    private static void Light(Button? button, bool on)
    {
        if (button?.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = on ? Color.White : Dimmed;
        }
    }
}
