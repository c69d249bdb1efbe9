namespace Cratewise.AdSdk;

/// <summary>A failed load or show, with the network's message ("No fill", "Network error", ...).</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
