/*
 * Verifies the level files of a folder in parallel and prints a table of results, the difficulty
 * measures and a closing count. Run lets LevelVerifier produce the reports behind a progress
 * display, then has Measure work through those that did not fail, and prints only after both are
 * done. The reports and the measures are parallel lists joined by index, so neither may be sorted
 * or filtered alone. Exit code 0 needs at least one file and no level that failed or stayed
 * unproven; 2 means the memory option or the folder was refused.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Levels.Measures;
using Cratewise.Levels.Verification;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary><c>verify DIR</c>: every level file checked, a table of the results, exit 1 on any failure.</summary>
internal static class VerifyCommand
{
    public static Command Create()
    {
        var dir = new Argument<DirectoryInfo>("DIR") { Description = "Folder with level_N.json files." };
        var jobs = new Option<int>("--jobs", "-j")
        {
            Description = "Levels verified at once.",
            DefaultValueFactory = _ => Environment.ProcessorCount,
        };
        var memory = InputFiles.MaxMemoryOption();
        memory.Description += " The jobs share them.";
        var command = new Command("verify", "Check format, solvability and that bestCount is the optimum by solver and checker.") { dir, jobs, memory };
        // A job count below 1 is raised to 1 here, whereas the measure command refuses it.
        command.SetAction(parse => Run(parse.GetValue(dir)!, Math.Max(1, parse.GetValue(jobs)), parse.GetValue(memory)));
        return command;
    }

    private static int Run(DirectoryInfo dir, int jobs, long megabytes)
    {
        if (InputFiles.MemoryBytes(megabytes) is not { } maxMemory)
        {
            return 2;
        }

        if (!dir.Exists)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]No folder {dir.FullName}[/]");
            return 2;
        }

        if (Console.IsOutputRedirected)
        {
            // Keep the table on one line per level in logs.
            AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 150);
        }

        var clock = Stopwatch.StartNew();
        // Filled inside the progress callback, which has finished by the time Start returns.
        IReadOnlyList<LevelReport> reports = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // The count fixes both the job limit and the length of the progress bar. The
                // lambda changes the captured jobs parameter, so Measure and the closing line use
                // the lowered number as well: 8 jobs for 3 files become at most 3.
                var count = dir.GetFiles("level_*.json").Length;

                // Only jobs that can run share the memory: no more than the files and the cores.
                jobs = Math.Max(1, Math.Min(jobs, Math.Min(count, Environment.ProcessorCount)));
                var task = ctx.AddTask("Verifying", maxValue: Math.Max(count, 1));
                reports = LevelVerifier.VerifyFolder(dir.FullName, jobs, _ => task.Increment(1), readFile: InputFiles.ReadAllBytes, maxMemoryBytes: Math.Max(1L << 20, maxMemory / jobs));
            });
        // Runs after verification with the same split of memory, and its time is part of the total
        // printed at the end.
        var measures = Measure(dir, reports, jobs, maxMemory);
        var elapsed = clock.Elapsed;

        var table = new Table().Border(TableBorder.Rounded)
            .AddColumns("Level", "Moves", "Pushes", "Boxes", "Size", "Rank", "Solver states", "Checker states", "Time", "Result");
        foreach (var r in reports)
        {
            // A failure takes precedence over "not proven" in the last column. Problem texts are
            // escaped because square brackets in them would be read as markup. A solver or checker
            // without a result shows 0 states.
            table.AddRow(
                Markup.Escape(r.LevelIndex.ToString(CultureInfo.InvariantCulture)),
                r.BestCount.ToString(CultureInfo.InvariantCulture),
                r.AI.ToString(CultureInfo.InvariantCulture),
                r.Boxes.ToString(CultureInfo.InvariantCulture),
                $"{r.Width}x{r.Height}",
                r.Rank,
                (r.Solver?.Expanded ?? 0).ToString("N0", CultureInfo.InvariantCulture),
                (r.Checker?.StatesVisited ?? 0).ToString("N0", CultureInfo.InvariantCulture),
                $"{(r.SolverTime + r.CheckerTime).TotalSeconds:0.00}s",
                r.Failed ? $"[red]{Markup.Escape(string.Join(" ", r.Problems))}[/]"
                    : r.NotProven is { } why ? $"[yellow]not proven: {Markup.Escape(why)}[/]" : "[green]ok[/]");
        }

        AnsiConsole.Write(table);
        // Only solvable levels enter the summary, but once there is one, the loop below prints a
        // row for each level that has measures, solvable or not.
        var measured = measures.OfType<LevelMeasures>().Where(m => m.Solvable).ToArray();
        if (measured.Length > 0)
        {
            Console.WriteLine($"{"level",5}  {MeasureCommand.Header}");
            for (var i = 0; i < reports.Count; i++)
            {
                if (measures[i] is { } m)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reports[i].LevelIndex,5}  {MeasureCommand.Row(m)}"));
                }
            }

            Console.WriteLine("measures of " + MeasureCommand.Summary(measured));
        }

        var failed = reports.Count(r => r.Failed);
        // Failed levels are excluded, so no level is counted under both headings.
        var notProven = reports.Count(r => !r.Failed && r.NotProven is not null);
        // Shorter rank names come first; names of equal length keep the order in which they first
        // appear, as OrderBy is stable.
        var ranks = string.Join(", ", reports.GroupBy(r => r.Rank).OrderBy(g => g.Key.Length).Select(g => $"{g.Key}: {g.Count()}"));
        AnsiConsole.MarkupLineInterpolated($"{reports.Count} levels, {failed} failed, {notProven} not proven, ranks {ranks}, {elapsed.TotalSeconds:0.0}s with {jobs} jobs.");
        // Without this check an empty folder would return 0, since nothing in it failed.
        if (reports.Count == 0)
        {
            AnsiConsole.MarkupLine("[red]No level files found.[/]");
            return 1;
        }

        return failed == 0 && notProven == 0 ? 0 : 1;
    }

    /// <summary>The difficulty measures of the levels that passed, in the reports' order; null for the others.</summary>
    private static LevelMeasures?[] Measure(DirectoryInfo dir, IReadOnlyList<LevelReport> reports, int jobs, long maxMemory)
    {
        // The with expression copies the shared Full options, leaving them unchanged. Each level
        // gets ten seconds and an equal share of the memory, but at least 1 MiB.
        var options = MeasureOptions.Full with
        {
            TimeLimit = TimeSpan.FromSeconds(10),
            Limits = MeasureOptions.Full.Limits with { MaxMemoryBytes = Math.Max(1L << 20, maxMemory / jobs) },
        };
        var measures = new LevelMeasures?[reports.Count];
        Parallel.For(0, reports.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Leaves null in this slot. Levels that are merely not proven go on and are measured.
            if (reports[i].Failed)
            {
                return;
            }

            try
            {
                // The file is read again and may have changed or vanished since verification, so
                // reading errors are caught here too. Each iteration writes only its own slot,
                // which needs no lock.
                measures[i] = LevelMeter.Measure(LevelFileFormat.Read(InputFiles.ReadAllBytes(Path.Combine(dir.FullName, reports[i].File))).ToBoard(), options);
            }
            catch (Exception e) when (e is LevelFormatException or IOException or NotSupportedException)
            {
                // Verification has reported what is wrong with the file; it has no measures.
            }
        });

        return measures;
    }
}
