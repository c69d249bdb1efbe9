/*
 * Follows PanelSolution from the S key or WatchComputer to its answer, its playback or its
 * cancellation. OpenRooms puts a two-level file into the player's folder and opens its list, with
 * the first level in focus. The answer arrives from a background search, so the tests wait on
 * player.Answer instead of counting frames. CollectionSolutions holds the static settings Budget
 * and MakeSource, which must be set before the panel opens, and remembers finished answers by
 * board.
 */
using Cratewise.Engine.Input;
using Cratewise.Engine.Testing;
using Cratewise.Engine.UI;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

namespace Cratewise.Game.Tests;

/// <summary>The computer's solution of a collection level: looked for off the main thread, played when found, "gave up" when not, cancelled on leaving.</summary>
public sealed class CollectionSolutionTests
{
    private const string Works = MenuGame.Works;
    private const string Player = Works + "PanelSolution/";

    /// <summary>
    /// The first board can be solved. In the second the crate sits in a corner with walls above and
    /// to its left, so it can never be pushed and no solution exists.
    /// </summary>
    private const string Rooms = """
        #######
        #     #
        # $@$ #
        #.   .#
        #######
        Title: Two crates

        ######
        #$  .#
        #  @ #
        ######
        Title: Cornered
        """;

    [Fact]
    public void TheSolutionIsSearchedWhileThePlayerWaitsThenPlaysAndASecondWatchStartsAtOnce()
    {
        using var host = TestHost.Start();
        var list = OpenRooms(host);
        PlayFixture.PressKeys(host, Key.S);
        var player = WindowManager.Instance.Find<PanelSolution>()!;

        host.WaitFor(() => player.Answer is not null);
        Assert.Equal(SolutionKind.Optimal, player.Answer!.Kind);
        Assert.Equal(HelpTexts.OptimalSolution, host.Get<Text>(Player + "NoteText")!.Content);
        Assert.True(host.Find(Player + "Controls")!.ActiveSelf);
        var start = list.Collection!.Levels[0].Board;
        Assert.True(MoveReplay.Apply(start, player.Solution).IsSolved);
        // A separate solver run gives the reference: the solution must be as short in moves as the
        // best one, not merely reach the win.
        Assert.Equal(new MoveSolver(start).Solve().Moves, player.Solution.Length);
        // At the starting speed 0.45 seconds is time for exactly one move.
        host.AdvanceSeconds(0.45);
        Assert.Equal(1, player.Played);

        PlayFixture.PressKeys(host, Key.Escape);
        host.Step();
        Assert.Null(WindowManager.Instance.Find<PanelSolution>());
        Assert.NotNull(WindowManager.Instance.Find<PanelCollection>());

        PlayFixture.PressKeys(host, Key.S);
        var again = WindowManager.Instance.Find<PanelSolution>()!;
        // There is no wait here on purpose: the first answer was remembered, so the panel must be
        // playing at once without a search.
        Assert.False(again.Searching);
        Assert.True(again.Playing);
        Assert.Equal(player.Solution, again.Solution);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// With one expansion the solvable board runs out of budget and the search gives up. With
    /// 2,000,000 there is room to exhaust the cornered board and prove that it has no solution,
    /// which gets a different note.
    /// </summary>
    [Theory]
    [InlineData(0, 1L, HelpTexts.SolutionGaveUp)]
    [InlineData(1, 2_000_000L, HelpTexts.SolutionUnsolvable)]
    public void WithoutASolutionThePlayerSaysWhyAndPlaysNothing(int level, long expansions, string note)
    {
        using var host = TestHost.Start();
        var list = OpenRooms(host);
        // The with expression makes a changed copy, so SolutionBudget.Watching itself stays as it
        // was.
        CollectionSolutions.Budget = SolutionBudget.Watching with { MaxExpansions = expansions };
        list.Move(level, 0);
        list.Move(level, 0);
        host.Step();
        list.WatchComputer();
        var player = WindowManager.Instance.Find<PanelSolution>()!;

        host.WaitFor(() => player.Answer is not null);
        Assert.Equal(note, host.Get<Text>(Player + "NoteText")!.Content);
        Assert.False(host.Find(Player + "Controls")!.ActiveSelf);
        PlayFixture.PressKeys(host, Key.Space);
        PlayFixture.PressKeys(host, Key.Plus);
        // Neither Space nor Plus had an effect: nothing was played, the speed is still 1 and the
        // solution is empty.
        Assert.Equal((0, 1, ""), (player.Played, player.Speed, player.Solution));
        PlayFixture.PressKeys(host, Key.Backspace);
        host.Step();
        Assert.Null(WindowManager.Instance.Find<PanelSolution>());
    }

    [Fact]
    public void LeavingDuringTheSearchCancelsItAndNothingOfItArrivesLater()
    {
        using var host = TestHost.Start();
        using var seen = new ManualResetEventSlim();
        using var ended = new ManualResetEventSlim();
        OpenRooms(host);
        // A source that never finds anything and ends only when its token is cancelled, so the
        // search is certain to be running while the panel is examined. The two events report its
        // start and its end.
        CollectionSolutions.MakeSource = (_, _) => new SolutionSource([
            (_, token) =>
            {
                seen.Set();
                while (!token.IsCancellationRequested)
                {
                    Thread.Sleep(5);
                }

                ended.Set();
                return null;
            },
        ]);
        PlayFixture.PressKeys(host, Key.S);
        // Leaving before the search has begun would not test cancelling a running one. The timeout
        // turns a hang into a failure.
        Assert.True(seen.Wait(TimeSpan.FromSeconds(10)));

        // While it looks, the start position stands, the seconds count, and only the way back answers.
        var player = WindowManager.Instance.Find<PanelSolution>()!;
        Assert.True(player.Searching);
        Assert.False(host.Find(Player + "Controls")!.ActiveSelf);
        // Real time is advanced, not game time, because the waiting note counts the seconds of the
        // search.
        host.AdvanceRealSeconds(2.5);
        Assert.NotEqual(HelpTexts.SolutionSearching(0), host.Get<Text>(Player + "NoteText")!.Content);
        // Cutting the last three characters removes the changing count, so the rest of the
        // sentence can be compared.
        Assert.StartsWith(HelpTexts.SolutionSearching(0)[..^3], host.Get<Text>(Player + "NoteText")!.Content, StringComparison.Ordinal);
        PlayFixture.PressKeys(host, Key.Space);
        PlayFixture.PressKeys(host, Key.RightArrow);
        host.Click(Player + "Controls/StepBtn");
        Assert.Equal((0, "", true), (player.Played, player.Solution, player.Searching));
        host.Click(Player + "CloseBtn");
        host.Step();

        Assert.True(ended.Wait(TimeSpan.FromSeconds(10)));
        host.WaitFor(() => CollectionSolutions.Running == 0);
        // Extra frames give a late result the chance to show up before the panel and the
        // remembered answers are checked.
        host.Step(3);
        Assert.Null(WindowManager.Instance.Find<PanelSolution>());
        // A cancelled search leaves no answer behind, so a later watch would have to search again.
        Assert.Null(CollectionSolutions.Find(WindowManager.Instance.Find<PanelCollection>()!.Collection!.Levels[0].Board));
        Assert.Empty(host.Errors);
    }

    private static PanelCollection OpenRooms(TestHost host)
    {
        var folder = Path.Combine(host.UserDataDirectory, "Collections");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "rooms.txt"), Rooms);
        host.Restart("Enter");
        host.Step();
        host.Click(Works + "PanelStart/CollectionsBtn");
        host.Step();
        // ScanDone alone is not enough: the file's own collection must be complete before its
        // levels are used.
        host.WaitFor(() => CollectionLibrary.Instance.ScanDone && CollectionLibrary.Instance.Collections.Any(c => c.IsComplete && Path.GetFileName(c.File) == "rooms.txt"));
        PanelCollections.Open(CollectionLibrary.Instance.Collections.First(c => Path.GetFileName(c.File) == "rooms.txt"));
        host.Step();
        return WindowManager.Instance.Find<PanelCollection>()!;
    }
}
