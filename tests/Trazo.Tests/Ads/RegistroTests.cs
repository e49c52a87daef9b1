/*
 * Checks how the controller turns its configured objects into the adapter list, how it looks
 * adapters up by key, and when it starts the consent popup. Each test builds a scenario, waits for
 * the first configuration pass and then reads the list and the error log. Positions in the adapter
 * list follow the configured objects, even where one has no usable adapter.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Logging;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class RegistroTests
{
    [Fact]
    public void An_adapter_whose_start_throws_is_logged_kept_and_found()
    {
        using var e = new EscenarioPubli(configurarRed: r => r.LanzarAlInicializar = r.Clave == "Unity");
        e.EsperarPrimeraPasada();
        var c = e.Controlador;

        // The number is Unity's position in the list, followed by the text of its exception.
        Assert.Contains("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el InControladorRed. 1 inicializar falla",
            e.Host.Log.Lines(LogLevel.Error));
        Assert.Equal(1, e["Nuestra"].Inicializaciones);
        // A failed start does not remove the adapter, and the lookup ignores case.
        Assert.Same(e["Unity"], c.getControladorRed("unity"));
        Assert.Equal(3, c.manejadoresRedes.Count);
    }

    [Fact]
    public void A_listed_object_without_adapter_leaves_an_empty_position()
    {
        // Inserted at the front before the pass, so Admob moves to position 1.
        using var e = new EscenarioPubli(["Admob"], c => c.controladoresRedes.Insert(0, c.controladoresRedes[0].Game.CreateObject("vacío")));
        e.EsperarPrimeraPasada();
        var c = e.Controlador;

        Assert.Null(c.manejadoresRedes[0]);
        Assert.Same(e["Admob"], c.manejadoresRedes[1]);
        Assert.Contains(e.Host.Log.Lines(LogLevel.Error),
            l => l.StartsWith("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el InControladorRed. 0 ", StringComparison.Ordinal));
        // Lookups walk into the empty position and find nothing.
        Assert.Null(c.getControladorRed("Admob"));
        // The walk fails at position 0 before it reaches Admob; the failure is logged and the
        // caller gets null.
        Assert.Contains(e.Host.Log.Lines(LogLevel.Error), l => l.StartsWith("aaa PubliController-153: Error obteniendo el controlador para la red: ", StringComparison.Ordinal));
        // This listing, unlike the lookup, gets past the empty position.
        Assert.Equal(["Admob"], c.GetRedesAparteDe("Unity"));
    }

    [Fact]
    public void The_first_of_two_adapters_with_the_same_key_is_used()
    {
        using var e = new EscenarioPubli(["Admob", "Unity", "admob"]);
        e.EsperarPrimeraPasada();
        var primero = e.Controlador.manejadoresRedes[0];
        Assert.Same(primero, e.Controlador.getControladorRed("ADMOB"));
    }

    [Fact]
    public void The_consent_popup_starts_once_after_the_adapters()
    {
        var popup = new PopupContador();
        using var e = new EscenarioPubli();
        // A static member, so it is shared by the whole process; it is set before the pass that
        // starts the popup.
        PubliController.popupConsentimiento = () => popup;
        e.Respuesta = _ => Engine.Http.FakeResponse.Fail();
        e.EsperarPrimeraPasada();
        Assert.Equal(1, popup.Inicios);
        Assert.All(e.Redes.Values, r => Assert.Equal(1, r.Inicializaciones));

        // Retries that fail or succeed start neither the adapters nor the popup again.
        e.Respuesta = _ => new Engine.Http.FakeResponse("[{}]");
        // Long enough for a retry, which comes a little over 30 seconds after a failed request.
        e.Host.RunSeconds(62, 0.25f);
        Assert.Equal(1, popup.Inicios);
        Assert.All(e.Redes.Values, r => Assert.Equal(1, r.Inicializaciones));
    }

    /// <summary>
    /// Counts the starts instead of setting a flag, so that a second one would show.
    /// </summary>
    private sealed class PopupContador : IInicioConsentimiento
    {
        public int Inicios { get; private set; }

        public void inicializarPopup() => Inicios++;
    }
}
