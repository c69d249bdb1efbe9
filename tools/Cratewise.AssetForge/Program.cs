/*
 * Runs the forge from the command line: arguments are parsed first, and only an error-free parse
 * reaches the action that writes the files and lists them.
 */
using System.CommandLine;
using Cratewise.AssetForge;
using Cratewise.Tooling;

var outOption = new Option<string>("--out") { Description = "write below DIR instead, in the same layout", HelpName = "DIR" };
var root = new RootCommand("Cratewise.AssetForge: draws the game's sprites and synthesises its sounds. With no options it writes into the repository: src/Cratewise.Game/resources/, packaging/icons/ and docs/art/.")
{
    outOption,
};
root.SetAction(parse =>
{
    // Needed even with --out, because the font is read from the repository; a relative DIR
    // resolves against the working directory.
    var repository = RepositoryRoot.Find(Directory.GetCurrentDirectory());
    var output = parse.GetValue(outOption) is { } dir ? Path.GetFullPath(dir) : repository;
    var written = Forge.Run(output, Path.Combine(repository, Forge.FontPath));
    foreach (var file in written)
    {
        Console.WriteLine(file);
    }

    Console.WriteLine($"{written.Count} files written below {output}");
    return 0;
});

var parsed = root.Parse(args);
// Checked before Invoke, so a mistyped option exits with 2 and writes nothing.
if (parsed.Errors.Count > 0)
{
    Console.Error.WriteLine($"unknown option {CommandLineProblems.Offending(parsed)}; try --help");
    return 2;
}

return parsed.Invoke();
