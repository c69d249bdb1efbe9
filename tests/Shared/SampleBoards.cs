namespace Cratewise.Testing.Shared;

/// <summary>Boards more than one test project plays.</summary>
internal static class SampleBoards
{
    /// <summary>
    /// A 34×8 hall with five crates: more floor than the move-optimal search takes, long work for it where it
    /// does, and quick for the search that finds any solution.
    /// </summary>
    public static readonly string WideHall = string.Join('\n',
        new string('#', 34),
        "#" + new string(' ', 32) + "#",
        "#  @ $ ." + new string(' ', 10) + "$  ." + new string(' ', 11) + "#",
        "#    $ ." + new string(' ', 25) + "#",
        "#" + new string(' ', 20) + ". $" + new string(' ', 9) + "#",
        "#" + new string(' ', 9) + ".  $" + new string(' ', 19) + "#",
        "#" + new string(' ', 32) + "#",
        new string('#', 34));
}
