namespace Trazo.Ads.Core;

/// <summary>
/// One step of a request as the controller saw it; given to every <see cref="IWaterfallObserver"/>.
/// <see cref="Network"/> is set for <see cref="WaterfallStep.NetworkAsked"/> and <see cref="WaterfallStep.NetworkAnswered"/>,
/// <see cref="Answer"/> for the latter, <see cref="End"/> for <see cref="WaterfallStep.Ended"/>.
/// </summary>
public sealed record WaterfallTrace(
    AdKind Kind,
    int Index,
    WaterfallStep Step,
    string? Network = null,
    NetworkAnswer? Answer = null,
    WaterfallEnd? End = null,
    int Position = -1)
{
    /// <summary>The controller's clock (seconds since 1970) when the step happened.</summary>
    public int Time { get; init; }

    public override string ToString() => Step switch
    {
        WaterfallStep.Requested => $"{Kind} {Index}: requested",
        WaterfallStep.NetworkAsked => $"{Kind} {Index}: {Network} ({Position})",
        WaterfallStep.NetworkAnswered => $"{Kind} {Index}: {Network} -> {Answer}",
        _ => $"{Kind} {Index}: end {End}",
    };
}
