/*
 * Judges level files by running the cheap tests first and the two searches last. VerifyFile
 * gathers its findings in one problem list: an unreadable file, a bad name or a broken file rule
 * ends it early, while wrong bytes, size or board shape are noted and the searches still run.
 * MoveSolver and then StepChecker search the same board, and each result is held against the
 * counts stored in the file. VerifyFolder runs VerifyFile on many files at once, then compares the
 * boards of the files that passed, one after another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;

namespace Cratewise.Levels.Verification;

/// <summary>
/// Verifies level files the way the game needs them: the file rules, the exact bytes of the game's writer, the
/// screen size, and a <c>bestCount</c> that two independent searches agree is the optimum.
/// </summary>
public static partial class LevelVerifier
{
    /// <summary>
    /// Verifies one level file. <paramref name="readFile"/> reads its bytes (by default <see cref="File.ReadAllBytes(string)"/>;
    /// a caller that must not block on a pipe or read a device passes its own); both searches stop at
    /// <paramref name="maxMemoryBytes"/> (by default <see cref="SearchLimits.DefaultMemoryBytes"/>).
    /// </summary>
    public static LevelReport VerifyFile(
        string path,
        long checkerStateLimit = 60_000_000,
        CancellationToken cancellation = default,
        Func<string, byte[]>? readFile = null,
        long? maxMemoryBytes = null)
    {
        readFile ??= File.ReadAllBytes;
        var memory = maxMemoryBytes ?? SearchLimits.DefaultMemoryBytes;
        var problems = new List<string>();
        var name = Path.GetFileName(path);
        // A bad name is only noted here, so that the file's own problems can be listed with it; it
        // still keeps the searches from running, through the count test after CheckRules.
        var match = FileName().Match(name);
        if (!match.Success)
        {
            problems.Add($"The file name {name} is not level_N.json.");
        }

        byte[] bytes;
        LevelFile level;
        // Only these three kinds of exception become a problem in the report. Anything else that
        // readFile throws leaves the method.
        try
        {
            bytes = readFile(path);
            level = LevelFileFormat.Read(bytes);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            problems.Add(e.Message);
            // There is no level to take numbers from, so the zeros mean "not read", not values
            // found in the file.
            return new LevelReport(name, 0, 0, 0, 0, 0, 0, null, null, TimeSpan.Zero, TimeSpan.Zero, problems);
        }

        // For example, level_12.json holding levelIndex 3 is reported. TryParse fails on a number
        // too large for an int, such as level_99999999999.json, and that counts as a mismatch too.
        if (match.Success && (!int.TryParse(match.Groups[1].Value, CultureInfo.InvariantCulture, out var number) || number != level.LevelIndex))
        {
            problems.Add($"\"levelIndex\" is {level.LevelIndex}, the file name says {match.Groups[1].Value}.");
        }

        problems.AddRange(level.CheckRules());
        // Stops before the level becomes a board, so the steps below can count on a level that
        // keeps the file rules, and no search time goes into one that does not.
        if (problems.Count > 0)
        {
            return Report(name, level, 0, null, null, TimeSpan.Zero, TimeSpan.Zero, problems);
        }

        // Writes the parsed level again and compares it with the bytes that were read, so a file
        // with the right values but another layout is caught as well.
        if (!LevelFileFormat.Write(level).AsSpan().SequenceEqual(bytes))
        {
            problems.Add("The bytes differ from the game's writer (BOM, 2-space indent, LF, key order, no final newline).");
        }

        if (level.XAxis > LevelTarget.MaxWidth || level.YAxis > LevelTarget.MaxHeight)
        {
            problems.Add($"The board is {level.XAxis}x{level.YAxis}; the screen fits {LevelTarget.MaxWidth}x{LevelTarget.MaxHeight}.");
        }

        var board = level.ToBoard();
        // Spare goals are allowed: 2 boxes on 3 goals pass, 3 boxes on 2 goals do not.
        if (board.BoxCount == 0 || board.BoxCount > board.GoalCount)
        {
            problems.Add($"The board has {board.BoxCount} boxes and {board.GoalCount} goals.");
        }

        if (board.FindOpening() is { } open)
        {
            problems.Add($"The floor at ({open.X}, {open.Y}) is not closed in by walls.");
        }

        // One clock times both searches, so the solver's time has to be read before the restart.
        var clock = Stopwatch.StartNew();
        SolveResult solved;
        CheckResult checkedResult;
        try
        {
            // A board the solver does not support becomes a problem, and the checker is then not
            // run. An OperationCanceledException is not caught, so a cancelled run gives no
            // report.
            solved = new MoveSolver(board).Solve(new SearchLimits(SearchLimits.DefaultExpansions, memory), cancellation);
        }
        catch (NotSupportedException e)
        {
            problems.Add(e.Message);
            return Report(name, level, board.BoxCount, null, null, clock.Elapsed, TimeSpan.Zero, problems);
        }

        var solverTime = clock.Elapsed;
        clock.Restart();
        try
        {
            checkedResult = StepChecker.Check(board, checkerStateLimit, memory, cancellation);
        }
        catch (NotSupportedException e)
        {
            problems.Add(e.Message);
            return Report(name, level, board.BoxCount, solved, null, solverTime, clock.Elapsed, problems);
        }

        var checkerTime = clock.Elapsed;

        string? notProven = null;
        // Unsolved has two meanings: a search that hit a cap has decided nothing and only sets
        // notProven, while one that ended without a cap counts as proof that no solution exists.
        // The shift by 20 turns bytes into MB: 1,073,741,824 shows as 1024.
        if (!solved.Solved)
        {
            if (solved.LimitReached)
            {
                notProven = solved.MemoryLimitReached ? $"The solver reached its memory cap ({memory >> 20} MB)." : "The solver reached its state cap.";
            }
            else
            {
                problems.Add("The solver proves the level unsolvable.");
            }
        }
        else
        {
            if (solved.Moves != level.BestCount)
            {
                problems.Add($"\"bestCount\" is {level.BestCount}, the solver's optimum is {solved.Moves}.");
            }

            if (solved.Pushes != level.AI)
            {
                problems.Add($"\"AI\" is {level.AI}, the optimum's fewest pushes are {solved.Pushes}.");
            }

            // Plays the solver's moves on the board, so its claim does not rest on its own counts
            // alone. The length test ties the move string to the number compared with bestCount
            // above.
            var end = MoveReplay.Apply(board, solved.Solution);
            if (!end.IsSolved || solved.Solution.Length != solved.Moves)
            {
                problems.Add("The solver's move string does not solve the level.");
            }
        }

        // The checker is compared with the file, not with the solver, so when both match the file
        // they also agree with each other. A solver that hit its cap leaves notProven set even if
        // the checker finishes.
        if (!checkedResult.Solved)
        {
            if (checkedResult.LimitReached)
            {
                // Keeps the solver's sentence if there is one. Join treats null as empty and
                // leaves a leading space, which Trim removes.
                notProven = string.Join(' ', notProven, checkedResult.MemoryLimitReached ? $"The checker reached its memory cap ({memory >> 20} MB)." : "The checker reached its state cap.").Trim();
            }
            else
            {
                problems.Add("The checker proves the level unsolvable.");
            }
        }
        else if (checkedResult.Moves != level.BestCount || checkedResult.Pushes != level.AI)
        {
            problems.Add($"The checker finds {checkedResult.Moves} moves and {checkedResult.Pushes} pushes; the file says {level.BestCount} and {level.AI}.");
        }

        return Report(name, level, board.BoxCount, solved, checkedResult, solverTime, checkerTime, problems) with { NotProven = notProven };
    }

    /// <summary>Verifies every level_N.json of a folder, in parallel, and checks that no two are alike.</summary>
    public static IReadOnlyList<LevelReport> VerifyFolder(
        string folder,
        int parallelism,
        Action<LevelReport>? done = null,
        CancellationToken cancellation = default,
        Func<string, byte[]>? readFile = null,
        long? maxMemoryBytes = null)
    {
        readFile ??= File.ReadAllBytes;
        // Sorts by number, so level_2 comes before level_10. Names that fit the wildcard but not
        // the pattern go last and are still verified, which reports their name. The order decides
        // which of two like levels is blamed.
        var files = Directory.GetFiles(folder, "level_*.json")
            .OrderBy(f => FileName().Match(Path.GetFileName(f)) is { Success: true } m && int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToArray();
        var reports = new LevelReport[files.Length];
        // Each iteration writes only its own slot, so the array needs no lock. The done callback
        // runs on the worker threads, possibly several at once, in order of completion and before
        // the boards are compared.
        Parallel.For(
            0,
            files.Length,
            new ParallelOptions { MaxDegreeOfParallelism = parallelism, CancellationToken = cancellation },
            i =>
            {
                reports[i] = VerifyFile(files[i], cancellation: cancellation, readFile: readFile, maxMemoryBytes: maxMemoryBytes);
                done?.Invoke(reports[i]);
            });

        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < files.Length; i++)
        {
            // Failed and unproven levels are left out, so the file read again below is one that
            // was parsed before.
            if (!reports[i].Ok)
            {
                continue;
            }

            var key = BoardSymmetry.CanonicalKey(LevelFileFormat.Read(readFile(files[i])).ToBoard());
            // The first file keeps the key. If level_3, level_7 and level_9 are alike, 7 and 9
            // both fail and both name level_3. Replacing Problems loses nothing, because an Ok
            // report has none.
            if (seen.TryGetValue(key, out var other))
            {
                reports[i] = reports[i] with { Problems = [$"Alike {other} under rotation or reflection."] };
            }
            else
            {
                seen[key] = reports[i].File;
            }
        }

        return reports;
    }

    /// <summary>
    /// The counts come from the file, not from the searches, whose own results travel in solved and
    /// checkedResult.
    /// </summary>
    private static LevelReport Report(
        string name,
        LevelFile level,
        int boxes,
        SolveResult? solved,
        CheckResult? checkedResult,
        TimeSpan solverTime,
        TimeSpan checkerTime,
        List<string> problems) =>
        new(name, level.LevelIndex, level.BestCount, level.AI, level.XAxis, level.YAxis, boxes, solved, checkedResult, solverTime, checkerTime, problems);

    /// <summary>
    /// Group 1 is the level number, without leading zeros: level_7.json fits, level_07.json and
    /// level_0.json do not.
    /// </summary>
    [GeneratedRegex(@"^level_([1-9][0-9]*)\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex FileName();
}
