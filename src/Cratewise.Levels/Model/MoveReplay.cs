namespace Cratewise.Levels.Model;

/// <summary>Plays a move string on a board with the game's step rule (<see cref="MoveRule"/>).</summary>
public static class MoveReplay
{
    /// <summary>
    /// Applies every letter of <paramref name="moves"/> (u d l r; capitals must be pushes, small letters walks)
    /// and returns the final board. Throws when a step is refused or a letter's case does not match what it does.
    /// </summary>
    public static Board Apply(Board board, string moves)
    {
        var grid = board.ToGrid();
        int px = board.PlayerX, py = board.PlayerY;
        for (var i = 0; i < moves.Length; i++)
        {
            var (dx, dy) = Directions.FromLetter(moves[i]);
            var isPush = char.IsUpper(moves[i]);
            var kind = MoveRule.Step(grid, ref px, ref py, dx, dy);
            if (kind != (isPush ? StepKind.Push : StepKind.Walk))
            {
                throw new InvalidOperationException($"Move {i + 1} ('{moves[i]}') is not a legal {(isPush ? "push" : "walk")}.");
            }
        }

        return Board.FromGrid(grid);
    }
}
