using System.Globalization;
using Cratewise.Levels.Files;
using Cratewise.Levels.Solving;

namespace Cratewise.Soak;

/// <summary>Move-optimal solutions of the shipped levels, solved the first time each is asked for.</summary>
public sealed class SolutionBook
{
    private readonly string folder;
    private readonly Dictionary<int, string?> solved = [];

    public SolutionBook(string folder)
    {
        this.folder = folder;
    }

    /// <summary>The solution of level <paramref name="index"/> as move letters (u, d, l, r in either case), or none.</summary>
    public string? For(int index)
    {
        if (!solved.TryGetValue(index, out var solution))
        {
            var path = Path.Combine(folder, "level_" + index.ToString(CultureInfo.InvariantCulture) + ".json");
            var result = File.Exists(path) ? new MoveSolver(LevelFileFormat.ReadFile(path).ToBoard()).Solve() : null;
            solution = result is { Solved: true } ? result.Solution : null;
            solved[index] = solution;
        }

        return solution;
    }
}
