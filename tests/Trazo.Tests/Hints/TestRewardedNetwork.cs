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
    private bool _listo;
    private bool _cargando;

    public string clave = "Prueba";

    /// <summary>False: its loads never find an ad.</summary>
    public bool tieneAnuncios = true;

    public int framesDeCarga = 3;

    public int framesViendo = 5;

    public int Cargas { get; private set; }

    public int Mostrados { get; private set; }

    private static PubliController Mediation => PubliController.publiController ?? throw new InvalidOperationException("no controller");

    protected override void Awake()
    {
        red = clave;
        nombrePublico = clave;
        linkPoliticas = "about:blank";
    }

    public override void inicializar(PubliController iac)
    {
    }

    public override bool isIncentivadoListo(int indice) => _listo;

    public override void cargarIncentivado()
    {
        Cargas++;
        if (_listo || _cargando || !tieneAnuncios) return;
        StartTask(Cargar());
    }

    public override void mostrarIncentivado(int indice)
    {
        Mostrados++;
        if (!_listo)
        {
            cargarIncentivado();
            Mediation.cargarSiguienteIncentivado(indice);
            return;
        }
        _listo = false;
        Mediation.InterstitialOpened(red);
        StartTask(Ver());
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

    private IEnumerator<Wait?> Cargar()
    {
        _cargando = true;
        for (var i = 0; i < framesDeCarga; i++) yield return Wait.Frame;
        _cargando = false;
        _listo = true;
        Mediation.IncentivadoCargado(red);
    }

    private IEnumerator<Wait?> Ver()
    {
        for (var i = 0; i < framesViendo; i++) yield return Wait.Frame;
        Mediation.RecompensaIncentivado(red);
        Mediation.InterstitialCerrado(red);
    }
}
