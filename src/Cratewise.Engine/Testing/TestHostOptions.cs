namespace Cratewise.Engine.Testing;

/// <summary>How a <see cref="TestHost"/> sets up its engine.</summary>
public sealed class TestHostOptions
{
    /// <summary>Resource folders; by default the "resources" folder beside the test assembly.</summary>
    public IReadOnlyList<string>? ResourceRoots { get; init; }

    /// <summary>Package data to copy into a temporary folder; by default the "assets" folder beside the test assembly.</summary>
    public string? PackageDataSource { get; init; }

    /// <summary>A user data folder to reuse (to look at what an earlier run left); by default a fresh temporary one.</summary>
    public string? UserDataDirectory { get; init; }

    /// <summary>Scene loaded before the first frame, if any.</summary>
    public string? Scene { get; init; }

    /// <summary>Whether the renderer keeps each frame's draw calls for <see cref="TestHost.Draw"/>; off to measure a frame's own allocations.</summary>
    public bool RecordDrawCalls { get; init; } = true;

    /// <summary>The system locale the engine reports; Chinese unless a test asks otherwise.</summary>
    public string Locale { get; init; } = "zh-CN";

    /// <summary>A language asked for at start, as the command line's --lang does; none by default.</summary>
    public string? Language { get; init; }

    /// <summary>Real seconds per stepped frame.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
}
