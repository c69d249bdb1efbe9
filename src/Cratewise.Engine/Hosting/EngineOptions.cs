namespace Cratewise.Engine.Hosting;

/// <summary>Where an engine finds its resources and data, and where it logs.</summary>
public sealed class EngineOptions
{
    /// <summary>Folders searched in order for resources ("UI/PanelGame" is "UI/PanelGame.json" under one of them).</summary>
    public IReadOnlyList<string> ResourceRoots { get; init; } = [];

    /// <summary>The read-only data shipped with the game.</summary>
    public required string PackageDataDirectory { get; init; }

    /// <summary>The player's data: progress, preferences, log file.</summary>
    public required string UserDataDirectory { get; init; }

    /// <summary>Write log lines to standard output and standard error.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Write log lines to "cratewise.log" in the user data directory.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>The log's first line, written as the log opens (the desktop game names itself and its version).</summary>
    public string? FirstLogLine { get; init; }

    /// <summary>Keep log lines in memory for inspection (the test host does).</summary>
    public bool CaptureLog { get; init; }

    /// <summary>The system's locale as a culture name ("en-GB", "zh-CN"); none: the user interface culture of the process.</summary>
    public string? Locale { get; init; }

    /// <summary>A language asked for at start (a two-letter code, e.g. from the command line), or none.</summary>
    public string? Language { get; init; }

    /// <summary>Longest real time one frame may account for, so a stall does not jump game time.</summary>
    public double MaxFrameSeconds { get; init; } = 0.25;
}
