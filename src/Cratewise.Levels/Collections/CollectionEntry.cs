namespace Cratewise.Levels.Collections;

/// <summary>
/// One level of a collection file as it is read: a <see cref="CollectionLevel"/> that loads, or a
/// <see cref="CollectionProblem"/> that says why it does not. <see cref="Number"/> is the entry's 1-based place
/// among all the file's levels, problems included, so it matches the file.
/// </summary>
public abstract record CollectionEntry(int Number);
