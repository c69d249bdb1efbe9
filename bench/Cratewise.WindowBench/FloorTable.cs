/*
 * Turns repeated floor runs into Markdown tables on the console. Print gathers one dictionary of
 * figures per run and size from Floor.Run, then writes the goal ratios, the plain facts and the
 * start figures; PrintStart gathers from Floor.RunStart and writes the start figures alone. The
 * static arrays drive the rows, and their name columns are the exact keys of those dictionaries,
 * so a figure renamed where it is measured must be renamed here too. Medians are taken across
 * runs, separately for each size.
 */
using System.Globalization;

namespace Cratewise.WindowBench;

/// <summary>Runs the floor figures at the three sizes and prints each goal's ratio as min, median and max over the runs.</summary>
internal static class FloorTable
{
    /// <summary>
    /// Used when the caller names no sizes. All three have the 9:16 shape of the 1080×1920 canvas,
    /// so Floor.ToWindow scales by 0.5, 1 and 2 with no margin at the sides.
    /// </summary>
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920), (2160, 3840)];

    /// <summary>
    /// Game and Floor are the dictionary keys whose quotient is the ratio. Goal is only printed,
    /// while Limit is what the median ratio is compared with, so the two must be changed together.
    /// A limit of NaN marks a row that is shown but not judged.
    /// </summary>
    private static readonly (string Figure, string Game, string Floor, string Goal, double Limit)[] Goals =
    [
        ("resident memory at 20 s / picture-and-sound app", "game MiB at 20 s", "picture-and-sound MiB at 20 s", "≤ 1.10×", 1.10),
        ("peak resident memory / picture-and-sound app", "game peak MiB", "picture-and-sound peak MiB", "≤ 1.10×", 1.10),
        ("resident memory at 20 s / clear-only app", "game MiB at 20 s", "clear-only MiB at 20 s", "(reference)", double.NaN),
        ("CPU per drawn frame while a move slides / picture app's frame", "game CPU ms per slide frame", "picture CPU ms per frame", "≤ 1.2×", 1.2),
        // A move now slides over several frames: its whole CPU beside one picture frame is for reference.
        ("CPU of a move and its slide, a key every 100 ms / picture app's frame", "game CPU ms per move", "picture CPU ms per frame", "(reference)", double.NaN),
        ("CPU playing a key every 100 ms / clear-only app drawing every frame", "game playing CPU %", "clear-only every frame CPU %", "≤ 0.5×", 0.5),
        ("key press to the first changed pixel of the board (median of 50) / empty app's key response", "game key to changed board pixel median ms", "empty app key to changed pixel median ms", "≤ 1.05×", 1.05),
        ("process start to the start screen taking a click (ms) / the loading screen's 7 s + 0.3 s", "game start to the start screen taking a click ms", "interactive limit ms", "≤ 1.00×", 1.0),
        ("idle CPU / clear-only app", "game idle CPU %", "clear-only idle CPU %", "≤ 0.1×", 0.1),
    ];

    /// <summary>
    /// These figures have no floor counterpart and no limit, so they are printed as measured
    /// instead of as ratios.
    /// </summary>
    private static readonly (string Figure, string Name)[] Facts =
    [
        ("frames drawn per slide (a key every 300 ms)", "game frames per slide"),
        ("share of the window drawn per slide frame (%)", "game share of the window drawn per slide frame %"),
    ];

    /// <summary>The start-up and level start figures; the two with a goal of their own first.</summary>
    internal static readonly (string Figure, string Name, string Goal, double Limit)[] StartFacts =
    [
        ("process start to the start screen taking a click (ms; clicks 40 ms apart, the first one taken)", "game start to the start screen taking a click ms", "≤ 7300", 7300),
        ("engine frames from the level file read to the board's first frame drawn", "game engine frames from the level file read to the board's first frame drawn", "≤ 2", 2),
        ("process start to the last click not taken (ms)", "game start to the last click not taken ms", "", double.NaN),
        ("process start to the first frame shown (ms)", "game start to the first frame shown ms", "", double.NaN),
        ("process start to the loading fill started (ms)", "game start to the loading fill started ms", "", double.NaN),
        ("loading fill (ms)", "game loading fill ms", "", double.NaN),
        ("loading fill end to the start panel open (ms)", "game loading fill end to the start panel open ms", "", double.NaN),
        ("engine frames from the start panel open to its button's click (2 at the soonest)", "game engine frames from the start panel open to its button's click", "", double.NaN),
        ("start panel open to its first frame drawn (ms)", "game start panel open to its first frame drawn ms", "", double.NaN),
        ("level start button click to the board on screen (ms)", "game start button click to the board on screen ms", "", double.NaN),
        ("frames drawn from that click to the board on screen", "game frames drawn from the start button click to the board on screen", "", double.NaN),
        ("level start button click to the level file read (ms)", "game start button click to the level file read ms", "", double.NaN),
        ("level file read to the board's first frame drawn (ms)", "game level file read to the board's first frame drawn ms", "", double.NaN),
    ];

    /// <summary>
    /// Needs at least one run, since the medians below index into the gathered lists. The seconds
    /// are handed to Floor.Run as the length of its sampling periods.
    /// </summary>
    public static void Print(Floor floor, int runs, double seconds, IReadOnlyList<(int Width, int Height)>? only = null)
    {
        var sizes = only ?? Sizes;
        // The size itself is the key, so a size given twice in the list throws here, before
        // anything is measured.
        var results = sizes.ToDictionary(s => s, _ => new List<Dictionary<string, double>>());
        for (var run = 0; run < runs; run++)
        {
            // Each round visits all sizes before the next begins, so a slow change in the
            // machine's state is spread over the sizes.
            foreach (var size in sizes)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"floor run {run + 1} at {size.Width}x{size.Height}"));
                results[size].Add(floor.Run(size.Width, size.Height, seconds));
            }
        }

        Console.WriteLine();
        Console.WriteLine("| Figure | Size | Cratewise (median) | Floor (median) | Ratio min / median / max | Goal | Met |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var (figure, game, floorName, goal, limit) in Goals)
        {
            foreach (var size in sizes)
            {
                var list = results[size];
                // Each ratio pairs two figures of the same run, so the median ratio can differ
                // from the quotient of the two medians printed beside it. Game figures 10, 20, 30
                // over floor figures 10, 10, 30 give ratios 1, 2, 1 with median 1, though the
                // medians are 20 and 10. A NaN figure, which Floor.KeyLatency returns when no
                // press changed a pixel, sorts before the numbers.
                var ratios = list.Select(r => r[game] / r[floorName]).Order().ToArray();
                var median = Median(ratios);
                // Only the median is judged: ratios of 1.05, 1.08 and 1.30 meet a limit of 1.10. A
                // NaN median compares false and gives "no".
                var met = double.IsNaN(limit) ? "—" : median <= limit ? "yes" : "no";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {figure} | {size.Width}×{size.Height} | {Median([.. list.Select(r => r[game]).Order()]):F1} | {Median([.. list.Select(r => r[floorName]).Order()]):F1} | {ratios[0]:F2} / {median:F2} / {ratios[^1]:F2} | {goal} | {met} |"));
            }
        }

        PrintFacts(results, sizes);
        PrintStartFacts(results, sizes);
    }

    /// <summary>Only the start-up and level start figures, <paramref name="runs"/> runs at each size.</summary>
    public static void PrintStart(Floor floor, int runs, IReadOnlyList<(int Width, int Height)>? only = null)
    {
        var sizes = only ?? Sizes;
        // These dictionaries hold the start figures only, so they can go to PrintStartFacts but
        // not to the goal or fact tables, whose lookups would throw on the absent keys.
        var results = sizes.ToDictionary(s => s, _ => new List<Dictionary<string, double>>());
        for (var run = 0; run < runs; run++)
        {
            foreach (var size in sizes)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start run {run + 1} at {size.Width}x{size.Height}"));
                results[size].Add(floor.RunStart(size.Width, size.Height));
            }
        }

        PrintStartFacts(results, sizes);
    }

    internal static void PrintStartFacts(Dictionary<(int Width, int Height), List<Dictionary<string, double>>> results, IReadOnlyList<(int Width, int Height)> sizes)
    {
        Console.WriteLine();
        Console.WriteLine("| Start-up and level start | Size | min / median / max | Goal | Met |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (figure, name, goal, limit) in StartFacts)
        {
            foreach (var size in sizes)
            {
                // A run may lack a start figure, so the row is built from the runs that have it.
                // With none at a size, that row is left out.
                var values = results[size].Where(r => r.ContainsKey(name)).Select(r => r[name]).Order().ToArray();
                if (values.Length == 0)
                {
                    continue;
                }

                // Stricter than the goal table: "yes" needs the slowest run within the limit. With
                // a limit of 7300, runs of 7100, 7200 and 7290 give "yes", while 7100, 7250 and
                // 7400 give "median only".
                var met = double.IsNaN(limit) ? "—" : values[^1] <= limit ? "yes" : Median(values) <= limit ? "median only" : "no";
                // Values are rounded for display after the judgement, so 7300.4 prints as 7300 and
                // still counts as over a limit of 7300.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {size.Width}×{size.Height} | {values[0]:F0} / {Median(values):F0} / {values[^1]:F0} | {(goal.Length == 0 ? "—" : goal)} | {met} |"));
            }
        }
    }

    private static void PrintFacts(Dictionary<(int Width, int Height), List<Dictionary<string, double>>> results, IReadOnlyList<(int Width, int Height)> sizes)
    {
        Console.WriteLine();
        Console.WriteLine("| Cratewise | Size | min / median / max |");
        Console.WriteLine("|---|---|---|");
        foreach (var (figure, name) in Facts)
        {
            foreach (var size in sizes)
            {
                // Read without a check for the key, because Floor.Run puts both facts into its
                // dictionary before it returns.
                var values = results[size].Select(r => r[name]).Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {figure} | {size.Width}×{size.Height} | {values[0]:F2} / {Median(values):F2} / {values[^1]:F2} |"));
            }
        }
    }

    /// <summary>
    /// Does not sort, so callers must pass an ascending, non-empty array. The values 1, 2, 4, 9
    /// give (2 + 4) / 2 = 3.
    /// </summary>
    private static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}
