/*
 * Builds the "daily" command, which parses a date, has DailyLevel make that day's level and prints
 * it as text, with 2 as the exit code for an unreadable date.
 */
using System.CommandLine;
using System.Diagnostics;
using Cratewise.Levels.Generation;
using Spectre.Console;

namespace Cratewise.LevelTool.Commands;

/// <summary><c>daily DATE</c>: the level of that day as the game shows it, in the plain-text collection notation.</summary>
internal static class DailyCommand
{
    public static Command Create()
    {
        var date = new Argument<string>("DATE") { Description = "The day, yyyy-MM-dd (a date in UTC)." };
        var time = new Option<bool>("--time") { Description = "Also say on standard error how long the level took to make." };
        var command = new Command("daily", "Print the level of a day: the board, its title (the date), its proven best and its solution.") { date, time };
        command.SetAction(parse => Run(parse.GetValue(date)!, parse.GetValue(time)));
        return command;
    }

    private static int Run(string text, bool time)
    {
        // Parsing decides whether the run goes on: on failure nothing is generated and standard
        // output gets just the message.
        if (!DailyLevel.TryParse(text, out var day))
        {
            AnsiConsole.MarkupLineInterpolated($"[red]{text} is not a date written yyyy-MM-dd.[/]");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var level = DailyLevel.Make(day);
        Console.Write(DailyLevel.ToText(day, level));
        // The timing line goes to standard error, so output redirected to a file holds the level
        // text alone. The format rounds to whole milliseconds: 12.6 is shown as 13.
        if (time)
        {
            Console.Error.WriteLine($"made in {clock.Elapsed.TotalMilliseconds:0} ms (seed {DailyLevel.SeedFor(day)}, attempt {level.Attempt})");
        }

        return 0;
    }
}
