namespace Cratewise.Levels.Solving;

/// <summary>Which of its two queues the any-solution solver takes its next state from.</summary>
internal enum SearchOrder
{
    /// <summary>Each queue in turn.</summary>
    Alternating,

    /// <summary>Always the least bound first.</summary>
    Greedy,

    /// <summary>Always the least pushes made plus bound first.</summary>
    Wide,
}
