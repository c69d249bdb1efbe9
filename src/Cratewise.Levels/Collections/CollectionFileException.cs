namespace Cratewise.Levels.Collections;

/// <summary>A collection file refused as a whole: not an ordinary file, too large, unreadable or holding no level.</summary>
public sealed class CollectionFileException : Exception
{
    public CollectionFileException()
    {
    }

    public CollectionFileException(string message)
        : base(message)
    {
    }

    public CollectionFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
