/*
 * Solves each level of a file within a time and memory budget and prints a table that follows file
 * order, however the parallel jobs finish. Create declares the options and hands their parsed
 * values to Run, which checks them, loads the levels through ReadLevels and runs SolveOne on each
 * playable board. Row formats each outcome, and the workers share the arrays of results and a lock
 * that guards the printing. The summary, the optional measures and the solutions file come after
 * the last level is done.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Files;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Cratewise.Levels.Collections;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// <c>bench FILE</c>: the any-solution solver on every level of a collection, one row per level (solved or why
/// not, moves, pushes, seconds, states, peak memory of the search's tables) and a last line <c>solved X of Y</c>.
/// </summary>
internal static class BenchCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A collection file (plain text or XML), or one level file." };
        var timeout = new Option<double>("--timeout") { Description = "Seconds each level may take.", DefaultValueFactory = _ => 60 };
        var jobs = new Option<int>("--jobs", "-j") { Description = "Levels solved at once; they share --max-memory.", DefaultValueFactory = _ => 1 };
        var solutions = new Option<FileInfo?>("--solutions") { Description = "Write each solution as a line 'N moves' (N the level's number in the file, 1 first)." };
        var race = new Option<int>("--race") { Description = "Searches raced on each level in different orders, on as many threads; the first solution wins and they share the level's memory.", DefaultValueFactory = _ => 1 };
        var optimise = new Option<double>("--optimise") { Description = "Seconds each found solution may be shortened for.", DefaultValueFactory = _ => 0 };
        var measures = new Option<bool>("--measures") { Description = "Then print the difficulty measures of every level, as measure does." };
        var memory = InputFiles.MaxMemoryOption();
        memory.Description += " The jobs share them.";
        var command = new Command("bench", "Solve every level of a collection with the any-solution solver and print the figures.")
        {
            file, timeout, jobs, memory, solutions, optimise, race, measures,
        };
        command.SetAction(parse => Run(
            parse.GetValue(file)!,
            parse.GetValue(timeout),
            parse.GetValue(jobs),
            parse.GetValue(memory),
            parse.GetValue(solutions),
            parse.GetValue(optimise),
            parse.GetValue(race),
            parse.GetValue(measures)));
        return command;
    }

    /// <summary>
    /// Returns 0 when every level was solved, 1 when at least one was not, and 2 when an argument
    /// is refused, the levels cannot be read or the solutions file cannot be written.
    /// </summary>
    private static int Run(string file, double timeout, int jobs, long megabytes, FileInfo? solutionsFile, double optimise, int race, bool measures)
    {
        if (InputFiles.MemoryBytes(megabytes) is not { } maxMemory)
        {
            return 2;
        }

        // The negated comparisons also refuse NaN, for which both timeout > 0 and optimise >= 0
        // are false.
        if (!(timeout > 0) || !(optimise >= 0) || jobs < 1 || race < 1)
        {
            Console.WriteLine("--timeout must be above 0 seconds, --optimise at least 0, --jobs and --race at least 1.");
            return 2;
        }

        // Checked up front because the file is written only after all the solving, when a long run
        // would already have been spent.
        if (solutionsFile is not null && Directory.Exists(solutionsFile.FullName))
        {
            Console.WriteLine($"--solutions {solutionsFile.FullName} is a folder; it must name a file.");
            return 2;
        }

        IReadOnlyList<(Board? Board, string? Problem)> levels;
        try
        {
            levels = ReadLevels(file);
        }
        catch (Exception e) when (e is LevelFormatException or CollectionFileException or IOException or ArgumentException)
        {
            Console.WriteLine(e.Message);
            return 2;
        }

        // Jobs are cut to the number of levels and processors before the memory is divided, so no
        // share goes to a job that would never run. With 3 levels, --jobs 8 becomes at most 3.
        jobs = Math.Min(jobs, Math.Min(levels.Count, Environment.ProcessorCount));
        // Each job gets an equal share but at least 1 MiB: 4096 MiB over 4 jobs is 1024 MiB each.
        var perJob = Math.Max(1L << 20, maxMemory / Math.Max(jobs, 1));
        // A row stays null until its level is finished, and printed is the index of the next row
        // to show. Both are touched by the workers only under gate.
        var rows = new string?[levels.Count];
        var results = new SolveResult?[levels.Count];
        var seconds = new double[levels.Count];
        var printed = 0;
        var gate = new Lock();
        Console.WriteLine($"{"level",5}  {"result",-28} {"moves",7} {"pushes",7} {"seconds",8} {"states",12} {"peak MB",8}");
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (board, problem) = levels[i];
            // A level that could not be read as playable skips the solver and takes an unsolvable
            // result with zero time. It still gets a row, counts as not solved and enters the
            // timing figures as 0 seconds.
            var (result, elapsed, refused) = board is null ? (SolveResult.Unsolvable(0, true), TimeSpan.Zero, problem) : SolveOne(board, timeout, perJob, optimise, race);
            // No lock is needed here, since each index is written by one iteration only and read
            // after the loop ends.
            results[i] = result;
            seconds[i] = elapsed.TotalSeconds;
            lock (gate)
            {
                rows[i] = Row(i + 1, result, elapsed, refused);
                // Prints the unbroken run of finished rows. If level 3 ends before level 2, its
                // row waits, and the worker that finishes level 2 prints both.
                while (printed < rows.Length && rows[printed] is { } row)
                {
                    Console.WriteLine(row);
                    printed++;
                }
            }
        });

        var solved = results.Count(r => r is { Solved: true });
        var times = seconds.Order().ToArray();
        if (times.Length > 0)
        {
            // Index Length / 2 takes the upper of the two middle values when the count is even, so
            // 4 levels use the third. Times and states are sorted separately, so their medians can
            // come from different levels.
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"seconds min {times[0]:0.00}, median {times[times.Length / 2]:0.00}, max {times[^1]:0.00}; states median {results.Select(r => r?.Expanded ?? 0).Order().ElementAt(times.Length / 2)}; peak MB max {results.Max(r => r?.PeakMemoryBytes ?? 0) / 1048576.0:0.0}"));
        }

        Console.WriteLine($"solved {solved} of {levels.Count}");
        if (measures)
        {
            Console.WriteLine();
            // Receives the reduced job count but the whole memory budget, not the share per job.
            MeasureCommand.Print(levels, Cratewise.Levels.Measures.MeasureMode.Full, timeout, jobs, maxMemory);
        }

        if (solutionsFile is not null)
        {
            var text = new StringBuilder();
            for (var i = 0; i < results.Length; i++)
            {
                // Unsolved levels get no line, so the numbers can have gaps: with level 2 of 3
                // unsolved, the lines start with 1 and 3. The moves are the shortened ones if
                // --optimise improved them.
                if (results[i] is { Solved: true } r)
                {
                    text.Append(CultureInfo.InvariantCulture, $"{i + 1} {r.Solution}\n");
                }
            }

            try
            {
                AtomicFile.WriteAllText(solutionsFile.FullName, text.ToString(), byteOrderMark: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Console.WriteLine($"--solutions {solutionsFile.FullName}: {e.Message}");
                return 2;
            }
        }

        return solved == levels.Count ? 0 : 1;
    }

    /// <summary>
    /// The levels of <paramref name="file"/> in file order: a level file by its content, else every entry of a
    /// collection as the game reads it, a level that cannot be played as its problem.
    /// </summary>
    internal static IReadOnlyList<(Board? Board, string? Problem)> ReadLevels(string file)
    {
        var bytes = InputFiles.ReadAllBytes(file);
        // The decoded text serves only to look at the first character. The byte order mark goes
        // first because TrimStart without arguments does not remove it, and it would hide the
        // brace; the readers below get the raw bytes.
        var text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        if (text.TrimStart().StartsWith('{'))
        {
            return [(LevelFileFormat.Read(bytes).ToBoard(), null)];
        }

        var collection = CollectionReader.Read(bytes, file);
        // Playable levels and problems come as two lists, so they are merged and sorted by number
        // to restore file order. Run numbers its rows by position in this list, which makes the
        // order matter.
        return [.. collection.Levels.Select(l => (l.Number, (Board?)l.Board, (string?)null))
            .Concat(collection.Problems.Select(p => (p.Number, (Board?)null, (string?)p.Reason)))
            .OrderBy(e => e.Number)
            .Select(e => (e.Item2, e.Item3))];
    }

    private static (SolveResult Result, TimeSpan Elapsed, string? Refused) SolveOne(Board board, double timeout, long maxMemory, double optimise, int race)
    {
        // Started before the solver is built, so its setup counts towards the reported seconds.
        var clock = Stopwatch.StartNew();
        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(timeout));
        SolveResult result;
        try
        {
            // With the state limit at long.MaxValue, time and memory are the limits that matter in
            // practice.
            result = new AnySolver(board).SolveParallel(new SearchLimits(long.MaxValue, maxMemory), race, timer.Token);
        }
        catch (NotSupportedException e)
        {
            return (SolveResult.Unsolvable(0, true), clock.Elapsed, e.Message);
        }

        // Read before shortening, so the seconds column shows the search alone. With --timeout 60
        // and --optimise 10 a level may take about 70 seconds while its row shows at most about
        // 60.
        var elapsed = clock.Elapsed;
        if (result.Solved && optimise > 0)
        {
            var shorter = SolutionOptimizer.Shorten(board, result.Solution, TimeSpan.FromSeconds(optimise), maxMemory);
            // Only the solution and its counts are replaced; states and peak memory still describe
            // the search.
            result = result with { Solution = shorter.Solution, Moves = shorter.Moves, Pushes = shorter.Pushes };
        }

        return (result, elapsed, null);
    }

    private static string Row(int number, SolveResult r, TimeSpan elapsed, string? refused)
    {
        // The order decides the wording. A refused level also carries an unsolvable result, so
        // refusal is tested first, and "unsolvable" is left for a search that ended without any
        // limit or cancellation.
        var what = refused is not null ? "refused: " + refused
            : r.Solved ? "solved"
            : r.MemoryLimitReached ? "gave up: memory cap"
            : r.Cancelled ? "gave up: time"
            : r.LimitReached ? "gave up: states"
            : "unsolvable";
        // The widths repeat those of the header in Run and must change with them. They pad but do
        // not cut, so a long refusal pushes its later columns to the right.
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{number,5}  {what,-28} {(r.Solved ? r.Moves : 0),7} {(r.Solved ? r.Pushes : 0),7} {elapsed.TotalSeconds,8:0.00} {r.Expanded,12} {r.PeakMemoryBytes / 1048576.0,8:0.0}");
    }
}
