namespace Cratewise.Engine.Diagnostics;

/// <summary>One captured log line.</summary>
public sealed record LogEntry(LogLevel Level, string Message, long Frame);
