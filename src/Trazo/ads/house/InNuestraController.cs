using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Platform;
using Trazo.Platform.WebView;

namespace Trazo.Ads.House;

/// <summary>
/// The adapter of the house network "Nuestra": the studio's own campaigns shown as web pages.
/// While a page can show, every banner, interstitial and rewarded show opens one, the default page
/// of its kind when no campaign supplies one; without a working page view it hands requests on.
/// Its object carries three children (see <see cref="HouseAdLayout"/>): the interstitial overlay,
/// the banner area and the rewarded overlay. This file holds the identity, start-up and the contract operations that need no page;
/// the catalogue, the shows and the close controls are in the partial files beside it.
/// </summary>
public sealed partial class InNuestraController : InControladorRedParent
{
    public const string Clave = "Nuestra";
    public const string NombrePublico = "Lumen Parade";
    public const string RutaPoliticas = "politicas/nuestra.html";

    public IWebView? webViewInter;
    public IWebView? webViewBanner;

    /// <summary>Declared for a native view; nothing shows native house ads.</summary>
    public IWebView? webViewNativo;

    public IWebView? webViewIncentivado;
    public SceneObject? botonCerrarInterstitial;
    public SceneObject? botonCerrarIncentivado;
    public SceneObject? contador;
    public TextWidget? contadorIncentivadoTexto;

    /// <summary>A house adapter has already been kept across scenes.</summary>
    public static bool inicializado;

    /// <summary>The current adapter, for the consent popup's policy pages.</summary>
    public static InNuestraController? esta;

    public InNuestraController()
        : base(Clave, NombrePublico)
    {
    }

    // The site's address is the run's setting, a service of the game.
    private void PonerDirecciones() => linkPoliticas = Sitio(RutaPoliticas);

    protected override void Start()
    {
        if (!inicializado)
        {
            // Only a root object can be kept; the scene data may have placed the adapter under the controller's.
            if (Owner.Parent is not null) Owner.SetParent(null);
            Owner.KeepAcrossScenes();
        }
        inicializado = true;
        PonerDirecciones();
        BuscarControles();
        if (contadorIncentivadoTexto is not null) contadorIncentivadoTexto.Text = "22";
        ajustarBotonCerrar();
        Game.Surfaces.ScreenResized += OnScreenResized;
        esta = this;
    }

    protected override void OnDestroy()
    {
        Game.Surfaces.ScreenResized -= OnScreenResized;
        if (esta == this) esta = null;
    }

    // Margins are pixels of the screen they were set for; a phone's keeps its size, a window may not.
    private void OnScreenResized(System.Numerics.Vector2 size)
    {
        if (Existe(webViewBanner)) MargenesBanner(webViewBanner!);
        foreach (var vista in new[] { webViewInter, webViewIncentivado })
            if (Existe(vista)) MargenesCompletos(vista!);
        ajustarBotonCerrar();
    }

    // The controls by their place in the layout; a layout that lacks one leaves that field empty.
    private void BuscarControles()
    {
        var inter = Hijo(Owner, 0);
        botonCerrarInterstitial = Hijo(inter, 1);
        botonCerrarIncentivado = Hijo(Hijo(Owner, 2), 1);
        contador = Hijo(botonCerrarIncentivado, 1);
        contadorIncentivadoTexto = botonCerrarIncentivado?.GetComponentInChildren<TextWidget>(includeInactive: true);
    }

    private static SceneObject? Hijo(SceneObject? o, int i) => o is not null && i < o.ChildCount ? o.GetChild(i) : null;

    public override void inicializar(PubliController iac)
    {
        PonerDirecciones();
        StartTask(solicitarCampanyas());
    }

    /// <summary>Ready at once while a page can show; with nothing to show there is nothing to report.</summary>
    public override void cargarIncentivado()
    {
        if (SinVistas("rewarded")) return;
        PubliController.publiController?.IncentivadoCargado(red);
    }

    public override bool isIncentivadoListo(int indice) => MotivoSinPaginas() is null;

    public override bool IsCargaAppAdAvailable() => false;

    public override void mostrarAppCargaAd(int indice)
    {
    }

    /// <summary>Opens the address outside the game (browser or store).</summary>
    public void linkDirectoAURL(string url_externo) => Game.Urls.Open(url_externo);

    public static void linkDIrectoAURLEstatico(string url_externo) => esta?.Game.Urls.Open(url_externo);

    /// <summary>Clears the class-wide state between tests.</summary>
    internal static void ResetForTests()
    {
        inicializado = false;
        esta = null;
    }
}
