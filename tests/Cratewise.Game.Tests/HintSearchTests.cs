/*
 * Tests dead cells, frozen crates, hints and undo counts on small drawn boards and on shipped
 * levels. Drawn boards carry their expected result as 'x' or 'X' marks, which Parse replaces
 * before the board is read. For hints, an independent MoveSolver run through Optimum is the
 * yardstick: HintStepsDown makes the hinted move and compares the optimum before and after. Where
 * a position is lost, the tests go back through the history and ask Optimum again. The tests over
 * shipped levels run in parallel and collect their failures, so that one run reports them
 * together.
 */
using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Text;
using Cratewise.Testing.Shared;

namespace Cratewise.Game.Tests;

/// <summary>The help's logic without the screen: dead cells, the freeze test, the hint's move and the undos back from a lost position.</summary>
public sealed class HintSearchTests
{
    /// <summary>
    /// Despite the name, these are finite limits, set high so that a search can finish. Running out
    /// would give GaveUp, which the tests on lost positions count as a failure.
    /// </summary>
    private static readonly HintLimits Unbounded = new(50_000_000, TimeSpan.FromMinutes(5));

    /// <summary>Boards with 'x' on every floor cell expected dead (the board itself reads 'x' as floor).</summary>
    public static TheoryData<string[]> DeadCellTables => new()
    {
        new[]
        {
            "#######",
            "#xxxxx#",
            "#x $@x#",
            "#x . x#",
            "#######",
        },
        new[]
        {
            "########",
            "#.    .#",
            "#  @$  #",
            "#xxxxxx#",
            "########",
        },
        new[]
        {
            // A corridor one cell wide: a crate can only go along it, and only towards the goal at its end.
            "#######",
            "#.   x#",
            "#### ##",
            "####@##",
            "####$##",
            "####x##",
            "#######",
        },
    };

    [Theory]
    [MemberData(nameof(DeadCellTables))]
    public void DeadCellsAreTheCellsFromWhichNoPushReachesAGoal(string[] rows)
    {
        // The marks become plain floor, so the board gives DeadCrates no clue; the expected result
        // is read from the raw rows instead.
        var board = Parse(rows, ' ');
        var dead = new DeadCrates(board);
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                // Rows are written from the top down while y counts up from the bottom: with five
                // rows, y = 3 reads rows[1]. Walls are visited too and must not be reported as
                // dead cells.
                var expected = rows[board.Height - 1 - y][x] == 'x';
                Assert.True(expected == dead.IsDeadCell(x, y), $"cell {x}:{y} of\n{string.Join('\n', rows)}");
            }
        }
    }

    /// <summary>Boards with 'X' on every crate expected marked dead (the board reads 'X' as a crate off a goal).</summary>
    public static TheoryData<string, string[]> FreezeCases => new()
    {
        {
            "two crates side by side against a wall",
            ["########", "#.XX  .#", "#  ..  #", "#   @  #", "########"]
        },
        {
            "one crate against a wall, free to slide to a goal",
            ["########", "#. $  .#", "#      #", "#   @  #", "########"]
        },
        {
            "a 2x2 block in the open",
            ["########", "#.    .#", "#  XX  #", "#  XX  #", "#.  @ .#", "########"]
        },
        {
            "a 2x2 block of crates on goals",
            ["########", "#      #", "#  **  #", "#  **  #", "#   @  #", "########"]
        },
        {
            "a crate on a goal in a corner: frozen, and fine",
            ["######", "#*   #", "#  $.#", "#  @ #", "######"]
        },
        {
            "against a wall beside a crate on a goal: only the loose one",
            ["########", "#.*X  .#", "#   .  #", "#   @  #", "########"]
        },
        {
            "a crate pushed into a corner",
            ["######", "#X  .#", "#  @ #", "######"]
        },
    };

    [Theory]
    [MemberData(nameof(FreezeCases))]
    public void FrozenCratesOffAGoalAndCratesOnDeadCellsAreMarked(string name, string[] rows)
    {
        var board = Parse(rows, '$');
        var expected = new List<(int X, int Y)>();
        // SequenceEqual compares order as well, so this loop must match the order of Find: by x,
        // then by y upwards. The 2x2 block in the open gives (3,2), (3,3), (4,2), (4,3).
        for (var x = 0; x < board.Width; x++)
        {
            for (var y = 0; y < board.Height; y++)
            {
                if (rows[board.Height - 1 - y][x] == 'X')
                {
                    expected.Add((x, y));
                }
            }
        }

        Assert.True(expected.SequenceEqual(new DeadCrates(board).Find(board)), name);
    }

    [Fact]
    public void TheHintFromEveryShippedLevelsStartLiesOnAnOptimalSolution()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The upper bound is exclusive, so levels 1 to 60 are tested. Each pass builds its own
        // board and DeadCrates and shares only the thread-safe bag.
        Parallel.For(1, 61, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, index =>
        {
            var start = Shipped(index);
            var board = new BoardPlay(start);
            var problem = HintStepsDown(board, start, new DeadCrates(start));
            if (problem is not null)
            {
                failures.Add($"level {index}: {problem}");
            }
        });

        Assert.Empty(failures);
    }

    /// <summary>
    /// Positions reached by seeded random play: from a winnable one the hint's move brings the optimum down by
    /// one; from a lost one the offered undos lead to the newest winnable position of the history.
    /// </summary>
    [Fact]
    public void FromPositionsReachedByPlayTheHintStepsDownOrTheUndosLeadBackToAWinnablePosition()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var lost = 0;
        int[] levels = [1, 4, 9, 13, 18, 22, 27, 31, 36, 40, 45, 52];
        Parallel.ForEach(levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, index =>
        {
            var start = Shipped(index);
            var dead = new DeadCrates(start);
            // One generator per level with a fixed seed keeps the play repeatable however the
            // threads are scheduled. The four rounds draw from it in turn, so they differ from
            // each other.
            var random = new Random(index * 7919);
            for (var round = 0; round < 4; round++)
            {
                var board = new BoardPlay(start);
                var steps = random.Next(4, 40);
                for (var i = 0; i < steps; i++)
                {
                    var (dx, dy) = Directions.Steps[random.Next(4)];
                    board.RecordingMove();
                    board.Move(dx, dy);
                }

                // Earlier positions, oldest first, without the current one: history[^1] is one
                // undo back. With 10 entries and 3 undos, history[7] must be winnable and
                // history[8] still lost.
                var history = HintService.Positions(start, board.History);
                var answer = HintSearch.Find(board.ToBoard(), history, dead, Unbounded, CancellationToken.None);
                var optimum = Optimum(board.ToBoard());
                // The text is built now because HintStepsDown moves the board, and a failure
                // should show the position before that move.
                var where = $"level {index} round {round} after {steps} random steps:\n{board.ToBoard()}";
                if (optimum is not null)
                {
                    // A winnable position is judged by the hint that HintStepsDown requests itself
                    // under the default limits; the answer found above matters only for lost
                    // positions.
                    if (HintStepsDown(board, start, dead) is { } problem)
                    {
                        failures.Add(where + "\n" + problem);
                    }

                    continue;
                }

                // Levels run on several threads, so a plain increment could lose counts.
                Interlocked.Increment(ref lost);
                // A lost position must also come with a count: a NoSolution whose Undos is null is
                // a failure here, since the history reaches back to the level's start.
                if (answer.Kind != HintKind.NoSolution || answer.Undos is not { } undos)
                {
                    failures.Add(where + $"\nlost, but the hint said {answer}");
                    continue;
                }

                for (var i = 0; i < undos; i++)
                {
                    // The undos are made on the real board, so this checks the count against
                    // BoardPlay itself and not only against the history list.
                    Assert.True(board.Undo());
                }

                if (Optimum(board.ToBoard()) is null)
                {
                    failures.Add(where + $"\n{undos} undos do not lead to a winnable position");
                }

                // One undo fewer would still be lost: the count is the fewest.
                if (undos > 1 && Optimum(history[history.Count - undos + 1]) is not null)
                {
                    failures.Add(where + $"\n{undos - 1} undos would already have been enough");
                }
            }
        });

        Assert.Empty(failures);
        Assert.True(lost > 0, "random play never lost a position, so the undo count went untested");
    }

    [Fact]
    public void TheUndosFromALostPositionAreTheFewestThatLeadBackToAWinnableOne()
    {
        // Walk right and up, then push the crate into the top right corner: lost.
        var start = Parse(["######", "#    #", "# $ .#", "#@   #", "######"], '$');
        var board = new BoardPlay(start);
        // The player starts at (1,1) and the crate at (2,2). Five steps bring the player round to
        // (2,3); the sixth pushes the crate down to (2,1), against the bottom wall, where it can
        // no longer reach the goal at (4,2). The last three steps only walk. Undoing steps nine to
        // six takes four undos.
        foreach (var (dx, dy) in new[] { (1, 0), (1, 0), (0, 1), (0, 1), (-1, 0), (0, -1), (1, 0), (1, 0), (0, 1) })
        {
            board.RecordingMove();
            board.Move(dx, dy);
        }

        var dead = new DeadCrates(start);
        Assert.NotEmpty(dead.Find(board.ToBoard()));
        var answer = HintSearch.Find(board.ToBoard(), HintService.Positions(start, board.History), dead, Unbounded, CancellationToken.None);
        Assert.Equal(HintKind.NoSolution, answer.Kind);
        var undos = answer.Undos!.Value;
        var history = HintService.Positions(start, board.History);
        Assert.NotNull(Optimum(history[^undos]));
        // The positions newer than the one the undos lead to must all be lost, or a smaller count
        // would have done. For four undos of nine steps, these are the last three entries.
        Assert.All(history.Skip(history.Count - undos + 1), p => Assert.Null(Optimum(p)));
    }

    [Fact]
    public void ASolverThatRunsOutOfItsCapGivesUpAndNeverNamesAMove()
    {
        var start = Shipped(55);
        // Fifty is far too little for this level. The answer must then be GaveUp and not
        // NoSolution, because a search cut short proves nothing about the position.
        var tight = new HintLimits(50, TimeSpan.FromSeconds(30));
        var answer = HintSearch.Find(start, [], new DeadCrates(start), tight, CancellationToken.None);
        Assert.Equal(HintKind.GaveUp, answer.Kind);

        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // A token cancelled beforehand must give the same answer instead of an exception. The
        // limits are the default ones here, so the token is what stops the search.
        Assert.Equal(HintKind.GaveUp, HintSearch.Find(start, [], new DeadCrates(start), HintLimits.Default, cancelled.Token).Kind);
    }

    [Fact]
    public void SolutionsAreCheckedStepByStepAgainstTheBoardModel()
    {
        // One push to the right wins this board. Capital letters stand for pushes and small ones
        // for walks, so "r" fails although the direction is right; after "R" the crate stands
        // against the wall, so a second "R" cannot move.
        var start = Parse(["#####", "#@$.#", "#####"], '$');
        Assert.True(SolutionCheck.Holds(start, "R"));
        Assert.False(SolutionCheck.Holds(start, "r"), "a push written as a walk");
        Assert.False(SolutionCheck.Holds(start, "RR"), "a refused step");
        Assert.False(SolutionCheck.Holds(start, ""), "not won at the end");
        Assert.False(SolutionCheck.Holds(start, "x"), "not a move letter");
        // One step gives two positions: the start and the board after the push.
        Assert.Equal(2, SolutionCheck.Positions(start, "R")!.Count);
    }

    /// <summary>Checks that the hint for <paramref name="board"/> is a move that brings the optimum down by one; a problem or none.</summary>
    private static string? HintStepsDown(BoardPlay board, Board start, DeadCrates dead)
    {
        var before = Optimum(board.ToBoard());
        var answer = HintSearch.Find(board.ToBoard(), HintService.Positions(start, board.History), dead, HintLimits.Default, CancellationToken.None);
        // A position without a solution is reported here as well, so callers must pass a winnable
        // one. GaveUp also fails, since it names no move.
        if (answer.Kind != HintKind.Move || before is null)
        {
            return $"expected a move from a position {before} moves from the end, got {answer}";
        }

        // This changes the caller's board, which stands one move further on afterwards.
        var result = board.Move(answer.Step.Dx, answer.Step.Dy);
        if (!result.Moved || result.Pushed != answer.Pushes)
        {
            return $"the hint {answer.Step} does not do what it says ({result.Kind})";
        }

        var after = Optimum(board.ToBoard());
        // From 12 the move must lead to exactly 11. A null optimum never equals a number, so a
        // move that loses the game falls into the message as "lost".
        return after == before - 1 ? null : $"the hint {answer.Step} leads from {before} to {after?.ToString(CultureInfo.InvariantCulture) ?? "lost"}";
    }

    /// <summary>
    /// Gives the fewest moves to the end, 0 for a solved board and null for a lost one. The
    /// assertion on LimitReached is what makes null trustworthy: a search that stopped early would
    /// otherwise look like a lost position.
    /// </summary>
    private static int? Optimum(Board position)
    {
        if (position.IsSolved)
        {
            return 0;
        }

        var result = new MoveSolver(position).Solve();
        Assert.False(result.LimitReached);
        return result.Solved ? result.Moves : null;
    }

    private static Board Shipped(int index) =>
        LevelFileFormat.ReadFile(Path.Combine(Repository.LevelFolder, "level_" + index.ToString(CultureInfo.InvariantCulture) + ".json")).ToBoard();

    /// <summary>
    /// Both marks turn into the one given character: a space makes them floor for the dead cell
    /// tables, '$' makes them crates off a goal. Other characters pass through unchanged.
    /// </summary>
    private static Board Parse(string[] rows, char mark) =>
        TextLevelFormat.ParseSingle(string.Join('\n', rows.Select(r => r.Replace('x', mark).Replace('X', mark))));
}
