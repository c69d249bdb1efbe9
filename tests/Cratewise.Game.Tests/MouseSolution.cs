using Cratewise.Levels.Solving;

namespace Cratewise.Game.Tests;

/// <summary>A level's solution as the mouse gives it: for each run of pushes of one crate in one direction, the crate's cell and its cell after the run.</summary>
internal static class MouseSolution
{
    public static List<((int X, int Y) Crate, (int X, int Y) Target)> For(BoardPlay board)
    {
        var result = new MoveSolver(board.ToBoard()).Solve();
        Assert.True(result.Solved);
        var clicks = new List<((int X, int Y), (int X, int Y))>();
        var (px, py) = board.Player;
        var previous = ' ';
        foreach (var letter in result.Solution)
        {
            var (dx, dy) = char.ToLowerInvariant(letter) switch
            {
                'u' => (0, 1),
                'd' => (0, -1),
                'l' => (-1, 0),
                _ => (1, 0),
            };
            px += dx;
            py += dy;
            if (char.IsUpper(letter))
            {
                var boxTo = (px + dx, py + dy);
                if (letter == previous)
                {
                    clicks[^1] = (clicks[^1].Item1, boxTo);
                }
                else
                {
                    clicks.Add(((px, py), boxTo));
                }
            }

            previous = letter;
        }

        return clicks;
    }
}
