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

    private static void Write(LogLevel level, string message)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            Console.Error.WriteLine($"[{level}] {message}");
            return;
        }

        runtime.Logger.Write(level, message, runtime.Time.FrameCount);
    }
}
