using Trazo.Engine.Logging;

namespace Trazo.Ads.Core;

/// <summary>
/// Starts and steps requests over a kind's <see cref="Waterfall"/>: checks the placement, resets or
/// moves on its cascade position, finds the adapter and asks it to show, and tells the
/// <see cref="WaterfallTracer"/> each step. A key without an adapter ends the request: the walk
/// does not skip to the following network. An adapter's exception reaches the caller.
/// </summary>
internal sealed class WaterfallWalker(AdapterRegistry registry, WaterfallTracer report, Func<ILog> log)
{
    /// <summary>Checks the index and resets the placement's cascade position; false (and the walk's end) for no such placement.</summary>
    public bool Begin(Waterfall w, int i)
    {
        if (!w.Exists(i, log()))
        {
            report.Ended(w.Kind, i, WaterfallEnd.NoSuchPlacement);
            return false;
        }
        w.Restart(i);
        report.Requested(w.Kind, i);
        return true;
    }

    /// <summary>Asks the placement's next network.</summary>
    public void Next(Waterfall w, int i)
    {
        var l = log();
        if (!w.Exists(i, l))
        {
            report.Ended(w.Kind, i, WaterfallEnd.NoSuchPlacement);
            return;
        }
        report.HandedOn(w.Kind, i);
        if (w.TakeNext(i, l, out var position) is not { } key)
        {
            report.Ended(w.Kind, i, WaterfallEnd.OrderExhausted);
            return;
        }
        if (registry.Find(key, l) is not { } adapter || !w.SceneAllows())
        {
            w.TraceNoAdapter(key, l);
            report.Ended(w.Kind, i, WaterfallEnd.NoAdapter, key, position);
            return;
        }
        report.Asked(w.Kind, i, adapter.red, position);
        report.DuringShow(w.Kind, i, adapter.red, () => w.Show(adapter, i, l));
    }
}
