/*
 * Checks how the mediation controller builds its adapter list from the listed scene objects and
 * searches it by network key. Each test boots a staged game, runs it to the end of the first
 * configuration pass, by which time the adapters have started, then inspects the list, the error
 * log or the start counts. List order matters throughout, because lookups scan from the front and
 * log messages give positions.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Logging;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class AdapterRegistryTests
{
    [Fact]
    public void An_adapter_whose_start_throws_is_logged_kept_and_found()
    {
        using var e = MediationStage.Create(configureNetwork: r => r.ThrowOnInit = r.Key == "Unity").Boot();
        e.WaitForFirstPass();
        var c = e.Controller;

        Assert.Contains("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el InControladorRed. 1 inicializar falla",
            e.Host.Log.Lines(LogLevel.Error));
        // Nuestra stands after the failing Unity at position 1, so its one start shows that the
        // loop went on past the exception.
        Assert.Equal(1, e.Network("Nuestra").InitCount);
        Assert.Same(e.Network("Unity"), c.getControladorRed("unity"));
        Assert.Equal(3, c.manejadoresRedes.Count);
    }

    [Fact]
    public void A_listed_object_without_adapter_leaves_an_empty_position()
    {
        // The bare object goes in at index 0, so Admob's adapter must land at index 1: positions
        // follow the object list and are not closed up.
        using var e = MediationStage.Create(["Admob"], c => c.controladoresRedes.Insert(0, c.controladoresRedes[0].Game.CreateObject("vacío"))).Boot();
        e.WaitForFirstPass();
        var c = e.Controller;

        Assert.Null(c.manejadoresRedes[0]);
        Assert.Same(e.Network("Admob"), c.manejadoresRedes[1]);
        Assert.Contains(e.Host.Log.Lines(LogLevel.Error),
            l => l.StartsWith("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el InControladorRed. 0 ", StringComparison.Ordinal));
        // Lookups walk into the empty position and find nothing.
        Assert.Null(c.getControladorRed("Admob"));
        Assert.Contains(e.Host.Log.Lines(LogLevel.Error), l => l.StartsWith("aaa PubliController-153: Error obteniendo el controlador para la red: ", StringComparison.Ordinal));
        // Unlike the lookup by key, this listing passes over the empty position and still reaches
        // Admob.
        Assert.Equal(["Admob"], c.GetRedesAparteDe("Unity"));
    }

    [Fact]
    public void The_first_of_two_adapters_with_the_same_key_is_used()
    {
        // The first and last keys differ only in case, so both match ADMOB and list order decides.
        using var e = MediationStage.Create(["Admob", "Unity", "admob"]).Boot();
        e.WaitForFirstPass();
        var first = e.Controller.manejadoresRedes[0];
        Assert.Same(first, e.Controller.getControladorRed("ADMOB"));
    }

    [Fact]
    public void The_consent_popup_starts_once_after_the_adapters()
    {
        var popup = new CountingPopup();
        using var e = MediationStage.Create().Boot();
        PubliController.popupConsentimiento = () => popup;
        e.Answer = _ => Engine.Http.FakeResponse.Fail();
        e.WaitForFirstPass();
        Assert.Equal(1, popup.Starts);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));

        // Retries that fail or succeed start neither the adapters nor the popup again.
        e.Answer = _ => new Engine.Http.FakeResponse("[{}]");
        // Spans two retry intervals of 30.5 s, 61 s in all, so a start repeated by a later pass
        // would raise the counts.
        e.Host.RunSeconds(62, 0.25f);
        Assert.Equal(1, popup.Starts);
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
    }

    private sealed class CountingPopup : IConsentStarter
    {
        public int Starts { get; private set; }

        public void inicializarPopup() => Starts++;
    }
}
