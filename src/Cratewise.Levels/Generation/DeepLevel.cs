using Cratewise.Levels.Measures;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Generation;

/// <summary>
/// A level the deeper generator kept: its board, its best solution with the moves and pushes of it, whether
/// <see cref="Solving.MoveSolver"/> proved that move count the fewest (else it is the best known), its measures,
/// and the seed and candidate number that made it.
/// </summary>
public sealed record DeepLevel(Board Board, string Solution, int Moves, int Pushes, bool MovesProven, LevelMeasures Measures, ulong Seed, int Index)
{
    public int Score => MeasureRank.Score(Measures);
}
