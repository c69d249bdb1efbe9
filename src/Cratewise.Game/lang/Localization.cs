using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Resources;
using Cratewise.Engine.Storage;
using Cratewise.Engine.UI;

/// <summary>
/// The language the game shows its texts in. Every text keeps its Chinese content; as it is drawn it asks this
/// translator, which answers from the English table ("Lang/en") when English is chosen. The language comes from
/// the command line (--lang), else from the stored choice, else from the system's locale (English for an
/// English locale, Chinese otherwise). A switch applies at once to every open screen.
/// </summary>
public sealed class Localization : ITextTranslator
{
    /// <summary>The resource path of the English table.</summary>
    public const string TablePath = "Lang/en";

    private const int MaxMissingLogged = 200;

    private readonly TranslationTable table;
    private readonly HashSet<string> missingLogged = new(StringComparer.Ordinal);

    private Localization(TranslationTable table, GameLanguage language)
    {
        this.table = table;
        Language = language;
    }

    /// <summary>The translator of the running engine, made and installed by <see cref="Start"/>; none before.</summary>
    public static Localization? Current => Translation.Translator as Localization;

    /// <summary>The language texts are shown in.</summary>
    public GameLanguage Language { get; private set; }

    /// <summary>The English table in use.</summary>
    public TranslationTable Table => table;

    /// <summary>
    /// Reads the table and picks the language, once per run (later calls return the same translator): every
    /// scene's first component calls it, so the game, the editor and the tools all show the chosen language.
    /// </summary>
    public static Localization Start()
    {
        if (Current is { } running)
        {
            return running;
        }

        var localization = new Localization(ReadTable(), StartLanguage(out var from));
        Log.Info("界面语言：" + Code(localization.Language) + "（" + from + "）");
        Translation.Use(localization);
        return localization;
    }

    /// <summary>The language code used by --lang and in the log: "zh" or "en".</summary>
    public static string Code(GameLanguage language) => language == GameLanguage.English ? "en" : "zh";

    /// <summary>The language of a code ("zh", "en"), or none for any other text.</summary>
    public static GameLanguage? FromCode(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "zh" => GameLanguage.Chinese,
        "en" => GameLanguage.English,
        _ => null,
    };

    /// <summary>Shows every text in <paramref name="language"/> from the next frame on, and keeps the choice for later runs.</summary>
    public void Switch(GameLanguage language)
    {
        Preferences.SetInt(PreferenceKeys.Language, (int)language);
        if (language == Language)
        {
            return;
        }

        Language = language;
        Log.Info("界面语言已切换：" + Code(language));
        Translation.Refresh();
    }

    public string Translate(string source)
    {
        if (Language == GameLanguage.Chinese)
        {
            return source;
        }

        if (table.Translate(source) is { } english)
        {
            return english;
        }

        if (missingLogged.Count < MaxMissingLogged && missingLogged.Add(source))
        {
            Log.Error("翻译表缺少这段文字，显示中文：" + source);
        }

        return source;
    }

    private static TranslationTable ReadTable()
    {
        var file = Resources.Load<TextAsset>(TablePath);
        if (file is null)
        {
            Log.Error("找不到翻译表 " + TablePath + ".txt，所有文字显示中文");
            return TranslationTable.Parse("");
        }

        var table = TranslationTable.Parse(file.Text);
        foreach (var problem in table.Problems)
        {
            Log.Error("翻译表 " + TablePath + ".txt 有一行无法使用（这段文字显示中文）：" + problem);
        }

        return table;
    }

    private static GameLanguage StartLanguage(out string from)
    {
        if (FromCode(Application.RequestedLanguage) is { } asked)
        {
            from = "命令行 --lang";
            return asked;
        }

        var stored = Preferences.GetInt(PreferenceKeys.Language, -1);
        if (Enum.IsDefined((GameLanguage)stored))
        {
            from = "设置";
            return (GameLanguage)stored;
        }

        if (stored != -1)
        {
            Log.Error("偏好 " + PreferenceKeys.Language + " 的值无法使用：" + stored);
        }

        var system = Application.SystemLanguage;
        from = "系统语言 " + system;
        return system == "en" ? GameLanguage.English : GameLanguage.Chinese;
    }
}
