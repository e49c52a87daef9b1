using Trazo.Engine.Reports;
using Trazo.Engine.Timing;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// What the ad SDK stand-ins tell their network about each ad (its request and answer, impressions,
/// clicks, show failures, rewards, closes), as reports for the studio's server. Callable from any thread.
/// </summary>
public sealed class AdReporter(IReportSink sink, IWallClock clock)
{
    /// <summary>A format as the reports name it: both rewarded kinds are "rewarded".</summary>
    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded or AdFormat.RewardedInterstitial => "rewarded",
        AdFormat.AppOpen => "appopen",
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    public void Report(string network, AdFormat format, string placement, string adEvent, int? latencyMs = null, string? error = null) =>
        sink.Add(new AdReport(Engine.Reports.Report.Millis(clock.UtcNow), network.ToLowerInvariant(), FormatName(format), adEvent, placement ?? "")
        {
            LatencyMs = latencyMs,
            Error = error,
        });

    public void Report(LoadedAd ad, string adEvent, string? error = null) => Report(ad.Network, ad.Format, ad.Query.Unit, adEvent, error: error);

    /// <summary>A request's answer: a fill, or a no fill (a failure too, with its error).</summary>
    public void Answered(string network, AdFormat format, string placement, AdAnswer answer, int latencyMs) =>
        Report(network, format, placement, answer.Kind == AdAnswerKind.Fill ? AdEvents.Fill : AdEvents.NoFill, latencyMs,
            answer.Kind == AdAnswerKind.Error ? $"{answer.ErrorCode}: {answer.ErrorMessage}".TrimEnd(' ', ':') : null);
}
