using System.Globalization;
using System.Text;

namespace Cratewise.Engine.Diagnostics;

/// <summary>
/// Fans log lines out to the console, a file and an optional capture list. Each line starts with the local
/// time it was written. The log never stops the game: a line the file or the console will not take (a full
/// disk, a file-size limit, a closed terminal) is dropped and counted, and the count is reported once writing works again. A log
/// file that disappears (its folder deleted while the game runs) is made again. The console and the file are
/// written by a thread of their own, in the order the lines came: a stalled disk or terminal never holds the
/// frame that logged. Should the writer fall that far behind, the lines past what it holds are dropped and
/// counted the same way.
/// </summary>
internal sealed class Logger : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly TimeSpan ReopenCheckInterval = TimeSpan.FromSeconds(1);

    /// <summary>The most lines waiting for the writer; the next ones are dropped until it catches up.</summary>
    private const int MostPending = 10_000;

    /// <summary>How long closing the log waits for a stalled writer before it lets the waiting lines go.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly Lock gate = new();
    private readonly Lock captureGate = new();
    private readonly object queueGate = new();
    private readonly Queue<(LogLevel Level, string Line, DateTime Time)> pending = new();
    private readonly Thread writer;
    private bool writerIdle = true;
    private bool closing;

    // Lines the writer could not take because it was that far behind, counted without waiting for it.
    private long behind;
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
        writer = new Thread(WriteLines) { IsBackground = true, Name = "Cratewise log" };
        writer.Start();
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

    /// <summary>How many lines the file has not taken since the last one it did (once the writer has caught up).</summary>
    internal long DroppedLines
    {
        get
        {
            Flush();
            lock (gate)
            {
                return dropped + Interlocked.Read(ref behind);
            }
        }
    }

    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (captureGate)
        {
            return [.. captured];
        }
    }

    public void Clear()
    {
        lock (captureGate)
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
        var now = DateTime.Now;
        var line = Format(now, level, message);
        if (Capture)
        {
            lock (captureGate)
            {
                captured.Add(new LogEntry(level, message, frame));
            }
        }

        if (!writeConsole && filePath is null)
        {
            return;
        }

        lock (queueGate)
        {
            if (pending.Count < MostPending && !closing)
            {
                pending.Enqueue((level, line, now));
                Monitor.PulseAll(queueGate);
                return;
            }
        }

        Interlocked.Increment(ref behind);
    }

    /// <summary>Waits until the writer has written every line logged so far, or until <paramref name="timeout"/> (default: no limit) passes.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var until = timeout is { } limit ? DateTime.UtcNow + limit : DateTime.MaxValue;
        lock (queueGate)
        {
            while (pending.Count > 0 || !writerIdle)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !writer.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(queueGate, left > TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : left);
            }
        }

        return true;
    }

    public void Dispose()
    {
        Flush(CloseWait);
        lock (queueGate)
        {
            closing = true;
            Monitor.PulseAll(queueGate);
        }

        if (writer.Join(CloseWait) && gate.TryEnter(CloseWait))
        {
            try
            {
                CloseFile();
            }
            finally
            {
                gate.Exit();
            }
        }
    }

    /// <summary>The writer's loop: each waiting line to the console and the file, in order, until the log closes.</summary>
    private void WriteLines()
    {
        while (true)
        {
            (LogLevel Level, string Line, DateTime Time) next;
            lock (queueGate)
            {
                while (pending.Count == 0)
                {
                    writerIdle = true;
                    Monitor.PulseAll(queueGate);
                    if (closing)
                    {
                        return;
                    }

                    Monitor.Wait(queueGate);
                }

                writerIdle = false;
                next = pending.Dequeue();
            }

            lock (gate)
            {
                if (Interlocked.Exchange(ref behind, 0) is > 0 and var late)
                {
                    dropped += late;
                    dropReason ??= "the log's writer fell behind";
                }

                if (writeConsole)
                {
                    WriteConsole(next.Level == LogLevel.Error ? Console.Error : Console.Out, next.Line);
                }

                WriteFile(next.Time, next.Line);
            }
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
