/*
 * Drives the built-in level sets and the daily levels through a running game, from the screens a
 * player clicks down to the files on disk. Tests that need the game start their own TestHost and
 * then read singletons such as WindowManager.Instance and CollectionLibrary.Instance, so the host
 * has to be running first. OpenCollections is the usual way in: it restarts, clicks to the
 * collections screen and waits for the library's scan. The translation test needs no host and
 * reads the repository's own resource files instead.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Solving;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

public sealed class BuiltInSetsTests
{
    private const string Works = MenuGame.Works;

    [Fact]
    public void ALessonPlaysWithItsProvenBestCountStarsAndItsOwnSolutionToWatch()
    {
        using var host = TestHost.Start();
        var lessons = OpenCollections(host).BuiltIn.First();
        Assert.Equal(("入门课", 11), (lessons.Title, lessons.Levels.Count));

        PanelCollections.Open(lessons);
        host.Step();
        var list = WindowManager.Instance.Find<PanelCollection>()!;
        // The same count of 6 is checked here and on the game screen below, and the six keys
        // pressed there match it exactly, which is why all three stars are expected.
        Assert.Contains("电脑: 6步", host.Get<Text>(Works + "PanelCollection/Detail/Text")!.Content, StringComparison.Ordinal);
        list.Play(0);
        host.Step();

        // The title is said whole in the strip over the board; the ribbon has the number.
        Assert.Equal("第 1 关", LevelTitle(host));
        var notice = UIRoot.noticeStation!.Find(CollectionNotice.ObjectName + "/Text")!.SceneObject;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("第 1 关：箱子只能推，不能拉", notice.GetComponent<Text>()!.Content);
        Assert.Equal("电脑: 6步", host.Get<Text>(Works + "PanelGame/BestCount")!.Content);
        foreach (var key in new[] { Key.UpArrow, Key.RightArrow, Key.RightArrow, Key.DownArrow, Key.LeftArrow, Key.LeftArrow })
        {
            host.PressKey(key);
        }

        Assert.True(WindowManager.Instance.Find<PanelGame>()!.IsWin);
        for (var i = 1; i <= 3; i++)
        {
            var star = host.Find(Works + "PanelWin/WinInfo/Badge/Star" + i)!;
            Assert.True(star.ActiveSelf);
            Assert.Equal(Cratewise.Engine.Platform.Color.White, star.GetComponent<Image>()!.Color);
        }

        Assert.True(CollectionProgress.Instance.IsSolved(lessons.Levels[0].Key));

        // The solution player of an unsolved lesson plays the solution that comes with it, found at once.
        WindowManager.Instance.CloseAll();
        // CloseAll ended the earlier panel, so the list is opened anew and pointed at index 1, the
        // second lesson, which has no win recorded.
        list = WindowManager.Instance.Open<PanelCollection>()!;
        list.Show(lessons, 1);
        host.Step();
        host.PressKey(Key.S);
        var player = WindowManager.Instance.Find<PanelSolution>()!;
        host.WaitFor(() => player.Answer is not null);
        Assert.Equal((SolutionKind.Shipped, lessons.Levels[1].Solution), (player.Answer!.Kind, player.Solution));
        Assert.Equal(HelpTexts.ShippedSolution, host.Get<Text>(Works + "PanelSolution/NoteText")!.Content);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void EveryTextOfTheBuiltInSetsHasItsEnglish()
    {
        var table = TranslationTable.Parse(File.ReadAllText(Path.Combine(Repository.Root, "src", "Cratewise.Game", "resources", "Lang", "en.txt")));
        var folder = Path.Combine(Repository.Root, "src", "Cratewise.Game", "assets", "Collections");
        // These two texts come from code rather than from a collection file, so the loop over the
        // folder would miss them.
        var texts = new List<string> { DailyLevels.Title, PanelStart.DailyWaitText };
        foreach (var file in Directory.GetFiles(folder))
        {
            var collection = CollectionReader.ReadFile(file);
            texts.Add(collection.Title!);
            texts.AddRange(collection.Description is { } d ? [d] : []);
            texts.AddRange(collection.Levels.Where(l => l.Title is not null).Select(l => l.Title!));
            // The strip over the board shows number and title as one sentence, for example "第 1
            // 关：箱子只能推，不能拉", and that whole sentence is looked up, so translating the bare title is
            // not enough.
            texts.AddRange(collection.Levels.Where(l => l.Title is not null).Select(l => "第 " + l.Number + " 关：" + l.Title));
        }

        // A text fails if it has no entry or if its translation still holds Chinese; passing t as
        // the message makes the failure name the text.
        Assert.All(texts, t => Assert.False(table.Translate(t) is null || TranslationTable.HasChinese(table.Translate(t)!), t));
    }

    [Fact]
    public void AnUnreadableBuiltInFileIsLoggedAndAPlayersFileOfTheSameNameStandsBesideTheSet()
    {
        using var host = TestHost.Start();
        // The words hold no board, so this set must drop out of BuiltIn and leave the lessons as
        // its single entry.
        File.WriteAllText(Path.Combine(host.PackageDataDirectory, "Collections", "advanced.txt"), "Only words.\n");
        var own = Path.Combine(host.UserDataDirectory, "Collections");
        Directory.CreateDirectory(own);
        File.WriteAllText(Path.Combine(own, "lessons.txt"), "Title: Mine\n\n#####\n#@$.#\n#####\n");

        var library = OpenCollections(host);

        Assert.Contains(host.Errors, e => e.Contains("advanced.txt", StringComparison.Ordinal) && e.Contains("holds no level", StringComparison.Ordinal));
        var set = Assert.Single(library.BuiltIn);
        Assert.Equal(("入门课", 11), (set.Title, set.Levels.Count));
        Assert.Equal("Mine", Assert.Single(library.PlayerCollections).Title);
        Assert.True(MenuGame.IsOpen(host, "PanelCollections"));
    }

    [Fact]
    public void TheStartScreensDailyButtonPlaysTodaysLevelAndTheListHoldsTheLastThirtyDays()
    {
        using var host = TestHost.Start();
        host.Restart("Enter");
        host.Step();
        var today = new DateOnly(2026, 6, 15);
        // FixedClock overrides only GetUtcNow, so a local time would still follow the machine's
        // zone. At 23:59 UTC any zone ahead of UTC is already on 16 June, hence the expected day
        // is the UTC date.
        DailyLevels.Clock = new FixedClock(new DateTimeOffset(2026, 6, 15, 23, 59, 0, TimeSpan.Zero));

        // The new day's level is being made as the key comes: the button says so and the level opens once made.
        host.Platform.Queued.Enqueue(new InputSnapshot { Keys = new HashSet<Key> { Key.D }, Pointer = host.Platform.Held.Pointer });
        host.Step();
        Assert.True(WindowManager.Instance.Find<PanelStart>()!.WaitsForDaily);
        Assert.Equal(PanelStart.DailyWaitText, host.Get<Text>(Works + "PanelStart/DailyBtn/Text")!.Content);
        host.Step();

        host.WaitFor(() => WindowManager.Instance.Find<PanelGame>() is { IsOpen: true });
        // Making the level a second time must give the same board, so a day's level has to depend
        // on its date alone.
        var made = DailyLevel.Make(today);
        var game = WindowManager.Instance.Find<PanelGame>()!;
        Assert.Equal(made.Board, game.PlayingCollection!.Levels[0].Board);
        Assert.Equal("2026-06-15", LevelTitle(host));
        Assert.Equal("电脑: " + made.Moves + "步", host.Get<Text>(Works + "PanelGame/BestCount")!.Content);

        WindowManager.Instance.CloseAll();
        WindowManager.Instance.Open<PanelCollections>();
        var daily = DailyLevels.Instance.Collection;
        host.WaitFor(() => daily.IsComplete);
        Assert.Equal(DailyLevels.Days, daily.Levels.Count);
        // Newest first: d = 0 is 2026-06-15, d = 14 is 2026-06-01 and d = 15 is 2026-05-31.
        Assert.Equal(Enumerable.Range(0, DailyLevels.Days).Select(d => DailyLevel.Name(today.AddDays(-d))), daily.Levels.Select(l => l.Title));
        Assert.All(daily.Levels, l => Assert.True(l.Best!.Proven));
        // Keys stand for boards, so as many distinct keys as days means no board comes twice.
        Assert.Equal(DailyLevels.Days, daily.Levels.Select(l => l.Key).Distinct().Count());
    }

    /// <summary>
    /// Files a test places in the data folders must be written before this call, since the restart
    /// is what leads to the scan. The Step after ScanDone gives the screen a frame to show the
    /// result.
    /// </summary>
    private static CollectionLibrary OpenCollections(TestHost host)
    {
        host.Restart("Enter");
        host.Step();
        host.Click(Works + "PanelStart/CollectionsBtn");
        host.Step();
        host.WaitFor(() => CollectionLibrary.Instance.ScanDone);
        host.Step();
        return CollectionLibrary.Instance;
    }

    private static string LevelTitle(TestHost host) => host.Get<Text>(Works + "PanelGame/LevelTilte")!.Content;

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
