using System.CommandLine;
using System.Diagnostics;
using Cratewise.Engine.Storage;
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary><c>generate --seed N --count K --out DIR</c>: a seeded level set along the difficulty curve.</summary>
internal static class GenerateCommand
{
    public static Command Create()
    {
        var seed = new Option<ulong>("--seed") { Description = "Master seed.", Required = true };
        var count = new Option<int>("--count") { Description = "Number of levels.", DefaultValueFactory = _ => 60 };
        var output = new Option<DirectoryInfo>("--out") { Description = "Folder for level_N.json.", Required = true };
        var provenance = new Option<FileInfo?>("--provenance") { Description = "Provenance file (default: DIR/levels.provenance.json)." };
        var command = new Command("generate", "Generate levels, each proven by solver and checker.") { seed, count, output, provenance };
        command.SetAction((parse, token) => Task.FromResult(Run(
            parse.GetValue(seed),
            parse.GetValue(count),
            parse.GetValue(output)!,
            parse.GetValue(provenance),
            token)));
        return command;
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
        var writing = "";
        try
        {
            for (var i = 0; i < levels.Count; i++)
            {
                var l = levels[i];
                writing = Path.Combine(output.FullName, $"level_{i + 1}.json");
                AtomicFile.WriteAllBytes(writing, LevelFileFormat.Write(LevelFile.FromBoard(l.Board, i + 1, l.Moves, l.Pushes)));
                AnsiConsole.MarkupLineInterpolated(
                    $"level {i + 1,2}: {l.Moves,3} moves {l.Pushes,3} pushes {l.Board.BoxCount} boxes {l.Board.Width}x{l.Board.Height} rank {DifficultyRank.Of(l.Moves),-3} attempt {l.Attempt}");
            }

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
