using Cratewise.Levels.Model;
namespace Cratewise.Levels.Files;

/// <summary>One entry of a level file: a cell and its start content.</summary>
public readonly record struct LevelPoint(int X, int Y, CellType Type);
