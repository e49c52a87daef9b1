using Trazo.Engine.Scenes;
using Trazo.Platform;

namespace Trazo.Ads.Core;

/// <summary>
/// Base of every ad network adapter. An adapter that cannot serve a request hands it back with the
/// controller's <c>cargarSiguiente…</c> call for the same placement index, at once or when its load
/// fails; it reaches the controller only through <see cref="PubliController.publiController"/>.
/// <see cref="ocultarBanner"/> must be safe at any time: the controller calls it on every scene load.
/// </summary>
public abstract class InControladorRedParent : Component, InControladorRed
{
    /// <summary>Network key; the waterfall finds adapters by it, ignoring case.</summary>
    public string red = "unknown";

    /// <summary>The network's name as the consent popup shows it.</summary>
    public string nombrePublico = "unknown";

    /// <summary>Address of the network's privacy-policy page.</summary>
    public string linkPoliticas = "unknown";

    private readonly string? _key;
    private readonly string? _publicName;
    private readonly string? _policyPage;

    protected InControladorRedParent()
    {
    }

    /// <summary>
    /// An adapter whose creation writes its key, public name and (when given) the policy page's
    /// address on the run's site; the fields hold "unknown" until then.
    /// </summary>
    protected InControladorRedParent(string key, string publicName, string? policyPage = null)
    {
        _key = key;
        _publicName = publicName;
        _policyPage = policyPage;
    }

    protected override void Awake()
    {
        if (_key is null || _publicName is null) return;
        red = _key;
        nombrePublico = _publicName;
        if (_policyPage is not null) linkPoliticas = TrazoSettings.Join(TrazoSettings.Site(Platform), _policyPage);
    }

    /// <summary>
    /// Whether an adapter of this kind has been kept across scenes already; an adapter that keeps
    /// itself on start overrides it with its own flag (class-wide for some networks). Without an
    /// override the answer is always yes, and start keeps nothing.
    /// </summary>
    protected virtual bool KeptAcrossScenesAlready
    {
        get => true;
        set { }
    }

    /// <summary>On start, keeps the adapter across scenes unless one of its kind already was.</summary>
    protected override void Start()
    {
        if (!KeptAcrossScenesAlready) RootOf(Owner).KeepAcrossScenes();
        KeptAcrossScenesAlready = true;
    }

    // Adapters sit below the controller's object; only a root can be kept, and it takes its children along.
    private static SceneObject RootOf(SceneObject obj)
    {
        while (obj.Parent is not null) obj = obj.Parent;
        return obj;
    }

    public abstract void inicializar(PubliController iac);

    public abstract bool isIncentivadoListo(int indice);

    public abstract void mostrarBanner(int indice);

    public abstract void mostrarIncentivado(int indice);

    public abstract void mostrarInterstitial(int indice);

    /// <summary>Shows the start-up ad; the adapter that shows one writes "CargaInicial" = 1 when it is over.</summary>
    public abstract void mostrarAppCargaAd(int indice);

    public abstract void ocultarBanner();

    public abstract bool IsCargaAppAdAvailable();

    /// <summary>Starts loading a rewarded ad; may throw, the controller retries later.</summary>
    public abstract void cargarIncentivado();

    public string getRed() => red;

    /// <summary>The controller, reached as every adapter reaches it: through its shared instance.</summary>
    protected static PubliController? Publi => PubliController.publiController;

    /// <summary>The run's platform packages and settings, a service of the game (null before the host provides it).</summary>
    protected TrazoPlatform? Platform => Game.Services.Find<TrazoPlatform>();
}
