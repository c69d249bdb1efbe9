namespace Cratewise.AdSdk;

/// <summary>One ad request: the keywords that target it. Each load takes a request of its own.</summary>
public sealed class AdQuery
{
    /// <summary>The keyword the samples target with.</summary>
    public const string SampleKeyword = "cratewise-sample";

    public AdQuery(params IEnumerable<string> keywords)
    {
        Keywords = [.. keywords];
    }

    public IReadOnlyList<string> Keywords { get; }
}
