/*
 * Stands in for an ad network so that tests can script how each kind of ad request ends. The three
 * show overrides record the call and go through Show, which acts on the mode the test set for that
 * kind. Serving and handing on call back into the current PubliController before the show call
 * returns, while a request kept for later waits in _pending until FailPending. Initialisation,
 * loading and the start-up ad have their own throw switches, and their calls are recorded before
 * any throw, so a failed attempt still shows in Calls.
 */
using Trazo.Ads.Core;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>
/// A test ad network adapter. Each kind's behaviour is set by the test; every call the controller
/// makes is recorded in <see cref="Calls"/> as "operation(index)".
/// </summary>
public sealed class FakeNetwork : InControladorRedParent
{
    /// <summary>
    /// Requests met in FailLater mode, in arrival order, until FailPending empties the list.
    /// </summary>
    private readonly List<(string Kind, int Index)> _pending = [];

    public List<string> Calls { get; } = [];

    public NetworkMode Banner { get; set; } = NetworkMode.Serve;

    public NetworkMode Interstitial { get; set; } = NetworkMode.Serve;

    public NetworkMode Rewarded { get; set; } = NetworkMode.Serve;

    /// <summary>How many of the next rewarded load starts throw; -1 for all of them.</summary>
    public int ThrowOnLoads { get; set; }

    public bool ThrowOnInit { get; set; }

    public bool AppOpenAvailable { get; set; }

    /// <summary>The start-up ad's availability check throws.</summary>
    public bool ThrowOnAppOpenCheck { get; set; }

    /// <summary>Showing the start-up ad throws.</summary>
    public bool ThrowOnAppOpenShow { get; set; }

    public int InitCount { get; private set; }

    public int RewardedLoads { get; private set; }

    public int HideBannerCalls { get; private set; }

    /// <summary>
    /// Changed by the test alone; neither loading nor showing a rewarded ad touches it.
    /// </summary>
    public bool RewardedReady { get; set; }

    /// <summary>The key the fake reports itself with; set before the scene builds.</summary>
    public string Key
    {
        get => red;
        set
        {
            // The inherited fields must change together with the key: "Admob" also gives the
            // public name "Admob (prueba)".
            red = value;
            nombrePublico = value + " (prueba)";
            linkPoliticas = "https://" + value.ToLowerInvariant() + ".test/politicas";
        }
    }

    /// <summary>
    /// Looked up at each use instead of being stored, so callbacks reach whichever controller is
    /// current.
    /// </summary>
    private static PubliController Controller => PubliController.publiController ?? throw new InvalidOperationException("no controller");

    public override void inicializar(PubliController iac)
    {
        Calls.Add("inicializar");
        InitCount++;
        if (ThrowOnInit) throw new InvalidOperationException("inicializar falla");
    }

    public override bool isIncentivadoListo(int indice) => RewardedReady;

    public override void mostrarBanner(int indice) => Show("banner", indice, Banner);

    public override void mostrarInterstitial(int indice) => Show("inter", indice, Interstitial);

    public override void mostrarIncentivado(int indice) => Show("incentivado", indice, Rewarded);

    public override void mostrarAppCargaAd(int indice)
    {
        Calls.Add($"mostrarAppCargaAd({indice})");
        if (ThrowOnAppOpenShow) throw new InvalidOperationException("el anuncio de carga de " + red + " falla");
    }

    public override void ocultarBanner()
    {
        Calls.Add("ocultarBanner");
        HideBannerCalls++;
    }

    /// <summary>
    /// A query like isIncentivadoListo: it leaves no entry in Calls.
    /// </summary>
    public override bool IsCargaAppAdAvailable() =>
        ThrowOnAppOpenCheck ? throw new InvalidOperationException("la red " + red + " no responde") : AppOpenAvailable;

    public override void cargarIncentivado()
    {
        Calls.Add("cargarIncentivado");
        RewardedLoads++;
        // With 2, two loads throw (2, 1, 0) and the third succeeds; a negative value is not
        // counted down, so it throws until the test resets it.
        if (ThrowOnLoads != 0)
        {
            if (ThrowOnLoads > 0) ThrowOnLoads--;
            throw new InvalidOperationException("carga de " + red + " falla");
        }
    }

    /// <summary>Hands every kept request on to the next network, as a load that failed late.</summary>
    public void FailPending()
    {
        // Copied and cleared first, because handing on can lead the controller back to this
        // network and add to _pending during the loop. Such new requests wait for the next
        // FailPending.
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var (kind, index) in pending) HandOn(kind, index);
    }

    private void Show(string kind, int index, NetworkMode mode)
    {
        Calls.Add($"{kind}({index})");
        // A mode with no case, such as Nothing, leaves just the recorded call: no callback and no
        // exception.
        switch (mode)
        {
            case NetworkMode.Serve:
                Serve(kind);
                break;
            case NetworkMode.HandOn:
                HandOn(kind, index);
                break;
            case NetworkMode.FailLater:
                _pending.Add((kind, index));
                break;
            case NetworkMode.Throw:
                throw new InvalidOperationException(red + " no puede mostrar " + kind);
        }
    }

    private void Serve(string kind)
    {
        var c = Controller;
        switch (kind)
        {
            case "banner":
                foreach (var other in c.GetRedesAparteDe(red)) c.OcultarBanner(other);
                break;
            case "inter":
                c.InterstitialOpened(red);
                break;
            default:
                // A rewarded ad reports its opening before its reward.
                c.InterstitialOpened(red);
                c.RecompensaIncentivado(red);
                break;
        }
    }

    private void HandOn(string kind, int index)
    {
        // The same index goes back to the controller, which chooses the network to ask next.
        var c = Controller;
        switch (kind)
        {
            case "banner": c.cargarSiguienteBanner(index); break;
            case "inter": c.cargarSiguienteInter(index); break;
            default: c.cargarSiguienteIncentivado(index); break;
        }
    }
}
