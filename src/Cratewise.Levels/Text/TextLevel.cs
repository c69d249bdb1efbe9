using Cratewise.Levels.Model;

namespace Cratewise.Levels.Text;

/// <summary>One level read from the plain-text format: its title (if it had one), the board, and its first line.</summary>
public sealed record TextLevel(string? Title, Board Board, int Line);
