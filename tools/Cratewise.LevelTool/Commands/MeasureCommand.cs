/*
 * Measures how hard each level of a folder, collection or single file is and prints one row per
 * level, then a summary. Create binds the options to Run, which checks the limits, loads the
 * levels as pairs of board and problem, and hands them to Print. Print measures in parallel yet
 * releases the rows in input order, then gives the solvable results to Summary. Exit code 0 means
 * every level was measured with a known solution, 1 that some were not, and 2 that the options or
 * the source were refused. The verify command reuses Header, Row and Summary for its own table.
 */
using System.CommandLine;
using System.Globalization;
using Cratewise.Levels.Collections;
using Cratewise.Levels.Files;
using Cratewise.Levels.Measures;
using Cratewise.Levels.Model;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// <c>measure SOURCE</c>: the difficulty measures of every level of a folder of level files, a collection or one
/// level file, one row per level, then the median and largest of each measure.
/// </summary>
internal static class MeasureCommand
{
    public static Command Create()
    {
        var source = new Argument<string>("SOURCE") { Description = "A folder of level_N.json files, a collection file (plain text or XML) or one level file." };
        var timeout = new Option<double>("--timeout") { Description = "Seconds each level may take.", DefaultValueFactory = _ => 30 };
        var cheap = new Option<bool>("--cheap") { Description = "Only the fewest pushes, the slack and the solvers' effort." };
        var jobs = new Option<int>("--jobs", "-j") { Description = "Levels measured at once; they share --max-memory.", DefaultValueFactory = _ => 1 };
        var memory = InputFiles.MaxMemoryOption();
        memory.Description += " The jobs share them.";
        var command = new Command("measure", "Print the difficulty measures of every level: pushes, slack, traps, freedom and the solvers' effort.")
        {
            source, timeout, cheap, jobs, memory,
        };
        command.SetAction(parse => Run(parse.GetValue(source)!, parse.GetValue(timeout), parse.GetValue(cheap), parse.GetValue(jobs), parse.GetValue(memory)));
        return command;
    }

    /// <summary>The header of <see cref="Row"/>.</summary>
    public const string Header = "pushes  assign  slack  legal  losing  hidden  hidden%  freedom  any states  move states  rank";

    /// <summary>
    /// One level's measures as columns: pushes (a '~' before a best known that is not proven), the assignment, the
    /// slack, the legal, losing and hidden pushes along the line, the hidden share, the freedom (a '~' before a
    /// sampled one), the states of the two solvers ('-' where the move-optimal one did not finish) and the rank.
    /// </summary>
    public static string Row(LevelMeasures m)
    {
        // For 57 pushes this gives "57" when proven and "~57" when not; an unsolved level gives
        // "none" if proven unsolvable and "?" if undecided.
        var pushes = !m.Solvable ? (m.ProvenUnsolvable ? "none" : "?") : (m.PushesProven ? "" : "~") + m.Pushes.ToString(CultureInfo.InvariantCulture);
        var traps = m.Traps;
        var freedom = m.Freedom is { } f ? (f.Exhaustive ? "" : "~") + f.Share.ToString("0.00", CultureInfo.InvariantCulture) : "-";
        // The widths repeat those of the titles in Header, with two spaces between columns, so a
        // change to one needs the same change to the other. A hidden share of 0.125 prints as
        // 12.5.
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{pushes,6}  {m.AssignmentPushes,6}  {(m.Solvable ? m.Slack.ToString(CultureInfo.InvariantCulture) : "-"),5}  {Count(traps?.LegalPushes),5}  {Count(traps?.LosingPushes),6}  {Count(traps?.HiddenTraps),6}  {(traps is null ? "-" : (traps.HiddenTrapShare * 100).ToString("0.0", CultureInfo.InvariantCulture)),7}  {freedom,7}  {m.Effort.AnySolverStates,10}  {(m.Effort.MoveSolverStates?.ToString(CultureInfo.InvariantCulture) ?? "-"),11}  {MeasureRank.Of(m),4}");
    }

    private static string Count(int? n) => n?.ToString(CultureInfo.InvariantCulture) ?? "-";

    private static int Run(string source, double timeout, bool cheap, int jobs, long megabytes)
    {
        if (InputFiles.MemoryBytes(megabytes) is not { } maxMemory)
        {
            return 2;
        }

        // Written as !(timeout > 0) so that NaN, for which every comparison is false, is refused
        // too.
        if (!(timeout > 0) || timeout > MeasureOptions.LongestTimeLimit.TotalSeconds || jobs < 1)
        {
            Console.WriteLine($"--timeout must be above 0 and at most {MeasureOptions.LongestTimeLimit.TotalSeconds} seconds, --jobs at least 1.");
            return 2;
        }

        IReadOnlyList<(Board? Board, string? Problem)> levels;
        try
        {
            // ReadFolder turns an unreadable file into an entry with a problem, while a collection
            // or single file that throws here ends the command with 2.
            levels = Directory.Exists(source) ? ReadFolder(source) : BenchCommand.ReadLevels(source);
        }
        catch (Exception e) when (e is LevelFormatException or CollectionFileException or IOException or ArgumentException)
        {
            Console.WriteLine(e.Message);
            return 2;
        }

        var measured = Print(levels, cheap ? MeasureMode.Cheap : MeasureMode.Full, timeout, jobs, maxMemory);
        return measured == levels.Count ? 0 : 1;
    }

    /// <summary>
    /// Measures <paramref name="levels"/> (a null board is printed with its problem) and prints a row each in order,
    /// then the summary; the number of levels measured with a known solution.
    /// </summary>
    public static int Print(IReadOnlyList<(Board? Board, string? Problem)> levels, MeasureMode mode, double timeout, int jobs, long maxMemory)
    {
        // The memory is divided by this number, so jobs that could never run must not take a
        // share: 16 jobs for 3 levels on 8 cores become 3. The outer Max keeps it at 1 for an
        // empty list, where 0 would break both the division and MaxDegreeOfParallelism.
        jobs = Math.Max(1, Math.Min(jobs, Math.Min(levels.Count, Environment.ProcessorCount)));
        var options = new MeasureOptions
        {
            Mode = mode,
            TimeLimit = TimeSpan.FromSeconds(timeout),
            Limits = MeasureOptions.Full.Limits with { MaxMemoryBytes = Math.Max(1L << 20, maxMemory / jobs) },
        };
        // A null row means "not finished yet"; the printing loop below stops at the first one.
        var rows = new string?[levels.Count];
        var results = new LevelMeasures?[levels.Count];
        var printed = 0;
        var gate = new Lock();
        Console.WriteLine($"{"level",5}  {Header}  seconds  note");
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Each iteration writes only its own slot of results, so that array needs no lock.
            var (board, problem) = levels[i];
            string row;
            if (board is null)
            {
                row = $"{i + 1,5}  refused: {problem}";
            }
            else
            {
                try
                {
                    var m = LevelMeter.Measure(board, options);
                    results[i] = m;
                    // A timeout hides the note about undecided pushes, and a level without trap
                    // data gets neither unless it timed out.
                    var note = m.TimedOut ? "time" : m.Traps is { Complete: false } ? "undecided pushes" : "";
                    row = string.Create(CultureInfo.InvariantCulture, $"{i + 1,5}  {Row(m)}  {m.Elapsed.TotalSeconds,7:0.00}  {note}");
                }
                catch (NotSupportedException e)
                {
                    // The slot in results stays null, so a refused level has a row but is not
                    // counted as measured, which makes the exit code 1.
                    row = $"{i + 1,5}  refused: {e.Message}";
                }
            }

            // Storing the row and advancing the cursor must happen under one lock, or rows could
            // be printed twice or out of order. If level 3 finishes first it waits; level 1 then
            // prints itself, and level 2 prints both 2 and 3.
            lock (gate)
            {
                rows[i] = row;
                while (printed < rows.Length && rows[printed] is { } next)
                {
                    Console.WriteLine(next);
                    printed++;
                }
            }
        });

        // OfType drops the null slots of refused levels, and the filter drops those without a
        // known solution.
        var measured = results.OfType<LevelMeasures>().Where(m => m.Solvable).ToArray();
        Console.WriteLine(Summary(measured));
        return measured.Length;
    }

    /// <summary>The median and the largest of pushes, slack, hidden-trap share and the solvers' states (the move-optimal one's where it finished).</summary>
    public static string Summary(IReadOnlyList<LevelMeasures> measured)
    {
        if (measured.Count == 0)
        {
            return "no level measured";
        }

        // Needs at least one value, since the last element is read; callers check for emptiness
        // first. The values 10, 3, 8, 5 sort to 3, 5, 8, 10 and give a median of (5 + 8) / 2 = 6.5
        // and a maximum of 10.
        static (double Median, double Max) Spread(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
            return (median, sorted[^1]);
        }

        var pushes = Spread(measured.Select(m => (double)m.Pushes));
        var slack = Spread(measured.Select(m => (double)m.Slack));
        var states = Spread(measured.Select(m => (double)m.Effort.AnySolverStates));
        // Levels without trap data are left out rather than counted as zero, which would pull the
        // median down. The move solver's states below are treated the same way.
        var withTraps = measured.Where(m => m.Traps is not null).ToArray();
        var hidden = withTraps.Length == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"median {Spread(withTraps.Select(m => m.Traps!.HiddenTrapShare * 100)).Median:0.0}%, max {Spread(withTraps.Select(m => m.Traps!.HiddenTrapShare * 100)).Max:0.0}%");
        var finished = measured.Where(m => m.Effort.MoveSolverStates is not null).ToArray();
        var moveStates = finished.Length == 0 ? "" : string.Create(
            CultureInfo.InvariantCulture,
            $"; move-solver states median {Spread(finished.Select(m => (double)m.Effort.MoveSolverStates!.Value)).Median:0}, max {Spread(finished.Select(m => (double)m.Effort.MoveSolverStates!.Value)).Max:0} ({finished.Length} finished)");
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{measured.Count} levels: pushes median {pushes.Median:0.#}, max {pushes.Max:0}; slack median {slack.Median:0.#}, max {slack.Max:0}; hidden traps {hidden}; any-solver states median {states.Median:0}, max {states.Max:0}{moveStates}");
    }

    private static List<(Board? Board, string? Problem)> ReadFolder(string folder)
    {
        var levels = new List<(Board?, string?)>();
        foreach (var file in LevelFolder.InOrder(folder))
        {
            // Caught per file, so one bad file takes up a row and the rest are still measured.
            try
            {
                levels.Add((LevelFileFormat.Read(InputFiles.ReadAllBytes(file)).ToBoard(), null));
            }
            catch (Exception e) when (e is LevelFormatException or IOException or ArgumentException)
            {
                // The file name is kept because rows are numbered by position: level_7.json read
                // third is row 3.
                levels.Add((null, $"{Path.GetFileName(file)}: {e.Message}"));
            }
        }

        return levels;
    }
}
