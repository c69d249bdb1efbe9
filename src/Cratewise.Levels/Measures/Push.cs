namespace Cratewise.Levels.Measures;

/// <summary>One push: box number <see cref="Box"/> of a position moves from cell <see cref="From"/> to the next cell <see cref="To"/> in direction <see cref="Direction"/>.</summary>
internal readonly record struct Push(int Box, int From, int Direction, int To);
