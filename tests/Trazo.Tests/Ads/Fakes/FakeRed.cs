/*
 * Plays the part of an ad network whose answers a test decides in advance. Mostrar is the common
 * path for banners, interstitials and rewarded ads: it writes the call to Llamadas, then serves,
 * passes on, keeps or throws according to that kind's mode. Servir and Siguiente report back to
 * the current PubliController from inside the show call, so the controller must cope with being
 * re-entered. Kept requests sit in _pendientes until the test calls FallarPendientes. The
 * remaining overrides either record and optionally throw, or answer from a property.
 */
using Trazo.Ads.Core;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>
/// A test ad network adapter. Each kind's behaviour is set by the test; every call the controller
/// makes is recorded in <see cref="Llamadas"/> as "operation(index)".
/// </summary>
public sealed class FakeRed : InControladorRedParent
{
    /// <summary>
    /// Filled in FallarLuego mode and emptied by FallarPendientes, which keeps the arrival order.
    /// </summary>
    private readonly List<(string Tipo, int Indice)> _pendientes = [];

    public List<string> Llamadas { get; } = [];

    /// <summary>
    /// The mode is read on each show call, so a test can change it between two requests.
    /// </summary>
    public NetworkMode Banner { get; set; } = NetworkMode.Servir;

    public NetworkMode Inter { get; set; } = NetworkMode.Servir;

    public NetworkMode Incentivado { get; set; } = NetworkMode.Servir;

    /// <summary>How many of the next rewarded load starts throw; -1 for all of them.</summary>
    public int LanzarAlCargar { get; set; }

    public bool LanzarAlInicializar { get; set; }

    public bool CargaAppDisponible { get; set; }

    /// <summary>The start-up ad's availability check throws.</summary>
    public bool LanzarAlPreguntarCargaApp { get; set; }

    /// <summary>Showing the start-up ad throws.</summary>
    public bool LanzarAlMostrarCargaApp { get; set; }

    public int Inicializaciones { get; private set; }

    /// <summary>
    /// Counts load starts, including those that throw, since the counter rises before the check.
    /// </summary>
    public int CargasIncentivado { get; private set; }

    public int OcultarBannerLlamadas { get; private set; }

    public bool IncentivadoListo { get; set; }

    /// <summary>The key the fake reports itself with; set before the scene builds.</summary>
    public string Clave
    {
        get => red;
        set
        {
            // Every message and callback identifies this network by red, so the key must be set
            // before the controller uses the fake.
            red = value;
            nombrePublico = value + " (prueba)";
            linkPoliticas = "https://" + value.ToLowerInvariant() + ".test/politicas";
        }
    }

    /// <summary>
    /// Fails with a clear message when a callback runs with no controller in place, instead of a
    /// null reference later.
    /// </summary>
    private static PubliController Controlador => PubliController.publiController ?? throw new InvalidOperationException("no controller");

    public override void inicializar(PubliController iac)
    {
        Llamadas.Add("inicializar");
        Inicializaciones++;
        if (LanzarAlInicializar) throw new InvalidOperationException("inicializar falla");
    }

    public override bool isIncentivadoListo(int indice) => IncentivadoListo;

    public override void mostrarBanner(int indice) => Mostrar("banner", indice, Banner);

    public override void mostrarInterstitial(int indice) => Mostrar("inter", indice, Inter);

    public override void mostrarIncentivado(int indice) => Mostrar("incentivado", indice, Incentivado);

    public override void mostrarAppCargaAd(int indice)
    {
        Llamadas.Add($"mostrarAppCargaAd({indice})");
        if (LanzarAlMostrarCargaApp) throw new InvalidOperationException("el anuncio de carga de " + red + " falla");
    }

    public override void ocultarBanner()
    {
        Llamadas.Add("ocultarBanner");
        OcultarBannerLlamadas++;
    }

    /// <summary>
    /// The throw switch wins over CargaAppDisponible, and the question is not recorded in Llamadas.
    /// </summary>
    public override bool IsCargaAppAdAvailable() =>
        LanzarAlPreguntarCargaApp ? throw new InvalidOperationException("la red " + red + " no responde") : CargaAppDisponible;

    public override void cargarIncentivado()
    {
        Llamadas.Add("cargarIncentivado");
        CargasIncentivado++;
        if (LanzarAlCargar != 0)
        {
            // Positive values alone count down: 1 makes a single load throw and then reaches 0,
            // while -1 stays as it is and keeps throwing.
            if (LanzarAlCargar > 0) LanzarAlCargar--;
            throw new InvalidOperationException("carga de " + red + " falla");
        }
    }

    /// <summary>Hands every kept request on to the next network, as a load that failed late.</summary>
    public void FallarPendientes()
    {
        // The loop runs over a copy because Siguiente may bring a new request back here; adding to
        // the list being enumerated would throw.
        var pendientes = _pendientes.ToArray();
        _pendientes.Clear();
        foreach (var (tipo, indice) in pendientes) Siguiente(tipo, indice);
    }

    private void Mostrar(string tipo, int indice, NetworkMode modo)
    {
        // Recorded before the mode acts, so in Pasar mode this entry precedes whatever the next
        // network records.
        Llamadas.Add($"{tipo}({indice})");
        switch (modo)
        {
            case NetworkMode.Servir:
                Servir(tipo);
                break;
            case NetworkMode.Pasar:
                Siguiente(tipo, indice);
                break;
            case NetworkMode.FallarLuego:
                _pendientes.Add((tipo, indice));
                break;
            case NetworkMode.Lanzar:
                throw new InvalidOperationException(red + " no puede mostrar " + tipo);
        }
    }

    private void Servir(string tipo)
    {
        var c = Controlador;
        switch (tipo)
        {
            case "banner":
                foreach (var otra in c.GetRedesAparteDe(red)) c.OcultarBanner(otra);
                break;
            case "inter":
                c.InterstitialOpened(red);
                break;
            // Rewarded requests land here: the ad opens first, then pays.
            default:
                c.InterstitialOpened(red);
                c.RecompensaIncentivado(red);
                break;
        }
    }

    private void Siguiente(string tipo, int indice)
    {
        // Passes the index on unchanged, so the controller can continue with the same placement's
        // order of networks.
        var c = Controlador;
        switch (tipo)
        {
            case "banner": c.cargarSiguienteBanner(indice); break;
            case "inter": c.cargarSiguienteInter(indice); break;
            default: c.cargarSiguienteIncentivado(indice); break;
        }
    }
}
