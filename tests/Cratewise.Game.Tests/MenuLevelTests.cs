/*
 * Checks the level selection: which buttons it builds from the stored progress, how each state is
 * drawn, which clicks open a preview and how the list scrolls. The tests start a host through
 * MenuGame, with fresh progress, a fixture or a file they save themselves, and compare scene
 * objects with the stored states, where 1 is passed, 2 current, 3 escaped and 4 locked. The panel
 * reads the file when it opens, so a test that changes the progress must do so before opening or
 * reopening it.
 */
using Cratewise.Engine.Platform;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

public sealed class MenuLevelTests
{
    private const string Levels = MenuGame.Works + "PanelLevel/LevelGroup/Levels/";

    /// <summary>
    /// Without a progress file, opening the selection creates one: level 1 current, the other 59
    /// locked, no moves recorded. The buttons sit under Levels in level order, while LevelBtn,
    /// their template, stays outside that list and inactive.
    /// </summary>
    [Fact]
    public void FirstRunShowsSixtyButtonsWithOnlyTheFirstCurrentAndStoresTheProgress()
    {
        using var host = MenuGame.StartAtSelection(out _);

        var buttons = host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels")!.Transform.Children;
        Assert.Equal(Enumerable.Range(1, 60).Select(i => "level_" + i), buttons.Select(b => b.Name));
        Assert.False(host.Find(MenuGame.Works + "PanelLevel/LevelGroup/LevelBtn")!.ActiveSelf);
        Assert.Equal(60, GameManager.Instance.LevelCount);

        AssertButton(host, 1, "Level/now", "1", Color.White, "Sprite/NULL", typeVisible: false);
        for (var i = 2; i <= 60; i++)
        {
            AssertButton(host, i, "Level/lock", "", TemplateTextColor, "Sprite/NULL", typeVisible: false);
        }

        Assert.Equal([(2, 0), .. Enumerable.Repeat((4, 0), 59)], MenuGame.StoredStates(host));
    }

    [Fact]
    public void AScrollBarShowsWhichPartOfALongListIsInViewAndNoneForAShortOne()
    {
        // The block disposes the first host before the second starts, so the two engines, whose
        // managers are reached through static instances, do not overlap.
        using (var host = MenuGame.StartAtSelection(out _))
        {
            host.Step(2);
            var scroll = host.Get<ScrollRect>(MenuGame.Works + "PanelLevel/LevelGroup")!;
            var thumb = host.Find(MenuGame.Works + "PanelLevel/ScrollBar/Thumb")!;
            Assert.True(thumb.GetComponent<Image>()!.Enabled);
            var top = thumb.Transform.LocalPosition.Y;
            scroll.Offset = scroll.MaxOffset;
            host.Step();
            Assert.True(thumb.Transform.LocalPosition.Y < top - 100, "the thumb follows the list down");
            Assert.True(thumb.Transform.WorldRect.Bottom >= host.Find(MenuGame.Works + "PanelLevel/ScrollBar")!.Transform.WorldRect.Bottom - 1);
        }

        using var few = MenuGame.StartAtSelection(out _, "MenuEveryState");
        few.Step(2);
        // Five levels fit the frame without scrolling. The thumb is hidden by disabling its Image,
        // so the object can still be found.
        Assert.False(few.Find(MenuGame.Works + "PanelLevel/ScrollBar/Thumb")!.GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// The five levels carry the states 1, 3, 2, 4 and 7. The last has no sprites of its own, yet
    /// its button counts as open: it shows its number and the Type image stays visible with the
    /// template's sprite.
    /// </summary>
    [Fact]
    public void EachStateHasItsSpritesAndAnUnknownStateKeepsTheTemplate()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");

        Assert.Equal(5, host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels")!.Transform.Children.Count);
        AssertButton(host, 1, "Level/pass", "1", TemplateTextColor, "Level/passed", typeVisible: true);
        AssertButton(host, 2, "Level/pass", "2", TemplateTextColor, "Level/esc", typeVisible: true);
        AssertButton(host, 3, "Level/now", "3", Color.White, "Sprite/NULL", typeVisible: false);
        AssertButton(host, 4, "Level/lock", "", TemplateTextColor, "Sprite/NULL", typeVisible: false);
        AssertButton(host, 5, "Level/pass", "5", TemplateTextColor, "Sprite/NULL", typeVisible: true);

        // A passed level shows its stars once its file is read: 9 moves against the best 7 earn two of three.
        var stars = host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1/Stars")!;
        host.StepUntil(() => stars.ActiveSelf);
        Assert.Equal([Color.White, Color.White, PanelWin.EmptyStar], Enumerable.Range(1, 3).Select(i => stars.Transform.Find("Star" + i)!.SceneObject.GetComponent<Image>()!.Color));
        // Range(2, 4) starts at 2 and yields four numbers, so this covers levels 2 to 5, none of
        // which has state 1.
        Assert.All(Enumerable.Range(2, 4), i => Assert.False(host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_" + i + "/Stars")!.ActiveSelf));

        // Only a locked level says its number in the corner, beside the lock.
        Assert.Equal(["", "", "", "4", ""], Enumerable.Range(1, 5).Select(i =>
            host.Get<Cratewise.Engine.UI.Text>(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_" + i + "/LockedNumber")!.Content));
    }

    /// <summary>
    /// A refused click leaves LoadIndex at 0, its value before a level is chosen. Opening a preview
    /// is no progress, so the file must stay identical in either case.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void OnlyLevelsThatAreNotLockedOpenTheirPreview(int level, bool opens)
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuEveryState");
        var before = File.ReadAllText(MenuGame.ProgressPath(host));

        host.Click(Levels + "level_" + level);
        host.Step();

        Assert.Equal(opens, MenuGame.IsOpen(host, "PanelPreview"));
        Assert.Equal(opens ? level : 0, GameManager.Instance.LoadIndex);
        Assert.True(MenuGame.IsOpen(host, "PanelLevel"), "the preview opens over the selection");
        Assert.Equal(before, File.ReadAllText(MenuGame.ProgressPath(host)));
    }

    [Fact]
    public void TheGridFitsItsFrameAndScrollsToTheLastRow()
    {
        using var host = MenuGame.StartAtSelection(out _);
        var viewport = host.Find(MenuGame.Works + "PanelLevel/LevelGroup")!.Transform.WorldRect;
        Rect At(int level) => host.Find(Levels + "level_" + level)!.Transform.WorldRect;

        // Levels 1 and 5 are the two ends of the first row, so the full width of the grid is
        // covered by these two.
        Assert.True(Inside(viewport, At(1)) && Inside(viewport, At(5)), "the first row is in view and within the frame");
        Assert.False(Inside(viewport, At(60)));

        // The list has to stop at its end: level 60 must lie whole inside the frame, not be pushed
        // out beyond its top.
        host.Scroll(viewport.Center, -40);

        Assert.True(Inside(viewport, At(60)), "the last row scrolls into view");
        Assert.False(Inside(viewport, At(1)));
        Assert.True(viewport.Bottom >= -960 + 180, "the bottom strip stays free for the banner");
    }

    /// <summary>
    /// For 23 the loop stores levels 1 to 22 as passed, 23 as current and 24 to 60 as locked. The
    /// list must then open with row five in view, which moves level 1 out; only for 1 does the top
    /// row remain visible.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(23)]
    [InlineData(40)]
    [InlineData(60)]
    public void TheListOpensScrolledToTheFurthestOpenLevel(int furthest)
    {
        using var host = MenuGame.Start(out _);
        var info = new PlayerInfo();
        for (var i = 1; i <= 60; i++)
        {
            info.levelDatas.Add(new LevelData(i, 0, i < furthest ? 1 : i == furthest ? 2 : 4));
        }

        Tools.Instance.SavePlayerData(info);
        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        host.Step(2);

        var viewport = host.Find(MenuGame.Works + "PanelLevel/LevelGroup")!.Transform.WorldRect;
        Assert.True(Inside(viewport, host.Find(Levels + "level_" + furthest)!.Transform.WorldRect));
        Assert.Equal(furthest <= 10, Inside(viewport, host.Find(Levels + "level_1")!.Transform.WorldRect));
    }

    /// <summary>
    /// The unreadable file is set aside under a new name, with one logged error, and a fresh one
    /// takes its place. StoredStates parses that new file, so it also proves the replacement can be
    /// read.
    /// </summary>
    [Fact]
    public void AnUnreadableProgressFileIsKeptAndTheSelectionStartsFromFreshProgress()
    {
        using var host = MenuGame.StartAtSelection(out _, "MenuUnreadable");

        Assert.Single(host.Errors, e => e.StartsWith("进度文件无法读取", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(host.UserDataDirectory, "PlayerInfo.json.unreadable-*"));
        Assert.Equal(60, host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels")!.Transform.Children.Count);
        AssertButton(host, 1, "Level/now", "1", Color.White, "Sprite/NULL", typeVisible: false);
        Assert.Equal(2, MenuGame.StoredStates(host)[0].Type);
    }

    /// <summary>
    /// The file is swapped while the panel is closed. Progress kept from the first opening would
    /// still give 60 levels instead of 3.
    /// </summary>
    [Fact]
    public void TheSelectionReadsTheProgressFileEachTimeItOpens()
    {
        using var host = MenuGame.StartAtSelection(out _);
        WindowManager.Instance.Close<PanelLevel>();
        MenuGame.StoreProgress(host, "MenuThreeLevels");
        host.Step();

        WindowManager.Instance.Open<PanelLevel>();
        host.Step();

        Assert.Equal(3, GameManager.Instance.LevelCount);
        Assert.Equal([1, 3, 2], GameManager.Instance.PlayerInfo!.levelDatas.Select(d => d.levelType));
        AssertButton(host, 2, "Level/pass", "2", TemplateTextColor, "Level/esc", typeVisible: true);
    }

    /// <summary>
    /// The colour a label has unless its level is current, which is drawn in white.
    /// </summary>
    private static readonly Color TemplateTextColor = Color.Parse("#FFF4D6");

    private static bool Inside(Rect outer, Rect inner) =>
        inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Bottom >= outer.Bottom && inner.Top <= outer.Top;

    /// <summary>
    /// The sprite and the visibility of Type are checked separately, because a hidden one keeps its
    /// sprite and is only made transparent: visible means an alpha above 0.
    /// </summary>
    private static void AssertButton(Cratewise.Engine.Testing.TestHost host, int level, string sprite, string text, Color textColor, string typeSprite, bool typeVisible)
    {
        var path = Levels + "level_" + level;
        Assert.Equal(sprite, host.Get<Image>(path)!.Sprite?.Path);
        var label = host.Get<Text>(path + "/Text")!;
        Assert.Equal(text, label.Content);
        Assert.Equal(textColor, label.Color);
        var type = host.Get<Image>(path + "/Type")!;
        Assert.Equal(typeSprite, type.Sprite?.Path);
        Assert.Equal(typeVisible, type.Color.A > 0f);
    }
}
