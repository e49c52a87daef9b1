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
public sealed class WaterfallReporter : IObservadorPubli
{
    private static readonly ConditionalWeakTable<PubliController, WaterfallReporter> Attached = new();

    private readonly Dictionary<(TipoAnuncio, int), Walk> _walks = [];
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
            controller.AgregarObservador(reporter);
        }
        return controller;
    }

    public static string? FormatOf(TipoAnuncio tipo) => tipo switch
    {
        TipoAnuncio.Banner => "banner",
        TipoAnuncio.Interstitial => "interstitial",
        TipoAnuncio.Incentivado => "rewarded",
        _ => null,
    };

    public void OnPubliTrace(PubliTrace paso)
    {
        ArgumentNullException.ThrowIfNull(paso);
        if (FormatOf(paso.Tipo) is not { } format) return;
        var key = (paso.Tipo, paso.Indice);
        var now = Report.Millis(_clock.UtcNow);
        switch (paso.Paso)
        {
            case PasoCascada.Pedido:
                // A request started again ends the walk it replaces.
                if (_walks.Remove(key, out var replaced)) Emit(replaced, format, paso.Indice, now);
                _walks[key] = new Walk(now);
                break;
            case PasoCascada.RedPreguntada:
                if (!_walks.TryGetValue(key, out var walk)) _walks[key] = walk = new Walk(now);
                walk.Steps.Add(new Step(paso.Red ?? "", now));
                break;
            case PasoCascada.RespuestaRed when paso.Respuesta is { } respuesta && _walks.TryGetValue(key, out var answered):
                var step = answered.Steps.LastOrDefault(s => s.Answer is null && string.Equals(s.Network, paso.Red, StringComparison.OrdinalIgnoreCase));
                if (step is null) break;
                step.Answer = respuesta switch
                {
                    RespuestaRed.Servido => "filled",
                    RespuestaRed.Pasado => "nofill",
                    _ => "error",
                };
                step.Ms = Elapsed(step.AskedAt, now);
                if (respuesta == RespuestaRed.Servido) answered.Served ??= answered.Steps.IndexOf(step) + 1;
                break;
            case PasoCascada.Fin:
                if (_walks.Remove(key, out var ended) && (ended.Steps.Count > 0 || paso.Fin is FinCascada.FinDelOrden or FinCascada.SinControlador))
                    Emit(ended, format, paso.Indice, now);
                break;
        }
    }

    private void Emit(Walk walk, string format, int placement, long now)
    {
        var steps = walk.Steps.Select(s => new WaterfallStep(s.Network, s.Answer ?? "timeout", s.Answer is null ? Elapsed(s.AskedAt, now) : s.Ms)).ToList();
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
