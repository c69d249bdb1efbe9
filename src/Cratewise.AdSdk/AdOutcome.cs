namespace Cratewise.AdSdk;

/// <summary>
/// The simulated network's answer to one request: fill, fail with a message, no fill or never answer, after a
/// latency in real seconds. A filled full-screen ad can be marked to fail when it is shown.
/// </summary>
public sealed record AdOutcome(AdOutcomeKind Kind, double Latency, string Message, bool FailsToShow = false)
{
    public const string NoFillMessage = "No fill";

    public static AdOutcome Fill(double latency = 0.3) => new(AdOutcomeKind.Fill, latency, "");

    public static AdOutcome FillThenFailToShow(string message = "Ad failed to show", double latency = 0.3) =>
        new(AdOutcomeKind.Fill, latency, message, FailsToShow: true);

    public static AdOutcome Fail(string message, double latency = 0.3) => new(AdOutcomeKind.Fail, latency, message);

    public static AdOutcome NoFill(double latency = 0.3) => new(AdOutcomeKind.NoFill, latency, NoFillMessage);

    public static AdOutcome Hang { get; } = new(AdOutcomeKind.Hang, double.PositiveInfinity, "");
}
