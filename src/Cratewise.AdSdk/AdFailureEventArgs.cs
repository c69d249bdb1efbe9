namespace Cratewise.AdSdk;

/// <summary>A failed load or show, with the network's message ("No fill", "Network error", ...).</summary>
public sealed class AdFailureEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
