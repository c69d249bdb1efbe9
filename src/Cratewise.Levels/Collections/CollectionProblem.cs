namespace Cratewise.Levels.Collections;

/// <summary>A level of a collection that cannot be played, with its place in the file and the reason in English.</summary>
public sealed record CollectionProblem(int Number, string Reason) : CollectionEntry(Number);
