namespace Cratewise.AdSdk;

/// <summary>Hands the network's answer to an ad request over to the ad object that asked for it.</summary>
internal static class AdDelivery
{
    /// <summary>
    /// Requests an ad for <paramref name="adUnitId"/>. When the answer is due and <paramref name="wanted"/> still
    /// holds, a fill goes to <paramref name="filled"/> and then <paramref name="raiseLoaded"/> is raised on
    /// <paramref name="events"/>; anything else raises <paramref name="raiseFailed"/> with the network's message.
    /// </summary>
    public static void Request(string adUnitId, EventChannel events, Func<bool> wanted, Action<AdOutcome> filled, Action raiseLoaded, Action<AdFailureEventArgs> raiseFailed)
    {
        AdService.Request(adUnitId, outcome =>
        {
            if (!wanted())
            {
                return;
            }

            if (outcome.Kind == AdOutcomeKind.Fill)
            {
                filled(outcome);
                events.Raise(raiseLoaded);
            }
            else
            {
                events.Raise(() => raiseFailed(new AdFailureEventArgs(outcome.Message)));
            }
        });
    }
}
