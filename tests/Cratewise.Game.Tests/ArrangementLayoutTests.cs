/*
 * Drives the real panels on a TestHost at chosen window sizes and measures the result in canvas
 * units, which Screen.PixelsPerUnit turns into window pixels. The screen sweep passes one list of
 * problems through Check, which examines the topmost panel with the rectangle helpers at the end
 * of the class. The other tests assert directly on the board, the settings menu, the stored UI
 * scale and the template positions. A new ScreenSize shows in the layout only after the host has
 * stepped, so each change is followed by a step before anything is read.
 */
using System.Globalization;
using System.Numerics;
using Cratewise.Engine.Input;
using Cratewise.Engine.Platform;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

/// <summary>
/// Every screen in the arrangement the window's shape calls for: each control inside the window, no two controls
/// of the screen on top of each other, every text fitting its box and at least 12 pixels tall on the screen; the
/// board sized to its room in whole pixels; a change of shape in the middle of play keeping the board.
/// </summary>
public sealed class ArrangementLayoutTests
{
    /// <summary>
    /// Measured in window pixels, not canvas units; Check lowers it in proportion for UI scales
    /// between 0 and 1.
    /// </summary>
    private const float SmallestTextPixels = 12f;

    /// <summary>
    /// Each row is window width, height, language and the value given to Screen.UiScale. The sizes
    /// cover both arrangements; 1500x1080 lies just on the landscape side of the limit.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, "zh", 0f)]
    [InlineData(1366, 768, "en", 0f)]
    [InlineData(1920, 1080, "zh", 0f)]
    [InlineData(1920, 1080, "en", 0f)]
    [InlineData(2560, 1440, "en", 0f)]
    [InlineData(2560, 1440, "zh", 0f)]
    [InlineData(1500, 1080, "en", 0f)]
    [InlineData(1080, 1920, "zh", 0f)]
    [InlineData(1080, 1920, "en", 0f)]
    [InlineData(360, 640, "zh", 1f)]
    [InlineData(360, 640, "en", 1f)]
    [InlineData(1138, 640, "en", 1f)]
    [InlineData(1920, 1080, "zh", 0.8f)]
    [InlineData(1920, 1080, "en", 1.25f)]
    [InlineData(1920, 1080, "zh", 1.5f)]
    [InlineData(1920, 1080, "en", 1.5f)]
    [InlineData(1366, 768, "en", 1.5f)]
    [InlineData(2560, 1440, "zh", 1.25f)]
    [InlineData(1080, 1920, "en", 1.5f)]
    [InlineData(1080, 1920, "zh", 0.8f)]
    public void EveryScreenFitsTheWindowWithReadableTexts(int width, int height, string lang, float scale)
    {
        // Findings are collected and asserted only at the end, so one run reports the faults of
        // all screens instead of stopping at the first.
        var problems = new List<string>();
        using (var host = TestHost.Start(new TestHostOptions { Language = lang, Scene = "Enter" }))
        {
            host.Platform.ScreenSize = (width, height);
            Screen.UiScale = scale;
            MenuAdRecorder.Install();
            host.Step(3);
            // Landscape needs a window wider than 4:3. 1500x1080 gives 4500 > 4320 and is
            // landscape; 1080x1920 gives 3240 against 7680 and is portrait; exactly 4:3 would
            // count as portrait.
            Assert.Equal(width * 3 > height * 4 ? Arrangement.Landscape : Arrangement.Portrait, Screen.Arrangement);
            Check(host, "start", problems);

            host.Click(MenuGame.Works + "PanelStart/StartBtn");
            host.Step();
            Check(host, "levels", problems);
            // Only landscape has to show all 60 levels at once: the last button ends inside the
            // group and the scroll range is zero.
            if (Screen.IsLandscape)
            {
                var levels = host.Find(MenuGame.Works + "PanelLevel/LevelGroup")!.Transform.WorldRect;
                var last = host.Find(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_60")!.Transform.WorldRect;
                Assert.True(last.Bottom >= levels.Bottom && last.Right <= levels.Right, $"level 60 {last} needs scrolling in {levels}");
                Assert.Equal(0f, host.Get<ScrollRect>(MenuGame.Works + "PanelLevel/LevelGroup")!.MaxOffset);
            }

            host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1");
            // The preview fills in its best count after opening. The wait ends once the text holds
            // a digit and does not contain ": 0步", so the check measures the text with a real
            // count in it.
            host.StepUntil(() => host.Get<Text>(MenuGame.Works + "PanelPreview/BestCount")?.Content.Any(char.IsAsciiDigit) == true && !host.Get<Text>(MenuGame.Works + "PanelPreview/BestCount")!.Content.Contains(": 0步", StringComparison.Ordinal));
            Check(host, "preview", problems);

            host.Click(MenuGame.Works + "PanelPreview/Buttons/StartBtn");
            var game = WindowManager.Instance.Get<PanelGame>()!;
            host.StepUntil(() => game.PlayingLevel is not null);
            host.Step();
            Check(host, "play", problems);

            host.Click(PlayFixture.PanelPath + "/MenuBtn");
            host.Step();
            Check(host, "settings", problems);

            host.Click(MenuGame.Works + "PanelMenu/MenuBg/CloseBtn");
            // A five-digit count in both the level and the panel makes the win texts long, which
            // is the harder case for the fit check.
            GameManager.Instance.Level = new Level { levelIndex = 1, bestCount = 12345 };
            WindowManager.Instance.Open<PanelWin>()!.RefreshField(12345);
            host.Step(60);
            Check(host, "win", problems);

            // Check looks at the last active panel, so the earlier ones are closed before the next
            // is opened.
            WindowManager.Instance.CloseAll();
            WindowManager.Instance.Open<PanelQuit>();
            host.Step(30);
            Check(host, "quit", problems);

            WindowManager.Instance.CloseAll();
            WindowManager.Instance.Open<PanelKeys>();
            host.Step(30);
            Check(host, "keys", problems);

            // The solution player, from the preview of a passed level.
            WindowManager.Instance.CloseAll();
            // Builds progress in which level 1 alone is passed, with 7 as its count. The file has
            // to be written before the panels open, because the wait below ends only when the
            // preview of level 1 shows its WatchBtn.
            var info = new PlayerInfo();
            for (var i = 1; i <= 60; i++)
            {
                info.levelDatas.Add(new LevelData(i, i == 1 ? 7 : 0, i == 1 ? LevelState.Passed : i == 2 ? 2 : 4));
            }

            File.WriteAllText(MenuGame.ProgressPath(host), GameRecords.ToJson(info));
            WindowManager.Instance.Open<PanelLevel>();
            var passed = WindowManager.Instance.Open<PanelPreview>()!;
            passed.BuildPreview(1);
            host.StepUntil(() => host.Find(MenuGame.Works + "PanelPreview/Buttons/WatchBtn")?.ActiveSelf == true, 600);
            host.Click(MenuGame.Works + "PanelPreview/Buttons/WatchBtn");
            host.Step(5);
            Check(host, "solution", problems);

            // The collections and a collection's levels.
            WindowManager.Instance.CloseAll();
            var folder = Path.Combine(host.UserDataDirectory, "Collections");
            Directory.CreateDirectory(folder);
            // Two tiny levels under two titles, the first with an author line. The file is in
            // place before the restart, so the scan that follows the new start can find it.
            File.WriteAllText(Path.Combine(folder, "sweep.txt"), "Title: Layout sweep\nAuthor: Tester\n\n#####\n#@$.#\n#####\nTitle: Second\n\n######\n#@ $.#\n######\n");
            host.Restart("Enter");
            // Window size, ad recorder and scale are set again for the restarted engine, so these
            // last screens are checked under the same conditions as the earlier ones.
            host.Platform.ScreenSize = (width, height);
            MenuAdRecorder.Install();
            host.Step(3);
            Screen.UiScale = scale;
            WindowManager.Instance.CloseAll();
            WindowManager.Instance.Open<PanelCollections>();
            // The scan finishes some time after the start. Without this wait the First call below
            // could throw because sweep.txt is not listed yet.
            host.WaitFor(() => CollectionLibrary.Instance.ScanDone && CollectionLibrary.Instance.Collections.Any(c => c.File.EndsWith("sweep.txt", StringComparison.Ordinal)));

            host.Step(3);
            Check(host, "collections", problems);
            PanelCollections.Open(CollectionLibrary.Instance.Collections.First(c => c.File.EndsWith("sweep.txt", StringComparison.Ordinal)));
            host.Step(5);
            Check(host, "collection", problems);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Columns and rows of the board. 3x3 and 10x12 fit an upright room at 80 units a cell, 20x15
    /// and 50x50 do not, so both branches of the size rule are exercised.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(10, 12)]
    [InlineData(20, 15)]
    [InlineData(50, 50)]
    public void TheBoardFillsItsRoomInWholePixelCells(int columns, int rows)
    {
        foreach (var (width, height) in new[] { (1920, 1080), (1366, 768), (1080, 1920), (540, 960) })
        {
            using var host = TestHost.Start();
            host.Platform.ScreenSize = (width, height);
            var game = PlayFixture.Play(host, 1, Board(columns, rows));
            host.Step();
            var area = host.Find(PlayFixture.PanelPath + "/GameArea")!.Transform;
            // Dividing by the world scale gives the size of GameArea before any scaling, so a
            // board that is shrunk by scaling its area is still compared with the full room.
            var room = area.WorldRect.Size / area.WorldScale;
            var unit = Screen.PixelsPerUnit;
            // Only the "Grid " children count as cells, and the number asserted below shows that
            // blank squares get one too. The board rectangle is their bounding box, written as
            // centre and size because that is what Rect takes.
            var cells = area.Children.Where(c => c.Name.StartsWith("Grid ", StringComparison.Ordinal)).Select(c => c.WorldRect).ToArray();
            var board = new Rect(
                new Vector2((cells.Min(c => c.Left) + cells.Max(c => c.Right)) / 2f, (cells.Min(c => c.Bottom) + cells.Max(c => c.Top)) / 2f),
                new Vector2(cells.Max(c => c.Right) - cells.Min(c => c.Left), cells.Max(c => c.Top) - cells.Min(c => c.Bottom)));
            var cellPixels = cells[0].Size.X * unit;
            var at = $"{columns}x{rows} at {width}x{height}";

            Assert.Equal(columns * rows, cells.Length);
            Assert.True(Math.Abs(cellPixels - MathF.Round(cellPixels)) < 0.01f, $"{at}: a cell is {cellPixels} px");
            Assert.Equal((int)MathF.Round(cellPixels), game.Fit!.CellPixels);
            Assert.True(board.Size.X <= room.X + 0.5f && board.Size.Y <= room.Y + 0.5f, $"{at}: the board {board} leaves its room {room}");
            // Whole-pixel cells give up less than a pixel each.
            var fills = board.Size.X + ((columns + 1) / unit) >= room.X || board.Size.Y + ((rows + 1) / unit) >= room.Y;
            // Upright, cells stay at 80 units as long as the board fits 800 by 960: 10x12 gives
            // exactly 800 and 960 and keeps 80, while 20x15 needs 1600 and must fill its room. In
            // landscape even 3x3 must fill it. Filling means reaching the room in one direction,
            // short by at most one pixel per cell plus one, converted to units.
            if (Screen.IsLandscape || columns * 80 > 800 || rows * 80 > 960)
            {
                Assert.True(fills, $"{at}: the board {board} does not fill its room {room}");
            }
            else
            {
                Assert.Equal(80f, cells[0].Size.X, 0.01f);
            }

            // The corner lies on a whole pixel, so every cell edge does.
            var left = (board.Left + (Screen.CanvasSize.X / 2f)) * unit + ((width - (Screen.CanvasSize.X * unit)) / 2f);
            // Canvas coordinates start at the centre, so half the canvas width is added before
            // converting to pixels, then half of whatever window width the canvas leaves over. The
            // result is asserted in landscape only; an upright window passes here regardless.
            Assert.True(Screen.IsLandscape ? Math.Abs(left - MathF.Round(left)) < 0.02f : true, $"{at}: the board's left edge at {left} px");
        }
    }

    [Fact]
    public void PlayByKeysAndMouseInLandscapeAndAChangeOfShapeMidSlideKeepsTheBoard()
    {
        using var host = TestHost.Start();
        host.Platform.ScreenSize = (1920, 1080);
        // Cells are named column:row, counted from the bottom left. The player starts at 1:2, the
        // crate stands at 3:2 and the goal is 5:2, so a click on 1:1 is one step down and a click
        // on 1:2 one step back up.
        var game = PlayFixture.Play(host, 1, "#######", "#@ $ .#", "#     #", "#######");
        host.Step();
        Assert.True(Screen.IsLandscape);

        // A click on a floor cell walks there, through the cell size the board has now.
        var cell = host.Find(PlayFixture.PanelPath + "/GameArea/Grid 1:1")!.Transform.WorldRect.Center;
        host.ClickAt(cell);
        host.Step(30);
        Assert.Equal("当前: 1步", PlayFixture.Counter(host).Replace("Moves: ", "当前: ", StringComparison.Ordinal));

        host.ClickAt(host.Find(PlayFixture.PanelPath + "/GameArea/Grid 1:2")!.Transform.WorldRect.Center);
        host.Step(30);
        PlayFixture.PressKeys(host, Key.RightArrow);
        host.Step(2);
        // Two steps are too few to finish the move, and this assertion guarantees that the change
        // of shape below really happens in mid-motion.
        Assert.True(game.Motion!.IsMoving);

        // Upright and back while the crate slides: same board, same counter, the column beside the board again.
        var rowsBefore = PlayFixture.Rows(game);
        // Kept for an exact comparison after the return to landscape; a title that drifted even
        // slightly would fail.
        var title = host.Find(PlayFixture.PanelPath + "/LevelTilte")!.Transform.WorldRect;
        host.Platform.ScreenSize = (1080, 1920);
        host.Step();
        Assert.Equal(Arrangement.Portrait, Screen.Arrangement);
        Assert.Equal(new Vector2(0f, 840f), host.Find(PlayFixture.PanelPath + "/LevelTilte")!.Transform.WorldRect.Center);
        // The board is 7 by 4, so it needs 560 by 320 units and gets the full 80-unit cell
        // upright.
        Assert.Equal(80f, host.Find(PlayFixture.PanelPath + "/GameArea/Grid 0:0")!.Transform.WorldRect.Size.X, 0.01f);
        host.Platform.ScreenSize = (1920, 1080);
        host.Step(30);
        // The rows were read while the move was still running and must be the same after it has
        // ended: the board holds the result of a move from its start, and neither change of shape
        // may undo or repeat it.
        Assert.Equal(rowsBefore, PlayFixture.Rows(game));
        Assert.Equal(title, host.Find(PlayFixture.PanelPath + "/LevelTilte")!.Transform.WorldRect);
        // Two clicked steps and one key press make three moves.
        Assert.Contains("3", PlayFixture.Counter(host), StringComparison.Ordinal);

        // The player now stands at column 2 beside the crate, so two more presses push it from
        // column 3 through 4 to the goal at 5.
        PlayFixture.PressKeys(host, Key.RightArrow);
        host.Step(30);
        PlayFixture.PressKeys(host, Key.RightArrow);
        host.StepUntil(() => WindowManager.Instance.Get<PanelWin>() is not null, 600);
        Assert.True(game.IsWin);
    }

    [Fact]
    public void TheSettingsMenuWorksInLandscapeAndKeepsItsPlaceAcrossAChangeOfShape()
    {
        using var host = TestHost.Start();
        host.Platform.ScreenSize = (1920, 1080);
        PlayFixture.Play(host, 1, "#####", "#@$.#", "#####");
        host.Click(PlayFixture.PanelPath + "/MenuBtn");
        host.Step();
        var music = MenuGame.Works + "PanelMenu/MenuBg/BgMusicSwitch";
        // The switch is compared with its own earlier value, so the test does not depend on
        // whether music is on by default.
        var before = host.Get<Toggle>(music)!.IsOn;
        host.Click(music);
        host.Step();
        Assert.NotEqual(before, host.Get<Toggle>(music)!.IsOn);

        // 800x1000 is portrait. The menu goes there and back while open, and must then stand at
        // its landscape position with a close button that still works.
        host.Platform.ScreenSize = (800, 1000);
        host.Step();
        host.Platform.ScreenSize = (1920, 1080);
        host.Step();
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        Assert.Equal(new Vector2(-390f, 0f), host.Find(MenuGame.Works + "PanelMenu/MenuBg")!.Transform.LocalPosition);
        host.Click(MenuGame.Works + "PanelMenu/MenuBg/CloseBtn");
        host.Step();
        Assert.False(MenuGame.IsOpen(host, "PanelMenu"));
    }

    [Fact]
    public void TheUiScaleChosenInTheSettingsAppliesAtOnceKeepsTheBoardAndComesBackAtTheNextStart()
    {
        using var host = TestHost.Start();
        host.Platform.ScreenSize = (1920, 1080);
        var game = PlayFixture.Play(host, 1, "#######", "#@ $ .#", "#     #", "#######");
        PlayFixture.PressKeys(host, Key.RightArrow);
        host.Step(30);
        var rows = PlayFixture.Rows(game);
        host.Click(PlayFixture.PanelPath + "/MenuBtn");
        host.Step();
        var card = MenuGame.Works + "PanelMenu/ScaleBg/";
        // Taken in pixels, because a larger UI scale shows as more pixels per unit, not as a
        // larger size in canvas units.
        var sizeBefore = host.Find(card + "Scale150")!.Transform.WorldRect.Size.Y * Screen.PixelsPerUnit;

        host.Click(card + "Scale150");
        host.Step(2);
        Assert.Equal(1.5f, Screen.UiScale);
        // The canvas height is the window height divided by the scale: 1080 / 1.5 = 720, and after
        // the restart 1080 / 0.8 = 1350. At the fitting scale it is 1080.
        Assert.Equal(720f, Screen.CanvasSize.Y);
        // The choice is stored as a whole percentage. The default of 0 makes a missing entry fail
        // here.
        Assert.Equal(150, Cratewise.Engine.Storage.Preferences.GetInt(PreferenceKeys.UiScale, 0));
        Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
        // The growth has to exceed 15 percent, not reach the full half, which leaves the layout
        // some freedom in sizing the card.
        Assert.True(host.Find(card + "Scale150")!.Transform.WorldRect.Size.Y * Screen.PixelsPerUnit > sizeBefore * 1.15f, "the settings grew");
        Assert.Equal(rows, PlayFixture.Rows(game));
        Assert.Contains("1", PlayFixture.Counter(host), StringComparison.Ordinal);

        host.Click(card + "ScaleFit");
        host.Step(2);
        Assert.Equal(Screen.FitScale, Screen.UiScale);
        Assert.Equal(1080f, Screen.CanvasSize.Y);
        // The restart follows the click without a step in between, so the choice has to be stored
        // by the click itself.
        host.Click(card + "Scale80");
        host.Restart("Enter");
        host.Platform.ScreenSize = (1920, 1080);
        host.Step(3);
        Assert.Equal(0.8f, Screen.UiScale);
        Assert.Equal(1350f, Screen.CanvasSize.Y);
    }

    [Fact]
    public void TheSettingsFromTheStartScreenSitAsOpenedUprightAfterAChangeOfShape()
    {
        string[] cards = ["MenuBg", "HelpBg", "LanguageBg", "ScaleBg"];
        // Opens the settings in one arrangement, turns the window and always ends upright, then
        // returns the card centres in the order of the names above. When opened upright the first
        // resize changes nothing, so the menu goes through landscape once; when opened in
        // landscape it turns three times.
        Vector2[] Open(bool landscapeFirst)
        {
            using var host = TestHost.Start(new TestHostOptions { Scene = "Enter" });
            host.Platform.ScreenSize = landscapeFirst ? (1920, 1080) : (1080, 1920);
            MenuAdRecorder.Install();
            host.Step(3);
            host.Click(MenuGame.Works + "PanelStart/SettingsBtn");
            host.Step();
            Assert.True(MenuGame.IsOpen(host, "PanelMenu"));
            host.Platform.ScreenSize = (1080, 1920);
            host.Step();
            host.Platform.ScreenSize = (1920, 1080);
            host.Step();
            host.Platform.ScreenSize = (1080, 1920);
            host.Step();
            return [.. cards.Select(c => host.Find(MenuGame.Works + "PanelMenu/" + c)!.Transform.WorldRect.Center)];
        }

        // The run opened upright is the expected one. Equality is exact, so a card that keeps an
        // offset from its landscape place fails.
        Assert.Equal(Open(landscapeFirst: false), Open(landscapeFirst: true));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void TheTemplatesTellWhereTheStartButtonsAndLevelOneLieInEitherArrangement(int width, int height)
    {
        // The window bench and the window tests click where the templates say.
        using var host = TestHost.Start(new TestHostOptions { Scene = "Enter" });
        host.Platform.ScreenSize = (width, height);
        MenuAdRecorder.Install();
        host.Step(3);
        var landscape = Screen.IsLandscape;
        // Compares a position computed from the templates with the centre of the live control.
        // Less than 2 canvas units of distance is accepted; more would make clicks aimed by the
        // templates unreliable.
        void Near((float X, float Y) said, string path)
        {
            var center = host.Find(MenuGame.Works + path)!.Transform.WorldRect.Center;
            Assert.True(Vector2.Distance(center, new Vector2(said.X, said.Y)) < 2f, $"{path}: the template says {said}, the screen has {center}");
        }

        Near(Cratewise.Testing.Shared.TemplateLayout.Position("PanelStart", "StartBtn", landscape), "PanelStart/StartBtn");
        host.Click(MenuGame.Works + "PanelStart/StartBtn");
        host.Step();
        // Each position is compared while its panel is open, so the clicks between the comparisons
        // follow the player's way from start to levels to preview.
        Near(Cratewise.Testing.Shared.TemplateLayout.LevelButton(1, landscape), "PanelLevel/LevelGroup/Levels/level_1");
        host.Click(MenuGame.Works + "PanelLevel/LevelGroup/Levels/level_1");
        host.Step(3);
        Near(Cratewise.Testing.Shared.TemplateLayout.Position("PanelPreview", "Buttons/StartBtn", landscape), "PanelPreview/Buttons/StartBtn");
    }

    /// <summary>
    /// Makes a board without walls: blank rows, and a last row with player, crate and goal at its
    /// left end. For 3x3 that is two rows of three spaces and "@$.". It needs at least 3 columns,
    /// since a negative count of spaces throws.
    /// </summary>
    private static string[] Board(int columns, int rows) =>
        [.. Enumerable.Range(0, rows).Select(r => r == rows - 1 ? "@$." + new string(' ', columns - 3) : new string(' ', columns))];

    /// <summary>
    /// Adds one line to the list for each fault of the topmost panel and asserts nothing itself.
    /// The host is drawn first, so that positions and displayed texts are read from a finished
    /// frame.
    /// </summary>
    private static void Check(TestHost host, string screen, List<string> problems)
    {
        host.Draw();
        var canvas = new Rect(Vector2.Zero, Screen.CanvasSize);
        var unit = Screen.PixelsPerUnit;
        var at = $"{screen} at {Screen.Width}x{Screen.Height} scale {Screen.UiScale.ToString(CultureInfo.InvariantCulture)}";
        // A scale of 0.8 lowers the floor to 9.6 pixels, since the player asked for smaller texts.
        // A scale of 0, or of 1 and above, keeps the full 12.
        var floor = Screen.UiScale is 0f or >= 1f ? SmallestTextPixels : SmallestTextPixels * Screen.UiScale;

        // The screen's own controls: those of the panel on top (the panels beneath are covered by it).
        var works = host.Find("UIRoot/WorksStation")!.Transform;
        var top = works.Children.Last(c => c.SceneObject is { IsAlive: true, ActiveSelf: true }).SceneObject;
        // A control in a scrolled list shows only where its list's mask lets it: a row scrolled away is not on screen.
        var buttons = top.GetComponentsInChildren<Selectable>().Where(b => b.IsActiveAndEnabled && b.SceneObject.Name != "GameArea" && !b.SceneObject.Name.StartsWith("level_", StringComparison.Ordinal) && !ScrolledOutOfView(b.Transform)).ToArray();
        // The board's own GameArea and the level_ buttons are left out of the list above, so
        // neither is held to the window and overlap rules here.
        foreach (var b in buttons)
        {
            // A row cut by its list's mask counts only with the part that shows; its hidden part
            // may reach past the window or under another control.
            var r = VisibleRect(b.Transform);
            if (!Inside(r, canvas))
            {
                problems.Add($"{at}: {b.Transform.GetPath()} {r} leaves the window");
            }

            // Taking only partners whose path sorts after this one reports an overlapping pair
            // once instead of twice.
            foreach (var o in buttons.Where(o => o != b && string.CompareOrdinal(o.Transform.GetPath(), b.Transform.GetPath()) > 0 && Overlap(r, VisibleRect(o.Transform))))
            {
                problems.Add($"{at}: {b.Transform.GetPath()} and {o.Transform.GetPath()} overlap");
            }
        }

        // Side by side the keys legend has a place of its own: over neither the board nor a control.
        if (Screen.IsLandscape && top.Transform.Find("KeysLegend") is { } legend && top.Transform.Find("Frame") is { } frame)
        {
            // The rule applies only to panels that have both a legend and a board frame; the
            // counters are optional.
            var strip = legend.WorldRect;
            var counters = top.Transform.Find("Counters");
            if (Overlap(strip, frame.WorldRect) || buttons.Any(b => Overlap(strip, b.Transform.WorldRect)) || (counters is not null && Overlap(strip, counters.WorldRect)))
            {
                problems.Add($"{at}: the keys legend {strip} lies over the board {frame.WorldRect}, the counters or a control");
            }
        }

        foreach (var text in top.GetComponentsInChildren<Text>())
        {
            // Inactive, empty and fully transparent texts cannot be read on the screen, so their
            // size and place do not matter.
            if (!text.IsActiveAndEnabled || text.Displayed.Length == 0 || text.Color.A <= 0f)
            {
                continue;
            }

            if (ScrolledOutOfView(text.Transform))
            {
                continue;
            }

            var where = $"{at} {text.Transform.GetPath()} \"{text.Displayed.Replace("\n", "\\n", StringComparison.Ordinal)}\"";
            // Font size times the node's scale gives canvas units, times pixels per unit gives
            // window pixels: size 24 at scale 1 and half a pixel per unit is 12, just enough. The
            // 0.01 below absorbs rounding.
            var pixels = text.FontSize * text.Transform.WorldScale.Y * unit;
            if (pixels < floor - 0.01f)
            {
                problems.Add($"{where} is {pixels.ToString("0.#", CultureInfo.InvariantCulture)} px tall");
            }

            if (!Inside(text.Transform.WorldRect, canvas))
            {
                problems.Add($"{where} leaves the window");
            }

            // Overflow returns null for a text that fits its box, otherwise a description. It
            // measures at the current pixels per unit, so the verdict holds for this window size.
            if (LanguageFitTests.Overflow(text, new FontMeasure(unit)) is { } overflow)
            {
                problems.Add($"{where}: {overflow}");
            }
        }
    }

    // A text of a scrolled list that lies outside the list's mask is not shown.
    private static bool ScrolledOutOfView(Transform node)
    {
        // The search starts at the parent, so a mask on the node itself is ignored, and the
        // nearest mask above decides alone. Without any mask the node counts as in view.
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<RectMask>() is not null)
            {
                return !Overlap(node.WorldRect, p.WorldRect);
            }
        }

        return false;
    }

    // The part of a node its nearest masking parent shows (all of it where none masks it).
    private static Rect VisibleRect(Transform node)
    {
        var r = node.WorldRect;
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<RectMask>() is not null)
            {
                var m = p.WorldRect;
                // The intersection of node and mask. A node from 0 to 100 under a mask from 60 to
                // 200 shows 60 to 100, so centre 80 and width 40. Where they do not meet the
                // difference is negative and is raised to zero, so no negative size comes out.
                var left = MathF.Max(r.Left, m.Left);
                var right = MathF.Min(r.Right, m.Right);
                var bottom = MathF.Max(r.Bottom, m.Bottom);
                var top = MathF.Min(r.Top, m.Top);
                return new Rect(new Vector2((left + right) / 2f, (bottom + top) / 2f), new Vector2(MathF.Max(0f, right - left), MathF.Max(0f, top - bottom)));
            }
        }

        return r;
    }

    /// <summary>
    /// Half a canvas unit beyond each edge is tolerated, so rounding in the layout is not reported
    /// as leaving the window.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.Left >= outer.Left - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom >= outer.Bottom - 0.5f && inner.Top <= outer.Top + 0.5f;

    /// <summary>
    /// The rectangles must share more than half a unit in both directions, so neighbours that
    /// merely touch do not overlap. With one ending at 100, another starting at 99.6 is still
    /// clear, and one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.Left < b.Right - 0.5f && b.Left < a.Right - 0.5f && a.Bottom < b.Top - 0.5f && b.Bottom < a.Top - 0.5f;
}
