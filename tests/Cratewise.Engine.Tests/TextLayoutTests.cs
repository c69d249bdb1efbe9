/*
 * Checks how a Text component splits its content into lines and where it draws them. Label builds
 * a text object of a given width, and the tests read the result from the "text" calls that
 * host.Draw returns, in drawing order. No frame is stepped, so a changed property has to show in
 * the very next draw. Expected breaks depend on the font size of 40 and the widths given, so
 * changing either moves them.
 */
using System.Numerics;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Engine.Tests;

public sealed class TextLayoutTests
{
    /// <summary>
    /// The height of 400 around the canvas centre puts the top edge at y = 200, which the alignment
    /// test relies on.
    /// </summary>
    private static Text Label(string content, float width, bool wrap, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = new SceneObject("Label");
        obj.Transform.Size = new Vector2(width, 400f);
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 40f;
        text.Wrap = wrap;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// Gives one entry per text call, so a label with a shadow would list its line twice.
    /// </summary>
    private static List<string> DrawnTexts(TestHost host) => [.. host.Draw().Where(c => c.Kind == "text").Select(c => c.Text!)];

    /// <summary>
    /// Without wrapping, only line breaks in the content split it, even when the line is wider than
    /// the box. The last row has no spaces: at size 40, a width of 200 takes five full-width
    /// characters, so ten make two lines.
    /// </summary>
    [Theory]
    [InlineData("push every box onto a goal", 320f, true, new[] { "push every box", "onto a goal" })]
    [InlineData("push every box onto a goal", 300f, false, new[] { "push every box onto a goal" })]
    [InlineData("第一行\n第二行", 1000f, false, new[] { "第一行", "第二行" })]
    [InlineData("把所有箱子推到目标上", 200f, true, new[] { "把所有箱子", "推到目标上" })]
    public void LinesBreakAtLineBreaksAndWhereTheWidthEnds(string content, float width, bool wrap, string[] expected)
    {
        using var host = TestHost.Start();
        Label(content, width, wrap);
        Assert.Equal(expected, DrawnTexts(host));
    }

    [Fact]
    public void LinesStackDownwardFromTheTopForUpperAlignment()
    {
        using var host = TestHost.Start();
        Label("one\ntwo\nthree", 600f, wrap: false, TextAnchor.UpperLeft);
        var calls = host.Draw().Where(c => c.Kind == "text").ToList();
        Assert.Equal(3, calls.Count);
        Assert.True(calls[0].Rect.Center.Y > calls[1].Rect.Center.Y && calls[1].Rect.Center.Y > calls[2].Rect.Center.Y);
        // Y grows upward, so the first line's centre lies 25 below the top edge at 200, which is
        // 175.
        Assert.Equal(200f - 25f, calls[0].Rect.Center.Y, 3);
    }

    [Fact]
    public void AShadowIsDrawnFirstAndOffset()
    {
        using var host = TestHost.Start();
        var label = Label("LEVEL 12", 600f, wrap: false);
        label.ShadowColor = Color.Black.WithAlpha(0.5f);
        var calls = host.Draw().Where(c => c.Kind == "text").ToList();
        Assert.Equal(2, calls.Count);
        // The half-transparent call is the shadow; coming first, it ends up beneath the text, 4
        // units lower.
        Assert.Equal(0.5f, calls[0].Color.A, 3);
        Assert.Equal(calls[1].Rect.Center + new Vector2(0f, -4f), calls[0].Rect.Center);
    }

    [Fact]
    public void LinesAreLaidOutAgainWhenTheContentWrappingWidthOrSizeChange()
    {
        using var host = TestHost.Start();
        var label = Label("push every box onto a goal", 320f, wrap: true);
        Assert.Equal(["push every box", "onto a goal"], DrawnTexts(host));
        // A second draw with nothing changed must give the same lines, whether or not the layout
        // is kept between draws.
        Assert.Equal(["push every box", "onto a goal"], DrawnTexts(host));

        label.Content = "push a box\nonto a goal";
        Assert.Equal(["push a box", "onto a goal"], DrawnTexts(host));

        label.Content = "push every box onto a goal";
        label.Wrap = false;
        Assert.Equal(["push every box onto a goal"], DrawnTexts(host));

        label.Wrap = true;
        // Wrapping is on again, but the text now fits in 1000; lines still laid out for 320 would
        // come out as two.
        label.Transform.Size = new Vector2(1000f, 400f);
        Assert.Equal(["push every box onto a goal"], DrawnTexts(host));

        // Doubling the font size makes the same width too narrow again, and only the last word
        // moves down.
        label.FontSize = 80f;
        Assert.Equal(["push every box onto a", "goal"], DrawnTexts(host));
    }
}
