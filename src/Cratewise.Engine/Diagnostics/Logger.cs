using System.Text;

namespace Cratewise.Engine.Diagnostics;

/// <summary>Fans log lines out to the console, a file and an optional capture list.</summary>
internal sealed class Logger : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<LogEntry> captured = [];
    private readonly bool writeConsole;
    private StreamWriter? file;

    public Logger(string? filePath, bool writeConsole, bool capture)
    {
        this.writeConsole = writeConsole;
        Capture = capture;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                if (File.Exists(filePath))
                {
                    File.Move(filePath, Path.ChangeExtension(filePath, ".prev.log"), overwrite: true);
                }

                file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[Error] log file {filePath} cannot be opened: {e.Message}");
            }
        }
    }

    public bool Capture { get; }

    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (gate)
        {
            return [.. captured];
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            captured.Clear();
        }
    }

    public void Write(LogLevel level, string message, long frame)
    {
        lock (gate)
        {
            if (Capture)
            {
                captured.Add(new LogEntry(level, message, frame));
            }

            var line = level switch
            {
                LogLevel.Error => "[Error] " + message,
                LogLevel.Warning => "[Warning] " + message,
                _ => "[Info] " + message,
            };
            if (writeConsole)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }

            file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
