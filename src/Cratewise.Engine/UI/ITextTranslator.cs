namespace Cratewise.Engine.UI;

/// <summary>
/// Says what a text widget shows for its content. Contents stay as the game sets them (the source language);
/// only what is drawn is translated, so code and tests that read <see cref="Text.Content"/> see the source text.
/// </summary>
public interface ITextTranslator
{
    /// <summary>The text to show for <paramref name="source"/>; the source itself when there is nothing else to show.</summary>
    string Translate(string source);
}
