namespace Cratewise.Fuzz.Tests;

/// <summary>Thrown by a fuzz check when a reader took in something the game cannot use or lost what a file held.</summary>
public sealed class BadStateException : Exception
{
    public BadStateException()
    {
    }

    public BadStateException(string message)
        : base(message)
    {
    }

    public BadStateException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
