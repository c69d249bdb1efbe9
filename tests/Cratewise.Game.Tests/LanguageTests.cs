/*
 * Checks how the display language is chosen at start, how the settings switch changes it, and how
 * a faulty translation table is handled. Tests start through StartGame, which creates the host,
 * stores a language choice if one is given, and only then restarts into "Enter". Texts are
 * compared in two forms: Content, which stays Chinese, and Displayed, which follows the language.
 */
using Cratewise.Engine.Storage;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>Which language the game starts in, the switch in the settings, and what a bad table does.</summary>
public sealed class LanguageTests
{
    private const string StartLabel = MenuGame.Works + "PanelStart/StartBtn/Text";

    /// <summary>
    /// The columns are locale, command-line language, stored choice (0 Chinese, 1 English) and the
    /// expected label. In the row "zh-CN", "en", 0 the command line overrides both others, giving
    /// "Play". "fr-FR" and an empty locale, with nothing else set, fall back to Chinese.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", null, null, "开始游戏")]
    [InlineData("en-US", null, null, "Play")]
    [InlineData("en-GB", null, null, "Play")]
    [InlineData("fr-FR", null, null, "开始游戏")]
    [InlineData("", null, null, "开始游戏")]
    [InlineData("en-US", null, 0, "开始游戏")]
    [InlineData("zh-CN", null, 1, "Play")]
    [InlineData("zh-CN", "en", 0, "Play")]
    [InlineData("en-US", "zh", 1, "开始游戏")]
    public void TheCommandLineWinsOverTheStoredChoiceWhichWinsOverTheLocale(string locale, string? lang, int? stored, string shown)
    {
        using var host = StartGame(new TestHostOptions { Locale = locale, Language = lang }, stored);

        var label = host.Get<Text>(StartLabel)!;
        Assert.Equal(shown, label.Displayed);
        // Content is the Chinese key that the table is looked up with, so translating must not
        // overwrite it.
        Assert.Equal("开始游戏", label.Content);
        // Starting must not write a choice of its own: -1 shows that nothing was stored, and a
        // stored 0 survives a command line asking for "en".
        Assert.Equal(stored ?? -1, Preferences.GetInt(PreferenceKeys.Language, -1));
    }

    [Fact]
    public void TheTestHostStartsInChinese()
    {
        using var host = StartGame(new TestHostOptions(), null);

        Assert.Equal(GameLanguage.Chinese, Localization.Current!.Language);
        Assert.Equal("开始游戏", host.Get<Text>(StartLabel)!.Displayed);
    }

    [Fact]
    public void AStoredValueThatIsNoLanguageIsLoggedAndTheLocaleDecides()
    {
        using var host = StartGame(new TestHostOptions { Locale = "en-US" }, 7);

        // 7 is neither 0 nor 1. The error has to name the preference key and end with the rejected
        // value.
        Assert.Contains(host.Errors, e => e.Contains(PreferenceKeys.Language, StringComparison.Ordinal) && e.EndsWith("7", StringComparison.Ordinal));
        Assert.Equal("Play", host.Get<Text>(StartLabel)!.Displayed);
    }

    [Fact]
    public void TheSettingsSwitchChangesEveryOpenScreenAtOnceAndIsKeptForTheNextRun()
    {
        using var host = StartGame(new TestHostOptions(), null);
        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        host.Step();
        MenuGame.Play(host, 1);
        host.Click(PlayFixture.PanelPath + "/MenuBtn");
        host.Step();
        // The two texts sit on different panels, both open. The same objects are read again after
        // the click, without a step in between, so the switch has to reach existing texts at once.
        var counter = host.Get<Text>(PlayFixture.PanelPath + "/MoveCountText")!;
        var header = host.Get<Text>(MenuGame.Works + "PanelMenu/MenuBg/Header/Text")!;
        Assert.Equal(("当前: 0步", "设置"), (counter.Displayed, header.Displayed));

        host.Click(MenuGame.Works + "PanelMenu/LanguageBg/EnglishBtn");

        Assert.Equal(("Moves: 0", "Settings"), (counter.Displayed, header.Displayed));
        Assert.Equal(("当前: 0步", "设置"), (counter.Content, header.Content));
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.Language, -1));
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"), "the menu stays open");
        // Looks at the draw output too, so a stale text on screen would fail even if Displayed
        // were right.
        Assert.Contains(host.Draw(), c => c.Text == "Moves: 0");

        host.Click(MenuGame.Works + "PanelMenu/LanguageBg/ChineseBtn");
        Assert.Equal(("当前: 0步", "设置"), (counter.Displayed, header.Displayed));
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.Language, -1));

        host.Click(MenuGame.Works + "PanelMenu/LanguageBg/EnglishBtn");
        // The restart has to pick up the stored 1; without it this host would start in Chinese.
        host.Restart("Enter");
        host.Step();
        Assert.Equal("Play", host.Get<Text>(StartLabel)!.Displayed);
    }

    [Fact]
    public void ALineTheTableCannotUseAndATextWithoutEntryAreLoggedAndShownInChinese()
    {
        using var roots = new TempWorkingFolder();
        Directory.CreateDirectory(Path.Combine(roots.Path, "Lang"));
        File.WriteAllText(Path.Combine(roots.Path, "Lang", "en.txt"), "# 开始游戏 is left out\n选择关卡 = Choose a level\n设置 Settings\n");
        using var host = StartGame(new TestHostOptions { Language = "en", ResourceRoots = [roots.Path, Path.Combine(AppContext.BaseDirectory, "resources")] }, null);
        // Drawing twice with steps in between gives the missing entry a chance to be logged again;
        // Assert.Single below demands that it is logged once.
        host.Draw();
        host.Step(3);
        host.Draw();

        Assert.Equal("开始游戏", host.Get<Text>(StartLabel)!.Displayed);
        Assert.Single(host.Errors, e => e.Contains("line 3", StringComparison.Ordinal) && e.Contains("设置 Settings", StringComparison.Ordinal));
        Assert.Single(host.Errors, e => e.EndsWith("：开始游戏", StringComparison.Ordinal));
        // The valid second line must still work although the line after it was rejected.
        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        Assert.Equal("Choose a level", host.Get<Text>(MenuGame.Works + "PanelLevel/Header/Text")!.Displayed);
    }

    /// <summary>Starts the game's scene with <paramref name="stored"/> (if any) kept as the language choice beforehand.</summary>
    internal static TestHost StartGame(TestHostOptions options, int? stored)
    {
        var host = TestHost.Start(options);
        if (stored is { } value)
        {
            Preferences.SetInt(PreferenceKeys.Language, value);
        }

        // Comes after the preference is written, because the language is decided while the scene
        // starts.
        host.Restart("Enter");
        MenuAdRecorder.Install();
        host.Step();
        return host;
    }
}
