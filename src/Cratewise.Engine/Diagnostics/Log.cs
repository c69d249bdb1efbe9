namespace Cratewise.Engine.Diagnostics;

/// <summary>
/// The engine log. Lines go to every attached sink: the console, the log file in the user data
/// directory and, under the test host, an in-memory capture.
/// </summary>
public static class Log
{
    /// <summary>Logs an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Logs a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Logs an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack as an error line.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, context + ": " + exception);

    /// <summary>The longest excerpt of a file's text that <see cref="Excerpt"/> gives.</summary>
    public const int ExcerptLength = 200;

    /// <summary>
    /// A short, readable piece of <paramref name="text"/> for a log line: its start, control characters shown as
    /// escapes, and when it was cut, how long the whole is. A log line never carries a whole file.
    /// </summary>
    public static string Excerpt(string text)
    {
        var builder = new System.Text.StringBuilder();
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, ExcerptLength)))
        {
            if (c is '\n' or '\r' or '\t' || !char.IsControl(c))
            {
                builder.Append(c);
            }
            else
            {
                builder.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
        }

        if (text.Length > ExcerptLength)
        {
            builder.Append(System.Globalization.CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
        }

        return builder.ToString();
    }

    private static void Write(LogLevel level, string message)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            try
            {
                Console.Error.WriteLine(Logger.Format(DateTime.Now, level, message));
            }
            catch (IOException)
            {
                // With nowhere to write, the line is dropped: the log never stops the game.
            }

            return;
        }

        runtime.Logger.Write(level, message, runtime.Time.FrameCount);
    }
}
