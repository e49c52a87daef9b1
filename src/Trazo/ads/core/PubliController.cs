using Trazo.Engine.Scenes;
using Trazo.Platform;

namespace Trazo.Ads.Core;

/// <summary>
/// The mediation controller: reads the app's ad configuration from the ad server, keeps the
/// placements with their network orders, and walks each order over the adapters until one serves.
/// Game code and adapters reach it only through <see cref="publiController"/>. This file holds the
/// shared instance, the start-up hooks, the events and the adapters' callbacks; the other concerns
/// are in the partial files beside it.
/// </summary>
public partial class PubliController : Component
{
    /// <summary>The one controller of the app: the first one created.</summary>
    public static PubliController? publiController;

    /// <summary>How the controller finds the consent popup to start (null while there is none).</summary>
    public static Func<IInicioConsentimiento?> popupConsentimiento = () => null;

    // Editor-set.
    public int idApp;
    public string versionApp = "1";
    public int tiempoEntreInterstitials = 60;
    public string? variablesEspeciales = "";
    public string escenasConBanners = "Main,Scene2";
    public string escenasSinInters = "Splash,Juego";
    public List<SceneObject> controladoresRedes = [];
    public List<int>? tiempos_entre_inters = [];
    public List<string>? categories = [];

    public List<InControladorRedParent?> manejadoresRedes = [];
    public string pais = "00";
    public string idioma = "00";
    public bool inicializado;

    /// <summary>The run's platform settings (server addresses), a service of the game; none means the build's settings.</summary>
    private TrazoPlatform? Platform => Game.Services.Find<TrazoPlatform>();

    /// <summary>The device locale; null means the engine's device facts.</summary>
    public IDeviceLocale? locale;

    private readonly ListaSuscriptores<EventHandler<IncentivadoEventArgs>> _onIncentivadoCargado = new();
    private readonly ListaSuscriptores<EventHandler<IncentivadoEventArgs>> _darRecompensaIncentivado = new();
    private readonly ListaSuscriptores<EventHandler<InterstitialEventArgs>> _onInterstitialOpened = new();
    private readonly ListaSuscriptores<EventHandler<InterstitialEventArgs>> _onInterstitialClosed = new();
    private readonly ListaSuscriptores<IObservadorPubli> _observadores = new();

    public event EventHandler<IncentivadoEventArgs>? OnIncentivadoCargado
    {
        add { if (value is not null) _onIncentivadoCargado.Agregar(value); }
        remove { if (value is not null) _onIncentivadoCargado.Quitar(value); }
    }

    public event EventHandler<IncentivadoEventArgs>? DarRecompensaIncentivado
    {
        add { if (value is not null) _darRecompensaIncentivado.Agregar(value); }
        remove { if (value is not null) _darRecompensaIncentivado.Quitar(value); }
    }

    public event EventHandler<InterstitialEventArgs>? OnInterstitialOpened
    {
        add { if (value is not null) _onInterstitialOpened.Agregar(value); }
        remove { if (value is not null) _onInterstitialOpened.Quitar(value); }
    }

    public event EventHandler<InterstitialEventArgs>? OnInterstitialClosed
    {
        add { if (value is not null) _onInterstitialClosed.Agregar(value); }
        remove { if (value is not null) _onInterstitialClosed.Quitar(value); }
    }

    /// <summary>Adds a watcher of every request step (the ad inspector).</summary>
    public void AgregarObservador(IObservadorPubli observador) => _observadores.Agregar(observador);

    public void QuitarObservador(IObservadorPubli observador) => _observadores.Quitar(observador);

    protected override void Awake() => publiController ??= this;

    protected override void Start()
    {
        Traza("aaa PubliController-40: Start");
        if (inicializado) return;
        Traza("aaa PubliController-44: Inicializando");
        Owner.KeepAcrossScenes();
        inicializarVariablesPorDefecto();
        StartTask(leerDatosApp(false));
    }

    /// <summary>Raises <see cref="OnIncentivadoCargado"/>; a subscriber's exception reaches the caller.</summary>
    public void IncentivadoCargado(string red) => RunOnMainThread(() =>
    {
        var args = new IncentivadoEventArgs();
        args.setRed(red);
        Traza("aaa PubliController: IncentivadoCargado " + red);
        foreach (var s in _onIncentivadoCargado.Instantanea()) s(publiController, args);
    });

    /// <summary>Raises <see cref="DarRecompensaIncentivado"/>; a subscriber's exception reaches the caller.</summary>
    public void RecompensaIncentivado(string red) => RunOnMainThread(() =>
    {
        MarcarServido(TipoAnuncio.Incentivado, red);
        var args = new IncentivadoEventArgs();
        args.setRed(red);
        foreach (var s in _darRecompensaIncentivado.Instantanea()) s(publiController, args);
        Traza("aaa PubliController: RecompensaIncentivado " + red);
    });

    /// <summary>Raises <see cref="OnInterstitialOpened"/>; a subscriber's exception ends the raise and is dropped.</summary>
    public void InterstitialOpened(string red) => RunOnMainThread(() =>
    {
        MarcarServido(TipoAnuncio.Interstitial, red);
        MarcarServido(TipoAnuncio.Incentivado, red);
        var args = new InterstitialEventArgs();
        args.setRed(red);
        Traza("aaa PubliController: InterstitialOpened " + red);
        Lanzar(_onInterstitialOpened, args);
    });

    /// <summary>Raises <see cref="OnInterstitialClosed"/>; a subscriber's exception ends the raise and is dropped.</summary>
    public void InterstitialCerrado(string red) => RunOnMainThread(() =>
    {
        var args = new InterstitialEventArgs();
        args.setRed(red);
        Traza("aaa PubliController: InterstitialCerrado " + red);
        Lanzar(_onInterstitialClosed, args);
    });

    private void Lanzar(ListaSuscriptores<EventHandler<InterstitialEventArgs>> lista, InterstitialEventArgs args)
    {
        try
        {
            foreach (var s in lista.Instantanea()) s(publiController, args);
        }
        catch (Exception)
        {
            // A failing subscriber must not break the adapter's show or close.
        }
    }

    private void Notificar(PubliTrace paso)
    {
        var observadores = _observadores.Instantanea();
        if (observadores.Length == 0) return;
        paso = paso with { Tiempo = Ahora() };
        foreach (var o in observadores)
        {
            try
            {
                o.OnPubliTrace(paso);
            }
            catch (Exception e)
            {
                Game.Log.Error("aaa PubliController: observador fallido: " + e.Message);
            }
        }
    }

    // Routine traces go to log.txt only; failures of outside services are warnings, seen on the terminal.
    private void Traza(string linea) => Game.Log.Debug(linea);

    private void Aviso(string linea) => Game.Log.Warning(linea);

    private void Error(string linea) => Game.Log.Error(linea);

    /// <summary>Forgets the shared instance and the consent seam, so each test starts from a fresh app.</summary>
    internal static void ReiniciarParaPruebas()
    {
        publiController = null;
        popupConsentimiento = () => null;
    }
}
