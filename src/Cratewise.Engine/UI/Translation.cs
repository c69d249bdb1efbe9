namespace Cratewise.Engine.UI;

/// <summary>
/// The running engine's text translator. Texts and input placeholders ask it what to show for their content as
/// they draw; after <see cref="Refresh"/> (the language changed) every text lays itself out again on the next
/// frame, so open screens change at once. Without a translator every text shows its own content.
/// </summary>
public static class Translation
{
    /// <summary>The translator in use, or none.</summary>
    public static ITextTranslator? Translator => EngineRuntime.CurrentOrNull?.Translator;

    /// <summary>Changes with every <see cref="Use"/> and <see cref="Refresh"/>: a text whose shown form was worked out at another revision works it out again.</summary>
    public static long Revision => EngineRuntime.CurrentOrNull?.TranslationRevision ?? 0;

    /// <summary>Makes <paramref name="translator"/> the one every text asks (none: texts show their content).</summary>
    public static void Use(ITextTranslator? translator)
    {
        var runtime = EngineRuntime.Current;
        runtime.Translator = translator;
        runtime.TranslationRevision++;
    }

    /// <summary>Says that the translator now answers differently (another language): every text asks again.</summary>
    public static void Refresh() => EngineRuntime.Current.TranslationRevision++;

    /// <summary>What is shown for <paramref name="source"/>.</summary>
    public static string Of(string source) => source.Length == 0 || Translator is not { } translator ? source : translator.Translate(source);
}
