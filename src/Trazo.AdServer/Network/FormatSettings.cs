namespace Trazo.AdServer.Network;

/// <summary>How one network answers the ad requests of one format.</summary>
/// <param name="Fill">The share of requests that get a creative, 0 to 1.</param>
/// <param name="LatencyMs">How long the network thinks before it answers.</param>
/// <param name="Error">An error code every request gets instead, or null. "timeout" holds the request unanswered.</param>
/// <param name="ShowFailRate">The share of filled ads whose show must fail to open, 0 to 1.</param>
/// <param name="CloseDelayS">Seconds before an interstitial's close button appears.</param>
/// <param name="CountdownS">Seconds a rewarded ad counts down before it pays.</param>
internal sealed record FormatSettings(
    double Fill, int LatencyMs, string? Error, double ShowFailRate, int CloseDelayS, int CountdownS)
{
    public static readonly FormatSettings Default = new(1, 200, null, 0, 3, 5);
}
