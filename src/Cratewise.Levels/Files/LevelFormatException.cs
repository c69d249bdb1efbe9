namespace Cratewise.Levels.Files;

/// <summary>Bad level input; for text input it names the line and column (both from 1).</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message)
        : base(message)
    {
    }

    public LevelFormatException(string message, int line, int column)
        : base($"Line {line}, column {column}: {message}")
    {
        Line = line;
        Column = column;
    }

    public LevelFormatException()
    {
    }

    public LevelFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public int? Line { get; }

    public int? Column { get; }
}
