namespace Trazo.Ads.Core;

/// <summary>
/// Turns what the waterfalls do into <see cref="WaterfallTrace"/> steps for the attached
/// <see cref="IWaterfallObserver"/>s. It keeps, per kind and placement, the network asked last
/// and whether its show call is still running, so that a hand-on is told apart as "from inside the
/// show call" or "later", and an ad reported shown is matched to the request that asked for it.
/// </summary>
internal sealed class WaterfallTracer(Func<int> clock, Action<string> logError)
{
    private readonly SubscriberList<IWaterfallObserver> _observers = new();
    private readonly Dictionary<(AdKind, int), string> _asked = [];
    private readonly Dictionary<(AdKind, int), int> _insideShow = [];

    public void Add(IWaterfallObserver observer) => _observers.Add(observer);

    public void Remove(IWaterfallObserver observer) => _observers.Remove(observer);

    /// <summary>A request started: an answer still awaited from an earlier one is forgotten.</summary>
    public void Requested(AdKind kind, int index)
    {
        _asked.Remove((kind, index));
        Notify(new WaterfallTrace(kind, index, WaterfallStep.Requested));
    }

    public void Ended(AdKind kind, int index, WaterfallEnd end, string? network = null, int position = -1) =>
        Notify(new WaterfallTrace(kind, index, WaterfallStep.Ended, network, End: end, Position: position));

    /// <summary>The placement's next network is wanted: the one asked last (if any) handed the request on.</summary>
    public void HandedOn(AdKind kind, int index)
    {
        if (!_asked.Remove((kind, index), out var previous)) return;
        var inside = _insideShow.GetValueOrDefault((kind, index)) > 0;
        Notify(new WaterfallTrace(kind, index, WaterfallStep.NetworkAnswered, previous, inside ? NetworkAnswer.HandedOn : NetworkAnswer.FailedLater));
    }

    public void Asked(AdKind kind, int index, string network, int position)
    {
        _asked[(kind, index)] = network;
        Notify(new WaterfallTrace(kind, index, WaterfallStep.NetworkAsked, network, Position: position));
    }

    /// <summary>Runs an adapter's show call, noting that it runs; a call that throws is reported and rethrown.</summary>
    public void DuringShow(AdKind kind, int index, string network, Action show)
    {
        _insideShow[(kind, index)] = _insideShow.GetValueOrDefault((kind, index)) + 1;
        try
        {
            show();
        }
        catch (Exception)
        {
            if (_asked.TryGetValue((kind, index), out var asked) && asked == network) _asked.Remove((kind, index));
            Notify(new WaterfallTrace(kind, index, WaterfallStep.NetworkAnswered, network, NetworkAnswer.Threw));
            throw;
        }
        finally
        {
            _insideShow[(kind, index)]--;
        }
    }

    /// <summary>A network reported its ad of this kind as shown: the requests waiting on it were served.</summary>
    public void Served(AdKind kind, string? network)
    {
        if (network is null) return;
        foreach (var (key, asked) in _asked.ToArray())
        {
            if (key.Item1 != kind || !string.Equals(asked, network, StringComparison.OrdinalIgnoreCase)) continue;
            _asked.Remove(key);
            Notify(new WaterfallTrace(kind, key.Item2, WaterfallStep.NetworkAnswered, asked, NetworkAnswer.Served));
            Notify(new WaterfallTrace(kind, key.Item2, WaterfallStep.Ended, asked, End: WaterfallEnd.Served));
        }
    }

    /// <summary>A step of the start-up ad, which has no waterfall of its own.</summary>
    public void StartupAd(WaterfallStep step, string? network = null, WaterfallEnd? end = null, int position = -1) =>
        Notify(new WaterfallTrace(AdKind.AppOpen, 0, step, network, End: end, Position: position));

    private void Notify(WaterfallTrace step)
    {
        var observers = _observers.Snapshot();
        if (observers.Length == 0) return;
        step = step with { Time = clock() };
        foreach (var o in observers)
        {
            try
            {
                o.OnWaterfallStep(step);
            }
            catch (Exception e)
            {
                logError("aaa PubliController: observador fallido: " + e.Message);
            }
        }
    }
}
