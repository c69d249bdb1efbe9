namespace Cratewise.AdSdk;

/// <summary>How the simulated ad network answers requests that no test has scripted.</summary>
public enum NetworkProfile
{
    /// <summary>Fills every request after a few hundred milliseconds.</summary>
    Normal,

    /// <summary>The network cannot be reached: every load fails.</summary>
    Offline,

    /// <summary>Answers every request with "No fill".</summary>
    NoFill,

    /// <summary>Fills, after several seconds.</summary>
    Slow,

    /// <summary>Fills most requests; some fail, some find no fill, some loaded ads fail to show.</summary>
    Flaky,
}
