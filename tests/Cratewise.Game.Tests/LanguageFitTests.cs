/*
 * Walks the game through its screens in Chinese and English and measures every visible text
 * against its rectangle. One host goes from loading through the menu, a level, the settings and
 * the win panel; a second one covers the map editor. After each screen Check draws, visits the
 * texts under all root objects and asks Overflow for a verdict at several window scales. Findings
 * go into one shared list that is asserted only at the end, so a single run reports the problems
 * of all screens.
 */
using System.Globalization;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>
/// Every screen in both languages: each text shown fits its rectangle, measured with the game's font as the
/// window draws it at small, usual and large window sizes; in English nothing is left in Chinese.
/// </summary>
public sealed class LanguageFitTests
{
    // Pixels per canvas unit: a 360×640 window, the usual 540×960, a 1280×1024 screen in fullscreen, the canvas size, twice that.
    private static readonly float[] Scales = [1f / 3f, 0.5f, 1024f / 1920f, 1f, 2f];

    // The languages' own names stay as they are on the switch.
    private static readonly string[] Untranslated = ["中文"];

    [Theory]
    [InlineData("zh")]
    [InlineData("en")]
    public void EveryScreenFitsItsTexts(string lang)
    {
        var problems = new List<string>();
        using (var host = TestHost.Start(new TestHostOptions { Language = lang, Scene = "Loading" }))
        {
            host.Step(3);
            Check(host, "loading", lang, problems);

            host.Restart("Enter");
            MenuAdRecorder.Install();
            host.Step(3);
            Check(host, "start", lang, problems);

            host.Click(MenuGame.Works + "PanelStart/StartBtn");
            host.Step();
            Check(host, "levels", lang, problems);

            host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1");
            // The preview's texts are filled in after the panel opens. Measuring waits until the
            // best count shows a digit and no longer reads \": 0步\", so that the real number is
            // measured and not the placeholder.
            host.StepUntil(() => host.Get<Text>(MenuGame.Works + "PanelPreview/BestCount")?.Content.Any(char.IsAsciiDigit) == true && !host.Get<Text>(MenuGame.Works + "PanelPreview/BestCount")!.Content.Contains(": 0步", StringComparison.Ordinal));
            Check(host, "preview", lang, problems);

            host.Click(MenuGame.Works + "PanelPreview/Buttons/StartBtn");
            var game = WindowManager.Instance.Get<PanelGame>()!;
            host.StepUntil(() => game.PlayingLevel is not null);
            host.Step();
            Check(host, "play", lang, problems);

            host.Click(PlayFixture.PanelPath + "/MenuBtn");
            host.Step();
            Check(host, "settings", lang, problems);

            host.Click(MenuGame.Works + "PanelMenu/MenuBg/CloseBtn");
            // Five digits make the win panel's texts wider than the counts of an ordinary game
            // would.
            GameManager.Instance.Level = new Level { levelIndex = 1, bestCount = 12345 };
            WindowManager.Instance.Open<PanelWin>()!.RefreshField(12345);
            host.Step();
            Check(host, "win", lang, problems);
        }

        using (var editor = TestHost.Start(new TestHostOptions { Language = lang, Scene = "Map" }))
        {
            editor.Step(2);
            Check(editor, "editor", lang, problems);
            var maker = editor.Get<MapMaker>(EditorSession.Root)!;
            // The editor takes its grid size from these two input fields, so they must be filled
            // before BuildEnvironment is called.
            foreach (var (field, text) in new[] { ("X", "7"), ("Y", "5") })
            {
                editor.Get<InputField>(EditorSession.Root + "/" + field)!.Content = text;
            }

            maker.BuildEnvironment();
            editor.Step();
            Check(editor, "editor after making a grid", lang, problems);
            // The grid has just been made and nothing was placed on it, so the save is refused and
            // the refusal text can be measured.
            maker.SaveLevel();
            editor.Step();
            Check(editor, "editor refusing to save", lang, problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Check(TestHost host, string screen, string lang, List<string> problems)
    {
        // Drawn first, so that the texts are measured in the state that reaches the screen.
        host.Draw();
        foreach (var name in host.RootNames)
        {
            foreach (var text in host.Find(name)!.GetComponentsInChildren<Text>())
            {
                // Hidden, empty and fully transparent texts are skipped, as nobody can see them
                // overflow.
                if (!text.IsActiveAndEnabled || text.Displayed.Length == 0 || text.Color.A <= 0f)
                {
                    continue;
                }

                // Line breaks are escaped so that each problem stays on one line of the joined
                // failure message.
                var where = $"{screen} ({lang}) {PathOf(text.SceneObject)} \"{text.Displayed.Replace("\n", "\\n", StringComparison.Ordinal)}\"";
                if (lang == "en" && TranslationTable.HasChinese(text.Displayed) && !Untranslated.Contains(text.Displayed))
                {
                    problems.Add(where + " is still Chinese");
                }

                foreach (var scale in Scales)
                {
                    if (Overflow(text, new FontMeasure(scale)) is { } overflow)
                    {
                        problems.Add($"{where} at {scale.ToString("0.##", CultureInfo.InvariantCulture)} px per unit: {overflow}");
                        // The scales run from small to large, and the first failure ends the loop,
                        // so a text is reported once per screen, at its smallest failing scale.
                        break;
                    }
                }
            }
        }

        if (lang == "en")
        {
            // Errors logged by the translation table count as problems too, even when each text on
            // the screen fits.
            problems.AddRange(host.Errors.Where(e => e.StartsWith("翻译表", StringComparison.Ordinal)).Select(e => $"{screen}: {e}"));
        }
    }

    /// <summary>How a text leaves its rectangle (wider or taller), or none when it fits.</summary>
    internal static string? Overflow(Text text, FontMeasure measure)
    {
        var rect = text.Transform.WorldRect;
        var font = text.Font ?? Cratewise.Engine.Resources.FontAsset.Default;
        // The world rectangle already includes the scale of the parent objects, so the font size
        // must be scaled as well before the two are compared.
        var size = text.FontSize * text.Transform.WorldScale.Y;
        var lines = text.LaidOutLines(measure);

        // A pixel of rounding on either side is not an overflow.
        var slack = 2f / measure.Scale;
        var widest = lines.Max(l => measure.MeasureText(font, l, size).X);
        // A single line is as tall as the font's own line height. Several lines are counted by
        // spacing: 3 lines of size 40 with spacing 1.2 give 3 × 40 × 1.2 = 144 units.
        var height = lines.Count == 1 ? measure.LineHeight(font, size) : lines.Count * size * text.LineSpacing;
        // Width is tested first, so a text that is both too wide and too tall is reported only as
        // too wide.
        if (widest > rect.Size.X + slack)
        {
            return $"{widest:0} units wide in {rect.Size.X:0}";
        }

        return height > rect.Size.Y + slack ? $"{lines.Count} line(s) {height:0} units tall in {rect.Size.Y:0}" : null;
    }

    private static string PathOf(SceneObject node)
    {
        var names = new List<string>();
        for (var t = node.Transform; t is not null; t = t.Parent)
        {
            // The walk goes from the node up to its root, so each name is put in front to get a
            // path that reads from the root down.
            names.Insert(0, t.Name);
        }

        return string.Join("/", names);
    }
}
