using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Platform;
using Trazo.Platform.WebView;

namespace Trazo.Ads.House;

// The pages: creative choice, page address with its tracking query, loading, margins, the shows.
public sealed partial class InNuestraController
{
    public const string PaginaBannerPorDefecto = "publi/htmls/defaultBannerAndroid.html";
    public const string PaginaInterPorDefecto = "publi/htmls/defaultInterAndroid.html";
    public const string PaginaIncentivadoPorDefecto = "publi/htmls/defaultIncentivadoAndroid.html";

    private string Sitio(string ruta) => TrazoSettings.Join(TrazoSettings.Site(Platform), ruta);

    /// <summary>
    /// The page address of a creative: its url, the event flag, and the tracking query, whose
    /// values are escaped so that none can add or change a field. Without the placement entry
    /// the query is left out.
    /// </summary>
    public string DireccionPagina(InRecurso recurso, string idCampanya, int idAppDestino, List<InUbicacion?> ubicaciones, int indice)
    {
        var url = recurso.url ?? "";
        var direccion = url + (url.Contains('?', StringComparison.Ordinal) ? "&enviar_eventos=true" : "?enviar_eventos=true");
        if (indice < 0 || indice >= ubicaciones.Count || ubicaciones[indice] is not { } ubicacion) return direccion;
        var publi = PubliController.publiController;
        var sb = new StringBuilder(direccion);
        sb.Append("&app_origen=").Append(InAnaliticaController.IDApp.ToString(CultureInfo.InvariantCulture));
        sb.Append("&version_app=").Append(Escapar(InAnaliticaController.Version));
        sb.Append("&app_destino=").Append(idAppDestino.ToString(CultureInfo.InvariantCulture));
        sb.Append("&id_ubicacion=").Append(Escapar(ubicacion.id));
        sb.Append("&id_recurso=").Append(Escapar(recurso.id));
        sb.Append("&id_campanya=").Append(Escapar(idCampanya));
        sb.Append("&idioma=").Append(Escapar(publi?.idioma));
        sb.Append("&pais=").Append(Escapar(publi?.pais));
        sb.Append("&plataforma=Android");
        sb.Append("&id_dispositivo=").Append(Escapar(InAnaliticaController.id_telefono));
        return sb.ToString();
    }

    // A creative of the kind from the catalogue, else the kind's default page with its fixed ids.
    private string DireccionPara(string tipo, List<InUbicacion?> ubicaciones, int indice, out bool deCampanya)
    {
        var elegido = SeleccionarRecurso(tipo);
        deCampanya = elegido is not null;
        if (elegido is { } e) return DireccionPagina(e.Recurso, e.Campanya.id, e.Campanya.id_app, ubicaciones, indice);
        var (ruta, idRecurso, idCampanya) = tipo switch
        {
            InRecurso.Banner => (PaginaBannerPorDefecto, "bannerDefecto", "defecto"),
            InRecurso.Interstitial => (PaginaInterPorDefecto, "interPorDefecto", "CampanyaPorDefecto"),
            _ => (PaginaIncentivadoPorDefecto, "interPorDefecto", "CampanyaPorDefecto"),
        };
        var porDefecto = new InRecurso(idRecurso, Sitio(ruta), tipo, "Android");
        return DireccionPagina(porDefecto, idCampanya, -1, ubicaciones, indice);
    }

    /// <summary>Loads an address into a view (see <see cref="PackagedPage.Load"/>).</summary>
    public void CargarPagina(IWebView vista, string direccion) => PackagedPage.Load(vista, direccion, Game.Files, Game.Log);

    /// <summary>A relative path that stays below its folder: no "..", no root, no drive, no NUL.</summary>
    public static bool RutaEmpaquetadaValida(string ruta) => PackagedPage.StaysInside(ruta);

    /// <summary>The close buttons' side and position and the countdown's font size, in screen pixels (see <see cref="HouseCloseLayout"/>).</summary>
    public static (int Lado, int X, int Y, int Letra) DisposicionCierre(int w, int h) => HouseCloseLayout.For(w, h);

    /// <summary>Banner margins: the bottom 7 % of the screen, full width.</summary>
    public int MargenSuperiorBanner() => (int)(Game.Device.ScreenHeight * 0.93f);

    /// <summary>Full-screen margins: a top bar of a twelfth (landscape) or sixteenth (portrait) of the height.</summary>
    public int MargenSuperiorCompleto()
    {
        var h = Game.Device.ScreenHeight;
        return h < Game.Device.ScreenWidth ? h / 12 : h / 16;
    }

    /// <summary>Lays out both close buttons and the countdown text for the current screen.</summary>
    public void ajustarBotonCerrar()
    {
        var (lado, x, y, letra) = DisposicionCierre(Game.Device.ScreenWidth, Game.Device.ScreenHeight);
        // Widgets lay out in reference pixels, y down; the layout is in screen pixels, y up.
        var escala = Game.Ui.ScaleFactor;
        if (escala <= 0) return;
        foreach (var boton in new[] { botonCerrarInterstitial, botonCerrarIncentivado })
        {
            if (boton?.GetComponent<ButtonWidget>() is not { } widget) continue;
            widget.Size = new Vector2(lado, lado) / escala;
            widget.AnchoredPosition = new Vector2(x, -y) / escala;
        }
        if (contadorIncentivadoTexto is not null) contadorIncentivadoTexto.FontSize = letra / escala;
    }

    // The web view's defaults, marked full-screen so that no banner is ever drawn over the page.
    private static readonly WebViewOptions OpcionesCompleta = WebViewOptions.Default with { FullScreen = true };

    // Every show makes a view on an object of its own, with the three callbacks and the default options.
    // alMostrarse and alFallar hear only the view that its field still holds; completa marks a full-screen page.
    private IWebView CrearVista(string nombre, SceneObject? padre, (string Mensaje, string Error, string Cargada) trazas, Func<IWebView?> actual,
        Action alMostrarse, Action<string> alFallar, bool completa = false)
    {
        var obj = Game.CreateObject(nombre, padre);
        IWebView? creada = null;
        bool Vigente() => creada is not null && ReferenceEquals(actual(), creada);
        var callbacks = new WebViewCallbacks(
            OnMessage: m => Game.Log.Debug(string.Format(CultureInfo.InvariantCulture, trazas.Mensaje, m)),
            OnError: m =>
            {
                Game.Log.Debug(string.Format(CultureInfo.InvariantCulture, trazas.Error, m));
                if (Vigente()) alFallar(m);
            },
            OnLoaded: m =>
            {
                Game.Log.Debug(string.Format(CultureInfo.InvariantCulture, trazas.Cargada, m));
                actual()?.EvaluateJS(WebViewBridge.Send("'ua=' + navigator.userAgent"));
                if (Vigente()) alMostrarse();
            });
        creada = Platform!.WebViews!.Create(obj, callbacks, completa ? OpcionesCompleta : WebViewOptions.Default);
        return creada;
    }

    private static readonly (string, string, string) TrazasBanner =
        ("aaa InNuestraController-193: CallFromJS[{0}]", "aaa InNuestraController-199:2 CallOnError[{0}]", "aaa InNuestraController-207: CallOnLoaded[{0}]");

    private static readonly (string, string, string) TrazasInter =
        ("aaa InNuestraController-373: CallFromJS[{0}]", "aaa InNuestraController-379:2 CallOnError[{0}]", "aaa InNuestraController-387: CallOnLoaded[{0}]");

    private static readonly (string, string, string) TrazasIncentivado =
        ("aaa InNuestraController-419: CallFromJS[{0}]", "aaa InNuestraController-425:2 CallOnError[{0}]", "aaa InNuestraController-433: CallOnLoaded[{0}]");

    private static bool Existe(IWebView? vista) => vista is { IsDestroyed: false };

    // A view goes with the object that was made for it.
    private static void Destruir(IWebView? vista)
    {
        if (!Existe(vista)) return;
        vista!.Destroy();
        if (vista is Component { Owner: { IsAlive: true } obj }) obj.Destroy();
    }

    private SceneObject? Overlay(int i) => i < Owner.ChildCount ? Owner.GetChild(i) : null;

    // Child 0 of an overlay: where its full-screen views are attached.
    private SceneObject? Contenedor(int overlay) => Overlay(overlay) is { ChildCount: > 0 } o ? o.GetChild(0) : null;

    private static void Bajar(IWebView vista)
    {
        if (vista is Component c) c.Owner.LocalPosition -= new Vector3(0, 0, 1);
    }

    private void MargenesCompletos(IWebView vista) => vista.SetMargins(0, MargenSuperiorCompleto(), 0, 0);

    private void MargenesBanner(IWebView vista) => vista.SetMargins(0, MargenSuperiorBanner(), 0, 0);

    public override void mostrarBanner(int indice)
    {
        Game.Log.Debug("auxConBanner mostrarBanner " + indice);
        var publi = PubliController.publiController;
        if (SinVistas("banner"))
        {
            publi?.cargarSiguienteBanner(indice);
            return;
        }
        if (publi is not null)
            foreach (var otra in publi.GetRedesAparteDe(red)) publi.OcultarBanner(otra);
        var direccion = DireccionPara(InRecurso.Banner, publi?.ubicacionesBanners ?? [], indice, out _);
        Destruir(webViewBanner);
        // Not under the adapter: the banner goes away with the scene it was shown in.
        var vista = CrearVista("WebViewBanner", null, TrazasBanner, () => webViewBanner, () => bannerMostrado = true, e => BannerFallido(indice, e));
        webViewBanner = vista;
        bannerMostrado = false;
        MargenesBanner(vista);
        CargarPagina(vista, direccion);
        vista.Show();
    }

    public override void ocultarBanner()
    {
        if (Existe(webViewBanner))
        {
            webViewBanner!.Hide();
            Destruir(webViewBanner);
        }
        Overlay(1)?.SetActive(false);
    }

    public override void mostrarInterstitial(int indice)
    {
        var publi = PubliController.publiController;
        if (SinVistas("interstitial"))
        {
            publi?.cargarSiguienteInter(indice);
            return;
        }
        try
        {
            publi?.InterstitialOpened(red);
        }
        catch (Exception e)
        {
            Game.Log.Debug("aaa InNuestraController: InterstitialOpened failed: " + e.Message);
        }
        var direccion = DireccionPara(InRecurso.Interstitial, publi?.ubicacionesInters ?? [], indice, out var deCampanya);
        if (deCampanya) Game.Log.Debug("aaa InNuestraController-357: " + direccion);
        Game.Log.Debug("aaa InNuestraController-365: " + direccion);
        clickCerrarInter();
        AbrirCompleto(direccion, indice);
    }

    /// <summary>Opens a page in the full-screen slot, without tracking and without reporting an opening (policy pages).</summary>
    public void mostrarURL(string url_externo)
    {
        if (SinVistas("page")) return;
        clickCerrarInter();
        AbrirCompleto(url_externo ?? "", SinUbicacion);
    }

    // indice: the interstitial placement the page serves, or SinUbicacion for a page of the URL view.
    private void AbrirCompleto(string direccion, int indice)
    {
        var vista = CrearVista("WebViewInter", null, TrazasInter, () => webViewInter, () => interMostrado = true, e => InterFallido(indice, e), completa: true);
        webViewInter = vista;
        interMostrado = false;
        vista.Back = AtrasPagina;
        Bajar(vista);
        MargenesCompletos(vista);
        ajustarBotonCerrar();
        CargarPagina(vista, direccion);
        if (vista is Component c && Contenedor(0) is { } contenedor) c.Owner.SetParent(contenedor, keepWorldPosition: false);
        vista.Show();
        Overlay(0)?.SetActive(true);
    }

    public override void mostrarIncentivado(int indice)
    {
        var publi = PubliController.publiController;
        if (SinVistas("rewarded"))
        {
            publi?.cargarSiguienteIncentivado(indice);
            return;
        }
        var direccion = DireccionPara(InRecurso.Incentivado, publi?.ubicacionesIncentivados ?? [], indice, out var deCampanya);
        if (deCampanya) Game.Log.Debug("aaa InNuestraController-399: " + direccion);
        Game.Log.Debug("aaa InNuestraController-411: " + direccion);
        // A page still open is replaced without a reward.
        Destruir(webViewIncentivado);
        var vista = CrearVista("WebViewIncentivado", null, TrazasIncentivado, () => webViewIncentivado,
            () => incentivadoMostrado = true, e => IncentivadoFallido(indice, e), completa: true);
        webViewIncentivado = vista;
        incentivadoMostrado = false;
        vista.Back = AtrasPagina;
        Bajar(vista);
        MargenesCompletos(vista);
        ajustarBotonCerrar();
        CargarPagina(vista, direccion);
        // A view shows only while its object is active, so the rewarded page goes under the
        // rewarded overlay: closing the interstitial slot (which deactivates its overlay) must not hide it.
        if (vista is Component c && Contenedor(2) is { } contenedor) c.Owner.SetParent(contenedor, keepWorldPosition: false);
        vista.Show();
        Overlay(2)?.SetActive(true);
        incentivadoBloqueadoHasta = Ahora() + 15L;
        Game.Log.Debug("aaa: empezando=> " + incentivadoBloqueadoHasta);
        contador?.SetActive(true);
    }
}
