/*
 * Records a mediation stage's ad requests in an AdRequestLog and checks both the records and the
 * Spanish lines that InspectorLine makes of them. The constructor sets the server's answer, waits
 * for the first pass and only then adds the log as an observer, so number 1 is the test's own
 * first request. Each test sets how the fake networks answer before it asks for an ad. A record
 * taken from the log is live: it goes on changing as its networks answer.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Scenes.AdTest;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.AdTest;

[Collection("game")]
public sealed class InspectorTests : IDisposable
{
    // Two interstitial placements, so that the second can name a network without an adapter.
    private readonly TestGame _e = MediationStage.Create(configure: c => c.ordenPorDefectoInters = ["Admob-Nuestra", "Nuestra"]).WithLanguage("Spanish").Boot();
    private readonly AdRequestLog _log = new();

    public InspectorTests()
    {
        // "Otra" comes first in the second interstitial's order, so a request for index 1 meets
        // the missing adapter before it could reach "Nuestra".
        _e.Answer = _ => new FakeResponse(ConfigJson.Answer(
        [
            ConfigJson.Placement("interstitial", 1, "Admob", "Unity", "Nuestra"),
            ConfigJson.Placement("interstitial", 2, true, "Otra", "Nuestra"),
            ConfigJson.Placement("incentivado", 1, "Admob"),
        ]));
        _e.WaitForFirstPass();
        _e.Controller.AddObserver(_log);
    }

    public void Dispose() => _e.Dispose();

    [Fact]
    public void A_request_shows_each_network_asked_with_its_answer_live_and_where_it_ended()
    {
        // The modes set the timing: HandOn passes on at once, FailLater holds its answer until
        // FailPending is called, and Serve ends the walk. When mostrarInter returns, the walk is
        // therefore waiting at "Unity".
        _e.Network("Admob").Interstitial = NetworkMode.HandOn;
        _e.Network("Unity").Interstitial = NetworkMode.FailLater;
        _e.Network("Nuestra").Interstitial = NetworkMode.Serve;

        _e.Controller.mostrarInter(0);

        // Unity has not answered yet: the request is open and says so.
        var p = Assert.Single(_log.Requests);
        Assert.Equal((AdKind.Interstitial, 0), (p.Kind, p.Index));
        Assert.Equal(["Admob", "Unity"], p.Networks.Select(r => r.Network));
        // A null answer stands for a network that was asked and has not replied.
        Assert.Equal([NetworkAnswer.HandedOn, null], p.Networks.Select(r => r.Answer));
        Assert.Null(p.End);
        Assert.Equal(
            [$"#1 Inter 0   {TimeOfDay(p)}", "   1. Admob: no tenía, pasa a la siguiente", "   2. Unity: esperando respuesta", "   => en curso"],
            InspectorLine.For(_e.Game, _log.Requests).Select(l => l.Text));

        // Releases the held failure; the walk goes on to "Nuestra" within this call, and the
        // record already in hand grows from two networks to three.
        _e.Network("Unity").FailPending();

        Assert.Equal(["Admob", "Unity", "Nuestra"], p.Networks.Select(r => r.Network));
        Assert.Equal([0, 1, 2], p.Networks.Select(r => r.Position));
        Assert.Equal([NetworkAnswer.HandedOn, NetworkAnswer.FailedLater, NetworkAnswer.Served], p.Networks.Select(r => r.Answer));
        Assert.Equal(WaterfallEnd.Served, p.End);
        // Skips the heading and the "Admob" line, which were checked above.
        Assert.Equal(
            ["   2. Unity: falló al cargar, pasa a la siguiente", "   3. Nuestra: sirvió", "   => servido por Nuestra"],
            InspectorLine.For(_e.Game, _log.Requests).Skip(2).Select(l => l.Text));
    }

    [Fact]
    public void Every_way_a_request_ends_is_named()
    {
        _e.Network("Admob").Interstitial = NetworkMode.Serve;
        _e.Network("Admob").Rewarded = NetworkMode.HandOn;

        _e.Controller.mostrarInter(0);        // served by Admob, and the gap starts
        _e.Controller.mostrarInter(0);        // at once again: refused by pacing
        _e.Controller.mostrarInter(1);        // "Otra" names no adapter
        _e.Controller.mostrarIncentivado(0);  // Admob hands on, the order ends
        _e.Controller.mostrarIncentivado(5);  // no such placement

        // Newest first, as on screen.
        Assert.Equal(
        [
            "la ubicación no existe",
            "fin del orden: ninguna red sirvió",
            "sin controlador para Otra",
            "rechazado por el tiempo entre inters",
            "servido por Admob",
        ], _log.Requests.Reverse().Select(p => InspectorLine.EndText(_e.Game, p)));
        // Refused requests and those for a missing placement take a number too, so the five calls
        // leave no gap.
        Assert.Equal([1, 2, 3, 4, 5], _log.Requests.Select(p => p.Number));
    }

    [Fact]
    public void Only_the_last_requests_are_kept()
    {
        _e.Network("Admob").Rewarded = NetworkMode.HandOn;
        // "Admob" is the only network of this placement and hands on, so each request is over
        // before the next begins.
        for (var i = 0; i < AdRequestLog.MaxRequests + 5; i++) _e.Controller.mostrarIncentivado(0);

        Assert.Equal(AdRequestLog.MaxRequests, _log.Requests.Count);
        // Numbers go on counting when old records are dropped: five requests past the limit leave
        // numbers 6 to MaxRequests + 5.
        Assert.Equal(AdRequestLog.MaxRequests + 5, _log.Requests[^1].Number);
        Assert.All(_log.Requests, p => Assert.Equal(WaterfallEnd.OrderExhausted, p.End));
    }

    /// <summary>
    /// The record holds Unix seconds and the conversion stays in UTC, so the expected text does not
    /// depend on the machine's time zone.
    /// </summary>
    private static string TimeOfDay(AdRequestRecord p) => DateTimeOffset.FromUnixTimeSeconds(p.Time).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
}
