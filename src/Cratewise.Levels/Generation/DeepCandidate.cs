using Cratewise.Levels.Measures;
using Cratewise.Levels.Model;

namespace Cratewise.Levels.Generation;

/// <summary>
/// One candidate of the deeper generator: its board, the shortest solution found for it with its moves and
/// pushes, its measures, and the seed and number that made it.
/// </summary>
public sealed record DeepCandidate(Board Board, string Solution, int Moves, int Pushes, LevelMeasures Measures, ulong Seed, int Index)
{
    /// <summary>The measure-based score that orders a set from easier to harder.</summary>
    public int Score => MeasureRank.Score(Measures);
}
