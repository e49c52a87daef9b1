namespace Trazo.Ads.Core;

/// <summary>
/// Watches the controller's requests step by step: each waterfall's request, every network asked
/// with its position, its answer, and the end, each with the controller's time. The ad inspector
/// is one. Called on the main thread, in step order; an observer that throws is logged and does
/// not disturb the request.
/// </summary>
public interface IWaterfallObserver
{
    void OnWaterfallStep(WaterfallTrace step);
}
