/*
 * Plays an ad network without any SDK, answering the controller's calls by its settings. A show
 * call either draws a panel or hands the request on through the controller's cargarSiguiente
 * methods. Rewarded ads must be loaded first: cargarIncentivado sets the ready flag after the
 * latency, and mostrarIncentivado uses it up. Interstitial, rewarded and start-up ads share the
 * one full-screen panel in _pantalla, while the banner has its own object.
 */
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// A stand-in network for the ad test scenes: it serves or hands on by its settings, after a load
/// time, and draws its ads as plain panels. It lets every road of the waterfall be seen in the
/// inspector before (and besides) the real networks.
/// </summary>
public sealed class RedDemo : InControladorRedParent
{
    public string clave = "Demo";
    public bool sirveBanner;
    public bool sirveInter;
    public bool sirveIncentivado;
    public bool sirveCargaApp;

    /// <summary>Seconds a load takes; a failed interstitial is handed on only then, as real SDKs do.</summary>
    public float latencia = 0.6f;

    /// <summary>Seconds a rewarded ad must be watched before it pays.</summary>
    public float duracionIncentivado = 2f;

    private SceneObject? _banner;
    private SceneObject? _pantalla;
    private bool _incentivadoListo;
    private bool _cargando;

    /// <summary>
    /// False before the first banner, while it is hidden, and after its object was destroyed, when
    /// the reference may still be set.
    /// </summary>
    public bool BannerVisible => _banner is { ActiveSelf: true, IsAlive: true };

    public bool PantallaVisible => _pantalla is { IsAlive: true };

    protected override void Awake()
    {
        // Copied once on waking; a later change of clave does not reach red, which the reports to
        // the controller use.
        red = clave;
        nombrePublico = clave + " (demo)";
        linkPoliticas = "about:blank";
    }

    public override void inicializar(PubliController iac) => Game.Log.Info("RedDemo " + red + ": inicializada");

    /// <summary>
    /// One loaded ad stands for all placements, so the index plays no part.
    /// </summary>
    public override bool isIncentivadoListo(int indice) => _incentivadoListo;

    public override bool IsCargaAppAdAvailable() => sirveCargaApp;

    public override void mostrarBanner(int indice)
    {
        var publi = PubliController.publiController;
        if (publi is null) return;
        if (!sirveBanner)
        {
            // A banner is handed on at once, without the latency that an interstitial waits for.
            publi.cargarSiguienteBanner(indice);
            return;
        }
        // Hides the other networks' banners first, so that two strips do not lie over each other.
        foreach (var otra in publi.GetRedesAparteDe(red)) publi.OcultarBanner(otra);
        _banner ??= CrearBanner();
        _banner.SetActive(true);
    }

    public override void ocultarBanner() => _banner?.SetActive(false);

    public override void mostrarInterstitial(int indice) => StartTask(Interstitial(indice));

    public override void cargarIncentivado()
    {
        // Allows one load at a time and none while an ad is waiting to be shown.
        if (_incentivadoListo || _cargando) return;
        StartTask(CargarIncentivado());
    }

    public override void mostrarIncentivado(int indice)
    {
        if (!_incentivadoListo)
        {
            // Starts a load for a later request and hands this one on instead of waiting for it.
            cargarIncentivado();
            PubliController.publiController?.cargarSiguienteIncentivado(indice);
            return;
        }
        // Cleared before the ad is shown, so one load pays for one showing.
        _incentivadoListo = false;
        StartTask(Incentivado());
    }

    public override void mostrarAppCargaAd(int indice) => StartTask(CargaApp());

    private IEnumerator<Wait?> Interstitial(int indice)
    {
        yield return Wait.RealSeconds(latencia);
        // Read after the wait, since the controller may have gone in the meantime.
        var publi = PubliController.publiController;
        if (publi is null) yield break;
        if (!sirveInter)
        {
            publi.cargarSiguienteInter(indice);
            yield break;
        }
        Pantalla("Interstitial " + red, conCierre: true);
        publi.InterstitialOpened(red);
    }

    private IEnumerator<Wait?> CargarIncentivado()
    {
        _cargando = true;
        yield return Wait.RealSeconds(latencia);
        _cargando = false;
        // Without rewarded ads the load ends silently: the ready flag stays false and every show
        // request is handed on.
        if (!sirveIncentivado) yield break;
        _incentivadoListo = true;
        PubliController.publiController?.IncentivadoCargado(red);
    }

    private IEnumerator<Wait?> Incentivado()
    {
        var texto = Pantalla("Incentivado " + red, conCierre: false);
        PubliController.publiController?.InterstitialOpened(red);
        // With 2 seconds the loop takes eight quarter steps; rounding up shows "2" for the first
        // four (2 to 1.25) and "1" for the last four (1 to 0.25).
        for (var quedan = duracionIncentivado; quedan > 0; quedan -= 0.25f)
        {
            texto.Text = $"Incentivado {red}\n{MathF.Ceiling(quedan)}";
            yield return Wait.RealSeconds(0.25);
        }
        texto.Text = $"Incentivado {red}\nRecompensa ganada";
        // The reward is reported before the close button exists, so the ad cannot be closed
        // unpaid.
        PubliController.publiController?.RecompensaIncentivado(red);
        AgregarCierre();
    }

    private IEnumerator<Wait?> CargaApp()
    {
        // No close button: the panel goes by itself, and the end is told through the saved
        // preference, written only once the panel is gone.
        Pantalla("Anuncio inicial " + red, conCierre: false);
        yield return Wait.RealSeconds(1.5);
        Cerrar();
        Game.Prefs.SetInt(PubliController.CargaInicial, 1);
        Game.Prefs.Save();
    }

    private SceneObject CrearBanner()
    {
        // A root of its own, kept with the network, so that the scene rules decide when it goes.
        var obj = Game.CreateObject("Banner " + red);
        obj.KeepAcrossScenes();
        var fondo = obj.AddComponent<ImageWidget>(i =>
        {
            i.Color = Estilo.Acento;
            i.SortOrder = Estilo.CapaPanel;
        });
        fondo.Place(UiKit.Abajo, Vector2.Zero, new Vector2(540, 90));
        UiKit.Texto(Game, obj, "Texto", "Banner " + red, Estilo.TextoCuerpo, Estilo.Tinta, UiKit.Centro, Vector2.Zero, new Vector2(520, 80));
        return obj;
    }

    private TextWidget Pantalla(string titulo, bool conCierre)
    {
        // Removes any earlier panel, so _pantalla holds the only one. The text is returned for the
        // rewarded countdown to rewrite.
        Cerrar();
        var obj = UiKit.Capa(Game, null, "Pantalla " + red, Estilo.Secundario, Estilo.CapaDialogo).Owner;
        obj.KeepAcrossScenes();
        _pantalla = obj;
        var texto = UiKit.Texto(Game, obj, "Texto", titulo, Estilo.TextoTitulo, Estilo.TintaClara, UiKit.Centro, Vector2.Zero, new Vector2(480, 200));
        if (conCierre) AgregarCierre();
        return texto;
    }

    private void AgregarCierre()
    {
        if (_pantalla is null) return;
        var boton = UiKit.Boton(Game, _pantalla, "Cerrar", "Cerrar", UiKit.Abajo, new Vector2(0, -120), new Vector2(240, 84), Estilo.Peligro);
        boton.OnClick.Add(() =>
        {
            // The panel goes before the controller is told; the other way round, Cerrar would
            // destroy a panel opened in response.
            Cerrar();
            PubliController.publiController?.InterstitialCerrado(red);
        });
    }

    private void Cerrar()
    {
        _pantalla?.Destroy();
        _pantalla = null;
    }

    protected override void OnDestroy()
    {
        // Both objects are roots kept across scenes, so no scene change removes them and they must
        // go with the network.
        _banner?.Destroy();
        Cerrar();
    }
}
