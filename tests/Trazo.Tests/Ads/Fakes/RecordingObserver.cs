using Trazo.Ads.Core;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>Keeps every waterfall step the controller reports.</summary>
public sealed class RecordingObserver : IWaterfallObserver
{
    public List<WaterfallTrace> Steps { get; } = [];

    public void OnWaterfallStep(WaterfallTrace step) => Steps.Add(step);

    /// <summary>The steps as short lines ("Interstitial 0: Admob (0)"), for comparing whole sequences.</summary>
    public List<string> Lines => [.. Steps.Select(p => p.ToString())];
}
