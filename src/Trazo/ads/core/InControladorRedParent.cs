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

    protected InControladorRedParent()
    {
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

    /// <summary>The run's platform packages and settings, a service of the game (null before the host provides it).</summary>
    protected TrazoPlatform? Platform => Game.Services.Find<TrazoPlatform>();
}
