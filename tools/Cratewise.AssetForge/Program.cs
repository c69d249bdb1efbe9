using Cratewise.AssetForge;

string? outDir = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "-h" or "--help":
            Console.WriteLine("Cratewise.AssetForge: draws the game's sprites and synthesises its sounds.");
            Console.WriteLine("  (no options)  write into the repository: src/Cratewise.Game/resources/ and docs/art/");
            Console.WriteLine("  --out DIR     write below DIR instead, in the same layout");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; try --help");
            return 2;
    }
}

var root = RepositoryRoot.Find(Directory.GetCurrentDirectory());
var output = outDir is null ? root : Path.GetFullPath(outDir);
var written = Forge.Run(output, Path.Combine(root, Forge.FontPath));
foreach (var file in written)
{
    Console.WriteLine(file);
}

Console.WriteLine($"{written.Count} files written below {output}");
return 0;
