/*
 * Gathers the subcommands under one root command, parses the arguments and returns the chosen
 * command's result as the exit code of the process.
 */
using System.CommandLine;
using Cratewise.LevelTool.Commands;

var root = new RootCommand("Cratewise level tool: verify, solve, generate, import, export, bench and measure level files and collections.")
{
    VerifyCommand.Create(),
    SolveCommand.Create(),
    GenerateCommand.Create(),
    ImportCommand.Create(),
    ExportCommand.Create(),
    CollectionCommand.Create(),
    BenchCommand.Create(),
    MeasureCommand.Create(),
    DailyCommand.Create(),
};

return root.Parse(args).Invoke();
