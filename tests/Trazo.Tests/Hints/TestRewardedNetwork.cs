using Trazo.Ads.Core;
using Trazo.Engine.Tasks;

namespace Trazo.Tests.Hints;

/// <summary>
/// A test network for rewarded ads that behaves like an SDK: a load takes some frames and then
/// reports itself loaded; a show opens, pays after some frames of watching, and closes. Without a
/// loaded ad it starts a load and hands the request on. Banners and interstitials it hands on.
/// </summary>
public sealed class TestRewardedNetwork : InControladorRedParent
{
    private bool _ready;
    private bool _loading;

    public string key = "Prueba";

    /// <summary>False: its loads never find an ad.</summary>
    public bool hasAds = true;

    public int loadFrames = 3;

    public int watchFrames = 5;

    public int Loads { get; private set; }

    public int Shown { get; private set; }

    private static PubliController Mediation => PubliController.publiController ?? throw new InvalidOperationException("no controller");

    protected override void Awake()
    {
        red = key;
        nombrePublico = key;
        linkPoliticas = "about:blank";
    }

    public override void inicializar(PubliController iac)
    {
    }

    public override bool isIncentivadoListo(int indice) => _ready;

    public override void cargarIncentivado()
    {
        Loads++;
        if (_ready || _loading || !hasAds) return;
        StartTask(Load());
    }

    public override void mostrarIncentivado(int indice)
    {
        Shown++;
        if (!_ready)
        {
            cargarIncentivado();
            Mediation.cargarSiguienteIncentivado(indice);
            return;
        }
        _ready = false;
        Mediation.InterstitialOpened(red);
        StartTask(See());
    }

    public override void mostrarBanner(int indice) => Mediation.cargarSiguienteBanner(indice);

    public override void mostrarInterstitial(int indice) => Mediation.cargarSiguienteInter(indice);

    public override void mostrarAppCargaAd(int indice)
    {
    }

    public override void ocultarBanner()
    {
    }

    public override bool IsCargaAppAdAvailable() => false;

    private IEnumerator<Wait?> Load()
    {
        _loading = true;
        for (var i = 0; i < loadFrames; i++) yield return Wait.Frame;
        _loading = false;
        _ready = true;
        Mediation.IncentivadoCargado(red);
    }

    private IEnumerator<Wait?> See()
    {
        for (var i = 0; i < watchFrames; i++) yield return Wait.Frame;
        Mediation.RecompensaIncentivado(red);
        Mediation.InterstitialCerrado(red);
    }
}
