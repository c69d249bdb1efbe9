/*
 * Drives the level preview and checks its labels, picture, buttons and the progress it leaves
 * behind. Apart from the rank table, each test goes through OpenPreview, which stores a progress
 * and opens the level selection and the preview; the level file is read over later frames, and
 * ShownLevel is null until that is done. The level states used throughout are 1 for levels before
 * the current one, 2 for the current one, 3 for one escaped by an ad and 4 for a locked one.
 * RewardRecorder takes the place of the ad platform, so a test decides when an ad answers and with
 * what.
 */
using System.Reflection;
using Ad.Google;
using Ad.Tool;
using Cratewise.AdSdk;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;

namespace Cratewise.Game.Tests;

public sealed class PlayPreviewTests
{
    private const string PreviewPath = "UIRoot/WorksStation/PanelPreview";

    /// <summary>
    /// The rows sit at the edges of the ranges: A up to 30, S from 31 to 50, SS from 51 to 70 and
    /// SSS from 71.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(30, "A")]
    [InlineData(31, "S")]
    [InlineData(50, "S")]
    [InlineData(51, "SS")]
    [InlineData(70, "SS")]
    [InlineData(71, "SSS")]
    [InlineData(104, "SSS")]
    public void TheRankFollowsTheBestCount(int bestCount, string rank) => Assert.Equal(rank, PanelPreview.Rank(bestCount));

    [Fact]
    public void BuildPreviewShowsTheTitleAtOnceAndTheCountRankAndPictureWhenTheFileArrives()
    {
        using var host = TestHost.Start();
        PlayFixture.Write(host, PlayFixture.Level(2, 51, "-##", "@$."));
        // No wait here, because the first checks are about the state before the file arrives.
        var preview = OpenPreview(host, Progress(2, 2), 2, wait: false);

        Assert.Equal("LEVEL 2", Label(host, "LevelTitel"));
        Assert.Equal(2, GameManager.Instance.LoadIndex);
        Assert.Null(preview.ShownLevel);
        host.StepUntil(() => preview.ShownLevel is not null);

        Assert.Equal("电脑最佳: 51步", Label(host, "BestCount"));
        Assert.Equal("SS", Label(host, "Rank/Value"));
        Assert.Equal("电脑最佳 51 到 70 步", Label(host, "Rank/Range"));
        var cells = host.Find(PreviewPath + "/GameArea")!.Transform.Children;
        Assert.Equal(6, cells.Count);
        // Cells are 50 units apart around the middle: with three columns and two rows, x runs from
        // -50 to 50 and y from -25 to 25.
        Assert.Equal(new System.Numerics.Vector2(-50, -25), cells[0].LocalPosition);
        Assert.Equal(new System.Numerics.Vector2(50, 25), cells[5].LocalPosition);
        var models = cells.Select(c => c.Find("Model")!.SceneObject.GetComponent<Image>()!).ToArray();
        var floors = cells.Select(c => c.Find("Bg")!.SceneObject.GetComponent<Image>()!).ToArray();
        // The order is column by column, each from the bottom up: (0, 0) player, (0, 1) the '-'
        // cell, (1, 0) crate, (1, 1) wall, (2, 0) target, (2, 1) wall.
        Assert.Equal(["Sprite/PLAYER", "Sprite/NULL", "Sprite/BOX", "Sprite/WALL", "Sprite/END", "Sprite/WALL"], models.Select(m => m.Sprite!.Path));
        // Only the '-' cell is fully transparent, in its floor as well as in its model.
        Assert.Equal([1f, 0f, 1f, 1f, 1f, 1f], floors.Select(f => f.Color.A));
        Assert.Equal([1f, 0f, 1f, 1f, 1f, 1f], models.Select(m => m.Color.A));
        // The floors alternate like a chessboard: ROAD where x + y is even, ROAD_B where it is
        // odd.
        Assert.Equal(["Sprite/ROAD", "Sprite/ROAD_B", "Sprite/ROAD_B", "Sprite/ROAD", "Sprite/ROAD", "Sprite/ROAD_B"], floors.Select(f => f.Sprite!.Path));

        // A floor cell shows only its floor, and a second level replaces the whole picture.
        PlayFixture.Write(host, PlayFixture.Level(1, 7, "@ "));
        preview.BuildPreview(1);
        host.StepUntil(() => preview.ShownLevel is not null);
        host.Step();
        // Two children mean that the six cells of the first level are gone and not merely covered.
        Assert.Equal(2, host.Find(PreviewPath + "/GameArea")!.Transform.ChildCount);
        Assert.Equal(0f, host.Find(PreviewPath + "/GameArea")!.Transform.Children[1].Find("Model")!.SceneObject.GetComponent<Image>()!.Color.A);
        Assert.Equal("A", Label(host, "Rank/Value"));
    }

    [Fact]
    public void PreviousStopsAtLevelOneWithoutRebuilding()
    {
        using var host = TestHost.Start();
        var preview = OpenPreview(host, Progress(3, 3), 2);

        Click(host, "LastLevelBtn");
        // The click sets ShownLevel back to null, so this waits for level 1 and does not end at
        // once on level 2.
        host.StepUntil(() => preview.ShownLevel is not null);
        Assert.Equal(1, GameManager.Instance.LoadIndex);
        Assert.Equal("LEVEL 1", Label(host, "LevelTitel"));
        Assert.Equal(["1", "加载上一个配置文件"], host.LogLines.TakeLast(2));

        // A rebuild would clear ShownLevel and load a new object, so finding the same reference
        // afterwards proves that none began.
        var shown = preview.ShownLevel;
        Click(host, "LastLevelBtn");
        Assert.Equal("0", host.LogLines[^1]);
        Assert.Equal(1, GameManager.Instance.LoadIndex);
        Assert.Same(shown, preview.ShownLevel);
    }

    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 1, 1)]
    public void NextGoesOnlyToAnOpenLevelThatExists(int levels, int open, int shownAfterwards)
    {
        using var host = TestHost.Start();
        var preview = OpenPreview(host, Progress(levels, open), 1);

        // As many clicks as levels, starting on level 1, so at least one click runs into the end
        // or a locked level. With three levels and two open, the first click goes to 2 and the
        // others stay there; ShownLevel is then still set and the wait ends at once.
        for (var i = 0; i < levels; i++)
        {
            Click(host, "NextLevelBtn");
            host.StepUntil(() => preview.ShownLevel is not null);
        }

        Assert.Equal(shownAfterwards, GameManager.Instance.LoadIndex);
        Assert.Equal("LEVEL " + shownAfterwards, Label(host, "LevelTitel"));
    }

    [Fact]
    public void StartPlaysTheShownLevelUnlessItIsLocked()
    {
        using var host = TestHost.Start();
        var info = Progress(3, 2);
        info.levelDatas[1].levelType = 3;
        var preview = OpenPreview(host, info, 2);
        // The state changes after the preview is open, so the button has to look it up at the
        // click. The change goes to the game's own progress and not to info, which was only
        // written to the file.
        GameManager.Instance.PlayerInfo!.levelDatas[1].levelType = 4;

        Click(host, "StartBtn");
        Assert.Same(preview, WindowManager.Instance.Get<PanelPreview>());

        // State 3, an escaped level, can be played again.
        GameManager.Instance.PlayerInfo.levelDatas[1].levelType = 3;
        Click(host, "StartBtn");
        var game = WindowManager.Instance.Get<PanelGame>()!;
        host.StepUntil(() => game.PlayingLevel is not null);
        Assert.Equal(2, game.PlayingLevel!.levelIndex);
        Assert.Null(host.Find(PreviewPath));
        Assert.Null(host.Find("UIRoot/WorksStation/PanelLevel"));
    }

    /// <summary>
    /// In order: a current level with a locked one after it, where 2 becomes 3 and 4 becomes 2; a
    /// current last level, with nothing left to open; a level before the current one; and one
    /// already escaped. The last two keep their states.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> Escapes => new()
    {
        // levels, shown level, states before, states after the reward
        { 3, 2, [1, 2, 4], [1, 3, 2] },
        { 3, 3, [1, 1, 2], [1, 1, 3] },
        { 3, 1, [1, 2, 4], [1, 2, 4] },
        { 3, 2, [1, 3, 2], [1, 3, 2] },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void ARewardedEscapeMarksACurrentLevelEscapedOpensTheNextAndRebuildsTheSelection(int levels, int shown, int[] before, int[] after)
    {
        using var host = TestHost.Start();
        var info = Progress(levels, 1);
        // Progress cannot produce a state 3, so the states of the case replace the ones it set.
        for (var i = 0; i < levels; i++)
        {
            info.levelDatas[i].levelType = before[i];
        }

        var preview = OpenPreview(host, info, shown);
        var selection = WindowManager.Instance.Get<PanelLevel>();
        // Has to be in place before the click, which sends its request to the installed platform.
        var ads = RewardRecorder.Install();

        // The button is offered only for the current level; the callback still changes no state for another.
        if (before[shown - 1] == 2)
        {
            Click(host, "EscapeBtn");
            Assert.Equal("r1", ads.Key);
            ads.Callback!(AdState.AdSucceed);
        }
        else
        {
            Assert.False(EscapeOffered(host));
            preview.OnEscapeAdState(AdState.AdSucceed);
        }

        host.Step();

        Assert.Equal(after, Stored(host));
        Assert.Null(host.Find(PreviewPath));
        var reopened = WindowManager.Instance.Get<PanelLevel>();
        Assert.NotNull(reopened);
        // Even when no state changed, the reward closes the preview and the selection is a new
        // instance.
        Assert.NotSame(selection, reopened);
        Assert.Equal(after, GameManager.Instance.PlayerInfo!.levelDatas.Select(d => d.levelType));
    }

    [Theory]
    [InlineData(AdState.AdDefeated, false)]
    [InlineData(AdState.AdExit, true)]
    public void AnAdWithoutRewardChangesNoProgressAndOneClosedEarlyKeepsThePreview(AdState state, bool previewStays)
    {
        using var host = TestHost.Start();
        OpenPreview(host, Progress(3, 1), 1);
        var selection = WindowManager.Instance.Get<PanelLevel>();
        var ads = RewardRecorder.Install();

        Click(host, "EscapeBtn");
        // Playing is only a stage on the way, so the preview must still be there before the final
        // state comes.
        ads.Callback!(AdState.AdPlaying);
        Assert.NotNull(host.Find(PreviewPath));
        ads.Callback(state);
        host.Step();

        Assert.Equal(previewStays, host.Find(PreviewPath) is not null);
        // Without a reward there is nothing new to show, so the selection must be the same
        // instance as before.
        Assert.Same(selection, WindowManager.Instance.Get<PanelLevel>());
        Assert.Equal([2, 4, 4], Stored(host));
    }

    [Fact]
    public void TheSkipButtonIsGreyedWithItsReasonWhileNoAdCanCome()
    {
        using var host = TestHost.Start();
        OpenPreview(host, Progress(3, 1), 1);
        var button = host.Find(PreviewPath + "/Buttons/EscapeBtn")!.GetComponent<Button>()!;
        var tips = host.Find(PreviewPath)!.GetComponent<Tooltips>()!;
        host.PointAt(button.Transform.WorldRect.Center);
        // The tooltip appears once the pointer has rested for Delay; the extra 0.1 seconds carry
        // the test past that limit.
        host.AdvanceRealSeconds(Tooltips.Delay + 0.1);
        Assert.False(button.Interactable);
        Assert.Equal(ControlTexts.SkipNoAds, tips.Shown);

        // With ads there, it is offered, and the tooltip says what it does.
        RewardRecorder.Install();
        // The pointer has not moved, so the button and its text must follow the change of ad
        // platform on their own.
        host.AdvanceRealSeconds(Tooltips.Delay + 0.1);
        Assert.True(button.Interactable);
        Assert.Equal(ControlTexts.SkipLevel, tips.Shown);

        // The difficulty medal says what it ranks by.
        host.PointAt(host.Find(PreviewPath + "/Rank")!.Transform.WorldRect.Center);
        host.AdvanceRealSeconds(Tooltips.Delay + 0.1);
        Assert.Equal(ControlTexts.Difficulty, tips.Shown);
    }

    [Fact]
    public void TheAdCallbackOfAClosedPreviewChangesNothing()
    {
        using var host = TestHost.Start();
        OpenPreview(host, Progress(3, 1), 1);
        var ads = RewardRecorder.Install();
        Click(host, "EscapeBtn");
        Click(host, "CloseBtn");
        // Taken after the close, so that only a rebuild by the late callback could make the
        // comparison below fail.
        var selection = WindowManager.Instance.Get<PanelLevel>();

        // With the preview still open, this answer would turn [2, 4, 4] into [3, 2, 4].
        ads.Callback!(AdState.AdSucceed);
        host.Step();

        Assert.Equal([2, 4, 4], Stored(host));
        Assert.Equal([2, 4, 4], GameManager.Instance.PlayerInfo!.levelDatas.Select(d => d.levelType));
        Assert.Same(selection, WindowManager.Instance.Get<PanelLevel>());
    }

    [Fact]
    public void EveryCloseRewritesTheProgressFile()
    {
        using var host = TestHost.Start();
        OpenPreview(host, Progress(3, 1), 1);
        // With the file gone, the states read below can only come from a write made by the close.
        File.Delete(ProgressPath(host));

        Click(host, "CloseBtn");

        Assert.Equal([2, 4, 4], Stored(host));
        Assert.NotNull(WindowManager.Instance.Get<PanelLevel>());
        Assert.Null(host.Find(PreviewPath));
    }

    [Fact]
    public void AnOlderReadThatArrivesLateIsDroppedSoThePictureBelongsToTheTitle()
    {
        using var host = TestHost.Start();
        PlayFixture.Write(host, PlayFixture.Level(1, 10, "@$."));
        PlayFixture.Write(host, PlayFixture.Level(2, 40, "@ $ ."));
        var preview = OpenPreview(host, Progress(2, 2), 2);
        var next = host.Find(PlayFixtureFind(host, "NextLevelBtn"))!.Transform.WorldRect.Center;

        // The read of level 1 is still on its way when the click on "next" asks for level 2.
        host.Platform.Queued.Enqueue(new Cratewise.Engine.Input.InputSnapshot { Pointer = next, Buttons = new HashSet<Cratewise.Engine.Input.MouseButton> { Cratewise.Engine.Input.MouseButton.Left } });
        host.Step();
        // Press and release are queued by hand, one per frame, because the click takes effect on
        // the release and this call has to fall between the two. Level 2 is then asked for in the
        // very next frame.
        preview.BuildPreview(1);
        host.Platform.Queued.Enqueue(new Cratewise.Engine.Input.InputSnapshot { Pointer = next });
        host.Step();

        Assert.Equal("LEVEL 2", Label(host, "LevelTitel"));
        Assert.Equal(2, GameManager.Instance.LoadIndex);
        Assert.NotEqual("电脑最佳: 10步", Label(host, "BestCount"));
        host.StepUntil(() => preview.ShownLevel is not null);
        // Five more frames give the older read time to arrive. If it were used, the picture would
        // have the three cells of level 1 and not the five of level 2.
        host.Step(5);
        Assert.Equal(2, preview.ShownLevel!.levelIndex);
        Assert.Equal(("LEVEL 2", "电脑最佳: 40步", "S"), (Label(host, "LevelTitel"), Label(host, "BestCount"), Label(host, "Rank/Value")));
        Assert.Equal(5, host.Find(PreviewPath + "/GameArea")!.Transform.ChildCount);
    }

    [Fact]
    public void AnUnreadableLevelFileLeavesAllButTheTitleAsItWas()
    {
        using var host = TestHost.Start();
        var preview = OpenPreview(host, Progress(3, 3), 1);
        var best = Label(host, "BestCount");
        // Two kinds of failure are prepared: level 2 exists but cannot be parsed, and level 3 is
        // not there at all.
        PlayFixture.WriteText(host, 2, "{ not json");
        File.Delete(Path.Combine(host.PackageDataDirectory, "Level", "level_3.json"));

        Click(host, "NextLevelBtn");
        // ShownLevel stays null after a failed read, so the logged error is what tells that the
        // read is over.
        host.StepUntil(() => host.Errors.Count > 0);
        Assert.Equal("LEVEL 2", Label(host, "LevelTitel"));
        Assert.Equal(best, Label(host, "BestCount"));
        Assert.Null(preview.ShownLevel);

        Click(host, "NextLevelBtn");
        host.Step(5);
        Assert.Equal("LEVEL 3", Label(host, "LevelTitel"));
        Assert.Equal(best, Label(host, "BestCount"));
    }

    [Fact]
    public void TheAdEscapeIsOfferedOnlyForTheCurrentLevelAsThePreviewStepsThroughTheLevels()
    {
        using var host = TestHost.Start();
        var info = Progress(4, 1);
        // The preview visits levels 1, 2, 3 and 2 again, which have the states 1, 3, 2 and 3, so
        // the button is offered at the third stop only.
        int[] states = [1, 3, 2, 4];
        for (var i = 0; i < states.Length; i++)
        {
            info.levelDatas[i].levelType = states[i];
        }

        OpenPreview(host, info, 1);
        var offered = new List<bool> { EscapeOffered(host) };
        Click(host, "NextLevelBtn");
        offered.Add(EscapeOffered(host));
        Click(host, "NextLevelBtn");
        offered.Add(EscapeOffered(host));
        Click(host, "LastLevelBtn");
        offered.Add(EscapeOffered(host));

        Assert.Equal([false, false, true, false], offered);
        Assert.Equal(2, GameManager.Instance.LoadIndex);
    }

    /// <summary>
    /// A button that is not offered is inactive, so the search includes inactive objects and then
    /// asks whether it is active along with its parents. Single throws if the name is missing or
    /// used twice.
    /// </summary>
    private static bool EscapeOffered(TestHost host) =>
        host.Find(PreviewPath)!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "EscapeBtn").SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Builds a regular progress: Progress(3, 2) gives the states 1, 2, 4.
    /// </summary>
    private static PlayerInfo Progress(int levels, int open)
    {
        var info = new PlayerInfo();
        for (var i = 1; i <= levels; i++)
        {
            info.levelDatas.Add(new LevelData(i, 0, i < open ? 1 : i == open ? 2 : 4));
        }

        return info;
    }

    /// <summary>Stores the progress, opens the level selection over it and the preview of <paramref name="index"/> above.</summary>
    private static PanelPreview OpenPreview(TestHost host, PlayerInfo progress, int index, bool wait = true)
    {
        // Written before any window opens, because the progress reaches the game through this file
        // and not as an object.
        File.WriteAllText(ProgressPath(host), GameRecords.ToJson(progress));
        WindowManager.Instance.Open<PanelLevel>();
        var preview = WindowManager.Instance.Open<PanelPreview>()!;
        preview.BuildPreview(index);
        if (wait)
        {
            host.StepUntil(() => preview.ShownLevel is not null);
        }

        return preview;
    }

    private static void Click(TestHost host, string button)
    {
        var found = PlayFixtureFind(host, button);
        host.Click(found);
    }

    /// <summary>
    /// Buttons lie at different depths below the preview, so callers give only the name and get the
    /// full path, for inactive buttons too.
    /// </summary>
    private static string PlayFixtureFind(TestHost host, string name)
    {
        var root = host.Find(PreviewPath)!;
        var target = root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);
        return target.Transform.GetPath();
    }

    private static string Label(TestHost host, string path) => host.Get<Text>(PreviewPath + "/" + path)!.Content;

    private static string ProgressPath(TestHost host) => Path.Combine(host.UserDataDirectory, "PlayerInfo.json");

    /// <summary>
    /// Reads the file anew and not the game's copy in memory, so it shows what was really saved; a
    /// missing file fails the test with an exception.
    /// </summary>
    private static int[] Stored(TestHost host) =>
        [.. GameRecords.FromJson<PlayerInfo>(File.ReadAllText(ProgressPath(host)))!.levelDatas.Select(d => d.levelType)];

    /// <summary>Stands in as the ad platform and keeps the rewarded request it is given.</summary>
    private sealed class RewardRecorder : IAdManager
    {
        /// <summary>
        /// Null until a rewarded ad is asked for; a later request replaces both this and the
        /// callback.
        /// </summary>
        public string? Key { get; private set; }

        public AdStateCallback? Callback { get; private set; }

        /// <summary>
        /// Puts the recorder into a private field of the shared AdManager by reflection. The field
        /// is found by its name "iad", so renaming it breaks the tests at run time and not at
        /// compile time.
        /// </summary>
        public static RewardRecorder Install()
        {
            var recorder = new RewardRecorder();
            typeof(AdManager).GetField("iad", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(AdManager.Instance, recorder);
            return recorder;
        }

        /// <summary>
        /// Only stores the callback and does not call it, which lets a test send several states in
        /// turn or answer after the preview has closed.
        /// </summary>
        public void ShowReward(string key, AdStateCallback? callback) => (Key, Callback) = (key, callback);

        /// <summary>
        /// Empty, like the calls below: requests other than ShowReward leave no trace and get no
        /// answer.
        /// </summary>
        public void ShowBanner(string key, AdAnchor position, AdStateCallback? callback)
        {
        }

        public void HideBanner()
        {
        }

        public void HideReward()
        {
        }

        public void ShowInterstitial(string key, AdStateCallback? callback)
        {
        }

        public void HideInterstitial()
        {
        }

        public void ShowRewardedInterstitial(string key, AdStateCallback? callback)
        {
        }

        public void HideRewardedInterstitial()
        {
        }
    }
}
