/*
 * Builds the "generate" command, which takes one of two separate paths. Without --set, a folder is
 * filled with numbered level files from LevelGenerator, plus a provenance file. With --set,
 * DeepGenerator picks levels from a pool of candidates and the result is written as one collection
 * file. Both paths check their arguments before the long search begins, run it inside a progress
 * display that feeds on the generator's callback, and write nothing until the search has returned.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary>
/// <c>generate --seed N --count K --out DIR</c>: a seeded level set along the difficulty curve.
/// <c>generate --set advanced --seed N --count K --candidates C --out FILE</c>: a built-in collection of the deeper
/// generator, chosen by the difficulty measures.
/// </summary>
internal static class GenerateCommand
{
    /// <summary>
    /// Relative to the current directory; the set path refuses to run when it isn't found there.
    /// </summary>
    private const string ShippedLevels = "src/Cratewise.Game/assets/Level";

    public static Command Create()
    {
        var seed = new Option<ulong>("--seed") { Description = "Master seed.", Required = true };
        var count = new Option<int>("--count") { Description = "Number of levels.", DefaultValueFactory = _ => 60 };
        var output = new Option<DirectoryInfo>("--out") { Description = "Folder for level_N.json (with --set: the collection file).", Required = true };
        var provenance = new Option<FileInfo?>("--provenance") { Description = "Provenance file (default: DIR/levels.provenance.json)." };
        var set = new Option<string?>("--set") { Description = "Write a built-in collection instead: \"advanced\"." };
        // With other values rejected by the parser, a non-null --set can mean just this one set,
        // which is why the handler tests for null and doesn't pass the name on.
        set.AcceptOnlyFromAmong(SetFile.Advanced);
        var candidates = new Option<int>("--candidates") { Description = "With --set: candidates to choose from.", DefaultValueFactory = _ => 6000 };
        var command = new Command("generate", "Generate levels, each proven by solver and checker.") { seed, count, output, provenance, set, candidates };
        // The two modes have different default counts. An option left out still yields its default
        // of 60, marked Implicit, so the set path looks at that mark: no --count gives 40, while
        // an explicit --count 60 gives 60. In this mode --out is reread as a file path, and
        // --provenance isn't used.
        command.SetAction((parse, token) => Task.FromResult(parse.GetValue(set) is not null
            ? RunSet(parse.GetValue(seed), parse.GetResult(count) is { Implicit: false } ? parse.GetValue(count) : 40, parse.GetValue(candidates), new FileInfo(parse.GetValue(output)!.FullName), token)
            : Run(
                parse.GetValue(seed),
                parse.GetValue(count),
                parse.GetValue(output)!,
                parse.GetValue(provenance),
                token)));
        return command;
    }

    private static int RunSet(ulong seed, int count, int candidates, FileInfo output, CancellationToken token)
    {
        // The levels are chosen from the candidates, so there must be at least as many candidates
        // as levels: 40 levels from 30 candidates is refused.
        if (count < 1 || candidates < count)
        {
            AnsiConsole.MarkupLine("[red]--count must be at least 1 and --candidates at least --count.[/]");
            return 2;
        }

        if (Directory.Exists(output.FullName))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName} is a folder; it must name a file.[/]");
            return 2;
        }

        if (!Directory.Exists(ShippedLevels))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]No {ShippedLevels} here: run from the repository's root, so the set stays unlike the shipped levels.[/]");
            return 2;
        }

        // Holds one key per shipped board and goes to the generator so that the set can be kept
        // unlike them. Keys must come from the same CanonicalKey function to be comparable.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in LevelFolder.InOrder(ShippedLevels))
        {
            taken.Add(BoardSymmetry.CanonicalKey(LevelFileFormat.Read(InputFiles.ReadAllBytes(file)).ToBoard()));
        }

        var generator = new DeepGenerator(DeepTarget.Advanced);
        var clock = Stopwatch.StartNew();
        // Assigned inside the progress callback below; the empty start value is needed because the
        // compiler can't tell that the lambda runs.
        IReadOnlyList<DeepLevel> levels = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var tasks = new Dictionary<string, ProgressTask>();
                // Guards the dictionary and the task update together, so that reports arriving on
                // different threads can't add two bars for one stage.
                var gate = new Lock();
                levels = generator.GenerateSet(seed, count, candidates, taken, (stage, done, total) =>
                {
                    lock (gate)
                    {
                        // A stage gets its bar on its first report, and that report's total fixes
                        // the bar's maximum; later totals are not read.
                        if (!tasks.TryGetValue(stage, out var task))
                        {
                            tasks[stage] = task = ctx.AddTask(stage, maxValue: total);
                        }

                        task.Value = done;
                    }
                }, token);
            });

        // A short set is not written at all: 38 levels when 40 were asked for ends with 1 and
        // leaves the output file as it was.
        if (levels.Count < count)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]Only {levels.Count} of {count} levels met the target; try more --candidates.[/]");
            return 1;
        }

        foreach (var (l, i) in levels.Select((l, i) => (l, i + 1)))
        {
            var m = l.Measures;
            // Trap measures may be absent, in which case both figures print as 0. The share is a
            // fraction shown as a percentage, so 0.125 prints as 12.5 %.
            AnsiConsole.MarkupLineInterpolated(CultureInfo.InvariantCulture,
                $"{i,2}: {l.Moves,4} moves {l.Pushes,4} pushes ({(l.MovesProven ? "proven" : "best known")}), fewest pushes {m.Pushes} ({(m.PushesProven ? "exact" : "best known")}), slack {m.Slack}, hidden traps {m.Traps?.HiddenTraps ?? 0} ({m.Traps?.HiddenTrapShare ?? 0:P1}), {l.Board.BoxCount} crates {l.Board.Width}x{l.Board.Height}, score {l.Score}");
        }

        var code = TextOutput.Write(SetFile.Write(levels), output);
        AnsiConsole.MarkupLineInterpolated($"{levels.Count} levels in {clock.Elapsed.TotalMinutes:0.0} min; written to {output.FullName}");
        return code;
    }

    private static int Run(ulong seed, int count, DirectoryInfo output, FileInfo? provenance, CancellationToken token)
    {
        if (count < 1)
        {
            AnsiConsole.MarkupLine("[red]--count must be at least 1.[/]");
            return 2;
        }

        if (File.Exists(output.FullName))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName} is a file; it must be a folder.[/]");
            return 2;
        }

        // Creating a folder that already exists does nothing, so a rerun into the same folder
        // passes; files there with the same names are then replaced.
        try
        {
            output.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {output.FullName}: {e.Message}[/]");
            return 2;
        }

        var generator = new LevelGenerator();
        var clock = Stopwatch.StartNew();
        IReadOnlyList<GeneratedLevel> levels = [];
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("Generating", maxValue: count);
                levels = generator.GenerateSet(seed, count, (done, _) => task.Value = done, token);
            });

        var provenancePath = provenance?.FullName ?? Path.Combine(output.FullName, "levels.provenance.json");
        // Tracks the path being written, so the shared catch below can name the file that failed,
        // be it a level or the provenance file.
        var writing = "";
        try
        {
            // Names and stored numbers both start at 1, so levels[0] becomes level_1.json. Files
            // are written one by one: if the third fails, the first two stay on disk.
            for (var i = 0; i < levels.Count; i++)
            {
                var l = levels[i];
                writing = Path.Combine(output.FullName, $"level_{i + 1}.json");
                AtomicFile.WriteAllBytes(writing, LevelFileFormat.Write(LevelFile.FromBoard(l.Board, i + 1, l.Moves, l.Pushes)));
                AnsiConsole.MarkupLineInterpolated(
                    $"level {i + 1,2}: {l.Moves,3} moves {l.Pushes,3} pushes {l.Board.BoxCount} boxes {l.Board.Width}x{l.Board.Height} rank {DifficultyRank.Of(l.Moves),-3} attempt {l.Attempt}");
            }

            // Written last, so a failure among the level files ends the run before a provenance
            // file is written for them.
            writing = provenancePath;
            Provenance.Write(provenancePath, seed, 1, levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]--out {writing}: {e.Message}[/]");
            return 2;
        }

        AnsiConsole.MarkupLineInterpolated($"{levels.Count} levels in {clock.Elapsed.TotalSeconds:0}s; provenance in {provenancePath}");
        return 0;
    }
}
