using Trazo.Ads.Core;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The last ad requests, built live from the controller's waterfall steps. A request is found
/// again by its kind and placement: late answers of a network come after the show call returned.
/// </summary>
public sealed class AdRequestLog : IWaterfallObserver
{
    public const int MaxRequests = 40;

    private readonly List<AdRequestRecord> _requests = [];
    private int _nextNumber = 1;

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;

    /// <summary>Moves on every change, so that a view redraws only when needed.</summary>
    public int Version { get; private set; }

    public void OnWaterfallStep(WaterfallTrace step)
    {
        ArgumentNullException.ThrowIfNull(step);
        switch (step.Step)
        {
            case WaterfallStep.Requested:
                Open(step);
                break;
            case WaterfallStep.NetworkAsked:
                Find(step).Ask(step.Network ?? "?", step.Position);
                break;
            case WaterfallStep.NetworkAnswered when step.Answer is { } answer:
                if (!Find(step).Answer(step.Network, answer)) return;
                break;
            case WaterfallStep.Ended when step.End is { } end:
                // A placement that does not exist ends its request before it starts.
                var request = end == WaterfallEnd.NoSuchPlacement ? Open(step) : Find(step);
                request.End = end;
                request.EndNetwork = step.Network;
                // The start-up ad reports only its end: the network it names served.
                if (end == WaterfallEnd.Served) request.Answer(step.Network, NetworkAnswer.Served);
                break;
            default:
                return;
        }
        Version++;
    }

    public void Clear()
    {
        _requests.Clear();
        Version++;
    }

    private AdRequestRecord Open(WaterfallTrace step)
    {
        var r = new AdRequestRecord(_nextNumber++, step.Kind, step.Index, step.Time);
        _requests.Add(r);
        if (_requests.Count > MaxRequests) _requests.RemoveAt(0);
        return r;
    }

    // A step with no request of its own (an adapter handing on after its request scrolled away,
    // or before the inspector started) opens one, so that nothing the controller did is hidden.
    private AdRequestRecord Find(WaterfallTrace step)
    {
        for (var i = _requests.Count - 1; i >= 0; i--)
        {
            var r = _requests[i];
            if (r.Kind == step.Kind && r.Index == step.Index) return r;
        }
        return Open(step);
    }
}
