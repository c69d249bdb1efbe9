namespace Cratewise.Engine;

/// <summary>
/// Copies of a list to go through while callbacks change the list, one of them kept for the next copy, so a
/// steady frame makes no garbage. A copy taken while another is out (a callback that starts the same walk
/// again) is a new list.
/// </summary>
internal sealed class ListSnapshot<T>
{
    private List<T>? spare = [];

    public List<T> Take(List<T> source)
    {
        var copy = spare ?? [];
        spare = null;
        copy.AddRange(source);
        return copy;
    }

    public void Return(List<T> copy)
    {
        copy.Clear();
        spare = copy;
    }
}
