/// <summary>What a solver check of the editor's grid found, with the line the editor shows for it.</summary>
internal sealed record LevelCheckResult(bool Solved, int Moves, int Pushes, string Solution, string Message);
