using System.Runtime.CompilerServices;
using Trazo.Ads.Core;
using Trazo.Engine.Reports;
using Trazo.Engine.Timing;

namespace Trazo.Reports;

/// <summary>
/// Turns the mediation controller's request steps into one <see cref="WaterfallReport"/> per walk
/// of a placement's network order: each network asked, its answer and the milliseconds it took,
/// the step that served. Answers: a network that served is "filled", one that had nothing ready and
/// handed the request on at once "nofill", one that handed it on later (its load or show failed)
/// or whose show call threw "error", and one still unanswered when the walk ended or was started
/// again "timeout". Requests refused before any network was asked (pacing, a placement that does
/// not exist) and the start-up ad, which is not a placement's waterfall, are not walks.
/// Called on the main thread; the report is only handed to the sink.
/// </summary>
public sealed class WaterfallReporter : IWaterfallObserver
{
    private static readonly ConditionalWeakTable<PubliController, WaterfallReporter> Attached = new();

    private readonly Dictionary<(AdKind, int), Walk> _walks = [];
    private readonly IReportSink _sink;
    private readonly IWallClock _clock;

    public WaterfallReporter(IReportSink sink, IWallClock clock)
    {
        _sink = sink;
        _clock = clock;
    }

    /// <summary>Watches the controller's walks once, however often its scene is built; without a sink nothing is watched.</summary>
    public static PubliController Attach(PubliController controller, IReportSink? sink, IWallClock clock)
    {
        if (sink is not null && !Attached.TryGetValue(controller, out _))
        {
            var reporter = new WaterfallReporter(sink, clock);
            Attached.Add(controller, reporter);
            controller.AddObserver(reporter);
        }
        return controller;
    }

    public static string? FormatOf(AdKind tipo) => tipo switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => null,
    };

    public void OnWaterfallStep(WaterfallTrace step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (FormatOf(step.Kind) is not { } format) return;
        var key = (step.Kind, step.Index);
        var now = Report.Millis(_clock.UtcNow);
        switch (step.Step)
        {
            case WaterfallStep.Requested:
                // A request started again ends the walk it replaces.
                if (_walks.Remove(key, out var replaced)) Emit(replaced, format, step.Index, now);
                _walks[key] = new Walk(now);
                break;
            case WaterfallStep.NetworkAsked:
                if (!_walks.TryGetValue(key, out var walk)) _walks[key] = walk = new Walk(now);
                walk.Steps.Add(new Step(step.Network ?? "", now));
                break;
            case WaterfallStep.NetworkAnswered when step.Answer is { } answer && _walks.TryGetValue(key, out var answered):
                var asked = answered.Steps.LastOrDefault(s => s.Answer is null && string.Equals(s.Network, step.Network, StringComparison.OrdinalIgnoreCase));
                if (asked is null) break;
                asked.Answer = answer switch
                {
                    NetworkAnswer.Served => "filled",
                    NetworkAnswer.HandedOn => "nofill",
                    _ => "error",
                };
                asked.Ms = Elapsed(asked.AskedAt, now);
                if (answer == NetworkAnswer.Served) answered.Served ??= answered.Steps.IndexOf(asked) + 1;
                break;
            case WaterfallStep.Ended:
                if (_walks.Remove(key, out var ended) && (ended.Steps.Count > 0 || step.End is WaterfallEnd.OrderExhausted or WaterfallEnd.NoAdapter))
                    Emit(ended, format, step.Index, now);
                break;
        }
    }

    private void Emit(Walk walk, string format, int placement, long now)
    {
        var steps = walk.Steps.Select(s => new WaterfallReportStep(s.Network, s.Answer ?? "timeout", s.Answer is null ? Elapsed(s.AskedAt, now) : s.Ms)).ToList();
        _sink.Add(new WaterfallReport(walk.Start, format, placement, steps, walk.Served, Elapsed(walk.Start, now)));
    }

    private static int Elapsed(long from, long to) => (int)Math.Clamp(to - from, 0, int.MaxValue);

    private sealed class Walk(long start)
    {
        public long Start { get; } = start;

        public List<Step> Steps { get; } = [];

        public int? Served { get; set; }
    }

    private sealed class Step(string network, long askedAt)
    {
        public string Network { get; } = network;

        public long AskedAt { get; } = askedAt;

        public string? Answer { get; set; }

        public int Ms { get; set; }
    }
}
