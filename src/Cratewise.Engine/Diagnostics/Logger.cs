using System.Globalization;
using System.Text;

namespace Cratewise.Engine.Diagnostics;

/// <summary>
/// Fans log lines out to the console, a file and an optional capture list. Each line starts with the local
/// time it was written. The log never stops the game: a line the file or the console will not take (a full
/// disk, a file-size limit, a closed terminal) is dropped and counted, and the count is reported once writing works again. A log
/// file that disappears (its folder deleted while the game runs) is made again.
/// </summary>
internal sealed class Logger : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly TimeSpan ReopenCheckInterval = TimeSpan.FromSeconds(1);
    private readonly Lock gate = new();
    private readonly List<LogEntry> captured = [];
    private readonly bool writeConsole;
    private readonly string? filePath;
    private readonly Func<string, FileMode, Stream> open;
    private Stream? file;
    private DateTime nextFileCheck;
    private long dropped;
    private string? dropReason;

    public Logger(string? filePath, bool writeConsole, bool capture)
        : this(filePath, writeConsole, capture, OpenFile)
    {
    }

    /// <summary>A logger whose file is opened through <paramref name="open"/> (path and mode).</summary>
    internal Logger(string? filePath, bool writeConsole, bool capture, Func<string, FileMode, Stream> open)
    {
        this.writeConsole = writeConsole;
        this.filePath = filePath;
        this.open = open;
        Capture = capture;
        if (filePath is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            if (File.Exists(filePath))
            {
                File.Move(filePath, Path.ChangeExtension(filePath, ".prev.log"), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole(LogLevel.Error, $"log file {filePath} cannot be kept as the previous one: {e.Message}");
        }

        try
        {
            file = open(filePath, FileMode.Create);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteConsole(LogLevel.Error, $"log file {filePath} cannot be opened: {e.Message}");
        }

        nextFileCheck = DateTime.UtcNow + ReopenCheckInterval;
    }

    public bool Capture { get; }

    /// <summary>How many lines the file has not taken since the last one it did.</summary>
    internal long DroppedLines
    {
        get
        {
            lock (gate)
            {
                return dropped;
            }
        }
    }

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

    /// <summary>The text of a line as the file and the console get it.</summary>
    internal static string Format(DateTime time, LogLevel level, string message) =>
        time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + level switch
        {
            LogLevel.Error => " [Error] ",
            LogLevel.Warning => " [Warning] ",
            _ => " [Info] ",
        } + message;

    public void Write(LogLevel level, string message, long frame)
    {
        lock (gate)
        {
            if (Capture)
            {
                captured.Add(new LogEntry(level, message, frame));
            }

            var now = DateTime.Now;
            var line = Format(now, level, message);
            if (writeConsole)
            {
                WriteConsole(level == LogLevel.Error ? Console.Error : Console.Out, line);
            }

            WriteFile(now, line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            CloseFile();
        }
    }

    private static Stream OpenFile(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0);

    private static void WriteConsole(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    private void WriteConsole(LogLevel level, string message)
    {
        if (writeConsole)
        {
            WriteConsole(Console.Error, Format(DateTime.Now, level, message));
        }
    }

    private void WriteFile(DateTime now, string line)
    {
        if (filePath is null)
        {
            return;
        }

        if (DateTime.UtcNow >= nextFileCheck)
        {
            nextFileCheck = DateTime.UtcNow + ReopenCheckInterval;
            ReopenIfGone();
        }

        if (file is null)
        {
            Drop("the log file is not open");
            return;
        }

        if (dropped > 0)
        {
            var count = dropped;
            var note = Format(now, LogLevel.Warning, string.Create(CultureInfo.InvariantCulture, $"{count} log lines could not be written to {filePath} ({dropReason}) and are lost"));
            if (!TryWrite(note))
            {
                return;
            }

            dropped = 0;
            dropReason = null;
        }

        TryWrite(line);
    }

    private bool TryWrite(string line)
    {
        try
        {
            file!.Write(Utf8.GetBytes(line + "\n"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException or ArgumentOutOfRangeException)
        {
            Drop(e.Message);
            return false;
        }
    }

    private void Drop(string reason)
    {
        dropped++;
        dropReason ??= reason;
    }

    /// <summary>Opens the log file again (appending) when it was never opened or no longer exists at its path.</summary>
    private void ReopenIfGone()
    {
        if (file is not null && File.Exists(filePath))
        {
            return;
        }

        CloseFile();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            file = open(filePath!, FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dropReason ??= e.Message;
        }
    }

    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        file = null;
    }
}
