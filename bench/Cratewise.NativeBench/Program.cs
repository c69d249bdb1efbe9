/*
 * Compares three variants of the same probe by having one program play two parts. Without
 * --variant it is the parent: Compare starts this assembly again through RunOne, once per variant
 * and round, turns the child's output into a dictionary with Parse and prints a table of medians.
 * With --variant it is the child: it runs one Probe and exits. The two parts share nothing but
 * text, a line starting with "result " that holds space-separated key=value pairs, so the names
 * read in Compare must match those the child prints.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Cratewise.NativeBench;

// The backend's hand-written GL calls beside the same calls through a typed binding from NuGet: the cost of
// their first use in a real window (time, assemblies loaded, methods compiled, memory) and the resident memory
// after a few seconds of frames, each variant in its own process, started in turn. Run under a display, e.g.:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Cratewise.NativeBench -- --runs 9
var runsOption = new Option<int>("--runs") { Description = "processes per variant", DefaultValueFactory = _ => 9 };
var variantOption = new Option<string?>("--variant") { Description = "run one window with delegates, typed or none and print its figures" };
var root = new RootCommand("Start-up and memory of the backend's GL calls, hand-written against a typed binding") { runsOption, variantOption };
root.SetAction(result =>
{
    if (result.GetValue(variantOption) is { } variant)
    {
        if (variant is not ("delegates" or "typed" or "none"))
        {
            Console.Error.WriteLine("--variant takes delegates, typed or none");
            return 2;
        }

        using var probe = new Probe(variant);
        probe.Run();
        return 0;
    }

    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        Console.Error.WriteLine("no display: run under xvfb-run (see the usage in Program.cs)");
        return 2;
    }

    // Zero or a negative count becomes 1, because Compare takes medians and reads the first
    // measured run of each variant, which needs non-empty lists.
    return Compare(Math.Max(1, result.GetValue(runsOption)));
});
return root.Parse(args).Invoke();

static int Compare(int runs)
{
    string[] variants = ["none", "delegates", "typed"];
    var figures = variants.ToDictionary(v => v, _ => new List<Dictionary<string, string>>());
    foreach (var variant in variants)
    {
        // One unmeasured start of each warms the disk cache.
        RunOne(variant);
    }

    for (var i = 0; i < runs; i++)
    {
        // Taking the variants in turn within a round spreads a slow drift in machine load over all
        // three.
        foreach (var variant in variants)
        {
            var line = RunOne(variant);
            Console.WriteLine(line);
            figures[variant].Add(Parse(line));
        }
    }

    string[] keys = ["load_ms", "load_jit_methods", "load_jit_ms", "load_rss_kib", "first_copy_ms", "first_copy_jit_methods", "first_copy_rss_kib", "assemblies", "allocated_kib", "first_frame_ms", "rss_end_mib", "managed_heap_kib", "jit_methods_end", "assemblies_end"];
    Console.WriteLine();
    Console.WriteLine($"medians of {runs} runs each");
    Console.WriteLine("| Figure | " + string.Join(" | ", variants) + " |");
    Console.WriteLine("|---|" + string.Concat(variants.Select(_ => "---|")));
    foreach (var key in keys)
    {
        Console.WriteLine($"| {key} | " + string.Join(" | ", variants.Select(v => Median(figures[v].Select(f => double.Parse(f[key], CultureInfo.InvariantCulture))).ToString("0.##", CultureInfo.InvariantCulture))) + " |");
    }

    foreach (var variant in variants)
    {
        // This value is text, so it stays out of the numeric keys, and only the first measured
        // run's is shown.
        Console.WriteLine($"{variant}: assemblies loaded by the first use: {figures[variant][0]["new_assemblies"]}");
    }

    return 0;
}

static string RunOne(string variant)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
    info.ArgumentList.Add(typeof(Probe).Assembly.Location);
    info.ArgumentList.Add("--variant");
    info.ArgumentList.Add(variant);
    using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
    // The output is read to its end before the wait; in the other order a child that filled the
    // pipe would block and never exit.
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    return output.Split('\n').FirstOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal))
        ?? throw new InvalidOperationException($"the {variant} window printed no figures (exit {process.ExitCode}): {output}");
}

// Skip(1) drops the word "result". The split stops at the first '=', so "a=b=c" gives "b=c" under
// "a", and a repeated key throws.
static Dictionary<string, string> Parse(string line) =>
    line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");

static double Median(IEnumerable<double> values)
{
    // Needs at least one value. Nine values give index 4; four give the mean of indexes 1 and 2.
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}
