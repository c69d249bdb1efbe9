using System.Numerics;
using System.Text;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Resources;

namespace Cratewise.Engine.UI;

/// <summary>
/// A text label drawn inside its rectangle. Line breaks start new lines; with <see cref="Wrap"/> long lines
/// break between words (or anywhere in Chinese text) to fit the width. An optional shadow is drawn beneath.
/// </summary>
[Components.ComponentKey("Text")]
public sealed class Text : Graphic
{
    private readonly List<string> lines = [];
    private string? linesContent;
    private FontAsset? linesFont;
    private IRenderer? linesRenderer;
    private float linesSize;
    private float linesWidth;
    private bool linesWrap;
    private (int Width, int Height) linesScreen;
    private string? shownSource;
    private long shownRevision = -1;
    private string shown = "";

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as the game sets it (in the source language); <see cref="Displayed"/> is what is drawn.</summary>
    public string Content { get; set; } = "";

    /// <summary>What the text shows: <see cref="Content"/> as the <see cref="Translation"/> in use renders it.</summary>
    public string Displayed
    {
        get
        {
            var revision = Translation.Revision;
            if (!ReferenceEquals(shownSource, Content) || shownRevision != revision)
            {
                shown = IsTranslated ? Translation.Of(Content) : Content;
                shownSource = Content;
                shownRevision = revision;
            }

            return shown;
        }
    }

    /// <summary>Whether the content is looked up in the translator; texts that come from the player's files are shown as they are.</summary>
    public bool IsTranslated { get; set; } = true;

    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The font; the default font when none is set.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    public bool Wrap { get; set; }

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.25f;

    /// <summary>Colour of a shadow drawn beneath the text; fully transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the shadow in canvas units (y upward).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    /// <summary>
    /// The lines <see cref="Displayed"/> is drawn in by <paramref name="renderer"/> at the text's place and size
    /// (one per line break, more where <see cref="Wrap"/> breaks long lines), e.g. to check that a text fits.
    /// </summary>
    public IReadOnlyList<string> LaidOutLines(IRenderer renderer) =>
        [.. Lines(renderer, Font ?? FontAsset.Default, FontSize * Transform.WorldScale.Y, Transform.WorldRect.Size.X)];

    internal override void Draw(IRenderer renderer, Rect rect, Color tint)
    {
        var color = Color * tint;
        if (Displayed.Length == 0 || color.A <= 0f)
        {
            return;
        }

        var font = Font ?? FontAsset.Default;
        var scale = Transform.WorldScale.Y;
        var size = FontSize * scale;
        var laidOut = Lines(renderer, font, size, rect.Size.X);
        if (ShadowColor.A > 0f)
        {
            var shadow = ShadowColor with { A = ShadowColor.A * color.A };
            DrawLines(renderer, font, size, laidOut, rect with { Center = rect.Center + (ShadowOffset * scale) }, shadow);
        }

        DrawLines(renderer, font, size, laidOut, rect, color);
    }

    private void DrawLines(IRenderer renderer, FontAsset? font, float size, List<string> lines, Rect rect, Color color)
    {
        if (lines.Count == 1)
        {
            renderer.DrawText(font, lines[0], size, rect, color, Alignment);
            return;
        }

        // Several lines: each gets its own band, the block placed as the alignment says.
        var lineHeight = size * LineSpacing;
        var blockHeight = lineHeight * lines.Count;
        var top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Top,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Bottom + blockHeight,
            _ => rect.Center.Y + (blockHeight / 2f),
        };
        var lineAnchor = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => TextAnchor.MiddleLeft,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => TextAnchor.MiddleRight,
            _ => TextAnchor.MiddleCenter,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var center = new Vector2(rect.Center.X, top - (lineHeight * (i + 0.5f)));
            renderer.DrawText(font, lines[i], size, new Rect(center, new Vector2(rect.Size.X, lineHeight)), color, lineAnchor);
        }
    }

    /// <summary>
    /// The lines to draw; laid out again only when the text, font, size, width, wrapping, renderer or screen size
    /// differ (a backend measures text at the pixel size it draws, which follows the screen).
    /// </summary>
    private List<string> Lines(IRenderer renderer, FontAsset? font, float size, float width)
    {
        var screen = SceneObject.Runtime.Platform.ScreenSize;
        var text = Displayed;
        if (string.Equals(linesContent, text, StringComparison.Ordinal) && linesFont == font && linesRenderer == renderer
            && linesSize.Equals(size) && linesWidth.Equals(width) && linesWrap == Wrap && linesScreen == screen)
        {
            return lines;
        }

        linesContent = null;
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!Wrap || renderer.MeasureText(font, paragraph, size).X <= width)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = new StringBuilder();
            foreach (var piece in Pieces(paragraph))
            {
                var candidate = line.ToString() + piece;
                if (line.Length > 0 && renderer.MeasureText(font, candidate.TrimEnd(), size).X > width)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                    line.Append(piece.TrimStart());
                }
                else
                {
                    line.Append(piece);
                }
            }

            lines.Add(line.ToString().TrimEnd());
        }

        linesContent = text;
        linesFont = font;
        linesRenderer = renderer;
        linesSize = size;
        linesWidth = width;
        linesWrap = Wrap;
        linesScreen = screen;
        return lines;
    }

    /// <summary>Breakable pieces: a word with the spaces after it, or a single character of Chinese or Japanese text.</summary>
    private static IEnumerable<string> Pieces(string text)
    {
        var piece = new StringBuilder();
        foreach (var ch in text)
        {
            var wide = ch >= 0x2E80;
            if (wide || (ch != ' ' && piece.Length > 0 && piece[^1] == ' '))
            {
                if (piece.Length > 0)
                {
                    yield return piece.ToString();
                    piece.Clear();
                }
            }

            piece.Append(ch);
            if (wide)
            {
                yield return piece.ToString();
                piece.Clear();
            }
        }

        if (piece.Length > 0)
        {
            yield return piece.ToString();
        }
    }
}
