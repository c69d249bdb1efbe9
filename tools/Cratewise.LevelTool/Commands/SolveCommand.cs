/*
 * Solves one level, read from a file or standard input, and prints a line of figures followed by
 * the move string. Create sends the command down one of two paths: Run uses MoveSolver and can
 * compare its result with StepChecker, while RunAny races searches for any solution and then
 * shortens it. Both check the options before they read the board. They return 0 on success, 1 when
 * no solution was found or the checker did not confirm it, and 2 for input that was refused.
 */
using System.CommandLine;
using System.Diagnostics;
using Cratewise.Levels.Files;
using Cratewise.Levels.Generation;
using Cratewise.Levels.Model;
using Cratewise.Levels.Solving;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary><c>solve FILE|-</c>: the optimum in moves and the move string; with <c>--any</c> a solution of the any-solution solver, shortened.</summary>
internal static class SolveCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A level file or plain-text level; - reads standard input." };
        var check = new Option<bool>("--check") { Description = "Also run the exhaustive checker." };
        var any = new Option<bool>("--any") { Description = "Find any solution with the solver for large levels, then shorten it." };
        var timeout = new Option<double>("--timeout") { Description = "With --any: seconds the search may take.", DefaultValueFactory = _ => 600 };
        var optimise = new Option<double>("--optimise") { Description = "With --any: seconds the found solution may be shortened for.", DefaultValueFactory = _ => 10 };
        var race = new Option<int>("--race") { Description = "With --any: searches raced in different orders, on as many threads; they share --max-memory.", DefaultValueFactory = _ => 1 };
        var memory = InputFiles.MaxMemoryOption();
        var command = new Command("solve", "Print the fewest moves and a move string (u d l r, capitals push).") { file, check, any, timeout, optimise, memory, race };
        // The option --check has no effect together with --any, and --timeout, --optimise and
        // --race have none without it.
        command.SetAction(parse => parse.GetValue(any)
            ? RunAny(parse.GetValue(file)!, parse.GetValue(timeout), parse.GetValue(optimise), parse.GetValue(memory), parse.GetValue(race))
            : Run(parse.GetValue(file)!, parse.GetValue(check), parse.GetValue(memory)));
        return command;
    }

    private static int RunAny(string file, double timeout, double optimise, long megabytes, int race)
    {
        if (InputFiles.MemoryBytes(megabytes) is not { } maxMemory)
        {
            return 2;
        }

        // The negated comparisons also refuse NaN. Zero is allowed for --optimise but not for
        // --timeout.
        if (!(timeout > 0) || !(optimise >= 0) || race < 1)
        {
            AnsiConsole.MarkupLine("[red]--timeout must be above 0 seconds, --optimise at least 0 and --race at least 1.[/]");
            return 2;
        }

        if (ReadBoard(file) is not { } board)
        {
            return 2;
        }

        var clock = Stopwatch.StartNew();
        SolveResult result;
        // The countdown starts here, just before the search. The cap of int.MaxValue milliseconds,
        // about 24.8 days, keeps a huge --timeout within what the timer accepts.
        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Min(timeout, int.MaxValue / 1000.0)));
        try
        {
            result = new AnySolver(board).SolveParallel(new SearchLimits(long.MaxValue, maxMemory), race, timer.Token);
        }
        catch (NotSupportedException e)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
            return 2;
        }

        if (!result.Solved)
        {
            // Unsolvable is claimed only when the search was neither cancelled nor stopped by a
            // limit, as an unfinished search proves nothing.
            AnsiConsole.MarkupLineInterpolated($"[red]{(result.Cancelled ? $"Gave up after {result.Expanded} states: --timeout {timeout} s." : result.LimitReached ? InputFiles.GaveUp(result, maxMemory) : $"Unsolvable after {result.Expanded} states.")}[/]");
            return 1;
        }

        // Taken before shortening, so the search and the shortening can be timed separately from
        // one clock.
        var found = clock.Elapsed;
        // Shortening has its own time budget; the --timeout token is not passed on to it.
        var shorter = SolutionOptimizer.Shorten(board, result.Solution, TimeSpan.FromSeconds(optimise), maxMemory);
        AnsiConsole.MarkupLineInterpolated($"moves {shorter.Moves}, pushes {shorter.Pushes} (found {result.Moves} moves, {result.Pushes} pushes in {found.TotalMilliseconds:0} ms, {result.Expanded} states, {result.PeakMemoryBytes >> 20} MB; shortened in {(clock.Elapsed - found).TotalMilliseconds:0} ms)");
        // Goes through Console rather than AnsiConsole, which would wrap a long move string at the
        // console's width.
        Console.WriteLine(shorter.Solution);
        return 0;
    }

    private static int Run(string file, bool check, long megabytes)
    {
        if (InputFiles.MemoryBytes(megabytes) is not { } maxMemory)
        {
            return 2;
        }

        if (ReadBoard(file) is not { } board)
        {
            return 2;
        }

        var clock = Stopwatch.StartNew();
        SolveResult result;
        try
        {
            // No timer applies on this path; the search is bounded by the default number of
            // expansions and by memory.
            result = new MoveSolver(board).Solve(new SearchLimits(SearchLimits.DefaultExpansions, maxMemory));
        }
        catch (NotSupportedException e)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
            return 2;
        }

        if (!result.Solved)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{(result.LimitReached ? InputFiles.GaveUp(result, maxMemory) : $"Unsolvable after {result.Expanded} states.")}[/]");
            return 1;
        }

        AnsiConsole.MarkupLineInterpolated($"moves {result.Moves}, pushes {result.Pushes}, rank {DifficultyRank.Of(result.Moves)}, {result.Expanded} states, {clock.Elapsed.TotalMilliseconds:0} ms");
        Console.WriteLine(result.Solution);
        if (check)
        {
            // Restarted so that the checker's line shows its own time without the solver's.
            clock.Restart();
            CheckResult c;
            try
            {
                c = StepChecker.Check(board, 60_000_000, maxMemory);
            }
            catch (NotSupportedException e)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]checker: {e.Message}[/]");
                return 2;
            }

            // A checker that gave up has confirmed nothing, so this returns 1 although the
            // solution is already printed.
            if (c.LimitReached)
            {
                AnsiConsole.MarkupLineInterpolated($"[red]checker: gave up after {c.StatesVisited} states{(c.MemoryLimitReached ? $": the search reached its memory cap of {maxMemory >> 20} MB (--max-memory)" : "")}.[/]");
                return 1;
            }

            AnsiConsole.MarkupLineInterpolated($"checker: moves {c.Moves}, pushes {c.Pushes}, {c.StatesVisited} states, {clock.Elapsed.TotalMilliseconds:0} ms");
            // Both figures must agree: 120 moves with 40 pushes against 120 with 42 gives exit
            // code 1.
            return c.Moves == result.Moves && c.Pushes == result.Pushes ? 0 : 1;
        }

        return 0;
    }

    /// <summary>The level in <paramref name="file"/>, or none with one line saying why it cannot be read.</summary>
    private static Board? ReadBoard(string file)
    {
        // The reason is printed here, so callers only need to turn null into exit code 2.
        try
        {
            return LevelInput.ReadBoard(file);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or ArgumentException)
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{e.Message}[/]");
            return null;
        }
    }
}
