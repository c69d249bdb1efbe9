using System.CommandLine;
using Cratewise.LevelTool.Commands;

var root = new RootCommand("Cratewise level tool: verify, solve, generate, import and export level files and collections.")
{
    VerifyCommand.Create(),
    SolveCommand.Create(),
    GenerateCommand.Create(),
    ImportCommand.Create(),
    ExportCommand.Create(),
    CollectionCommand.Create(),
};

return root.Parse(args).Invoke();
