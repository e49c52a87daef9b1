using Trazo.Ads.Core;

namespace Trazo.Ads.House;

// Pages that cannot show. Without a working page view (no web view service, no browser, or the
// browser stopped) the house network has nothing to show: it serves no request and hands each
// one on, as an adapter without a ready ad does. A page that fails before it has shown is given
// up the same way, and a rewarded page that never showed pays nothing.
public sealed partial class InNuestraController
{
    /// <summary>The placement index of a page opened in the URL view, which serves no request.</summary>
    private const int SinUbicacion = -1;

    // Whether the banner, the page in the full-screen slot and the rewarded page have loaded.
    private bool bannerMostrado;
    private bool interMostrado;
    private bool incentivadoMostrado;

    /// <summary>Why no house page can show now, or null while one can.</summary>
    public string? MotivoSinPaginas() =>
        Plataforma?.WebViews is not { } vistas ? "no web view service" : vistas.UnavailableReason;

    private bool SinVistas(string que)
    {
        if (MotivoSinPaginas() is not { } motivo) return false;
        Game.Log.Debug("aaa InNuestraController: no " + que + " page can show (" + motivo + "), the request is handed on");
        return true;
    }

    // The back key under a full-screen page is the page's alone: it closes what the rules allow
    // and, locked or not, never reaches the scene beneath.
    private bool AtrasPagina()
    {
        clickCerrarInter();
        clickCerrarIncentivado();
        return true;
    }

    private void BannerFallido(int indice)
    {
        if (bannerMostrado) return;
        Game.Log.Warning("aaa InNuestraController: the banner page failed before it showed, the request is handed on");
        Destruir(webViewBanner);
        PubliController.publiController?.cargarSiguienteBanner(indice);
    }

    // A page of the URL view stays, so the player can close it; an interstitial hands its request on.
    private void InterFallido(int indice)
    {
        if (interMostrado || indice == SinUbicacion) return;
        Game.Log.Warning("aaa InNuestraController: the interstitial page failed before it showed, the request is handed on");
        clickCerrarInter();
        PubliController.publiController?.cargarSiguienteInter(indice);
    }

    private void IncentivadoFallido(int indice)
    {
        if (incentivadoMostrado) return;
        Game.Log.Warning("aaa InNuestraController: the rewarded page failed before it showed, the request is handed on without a reward");
        CerrarIncentivado();
        PubliController.publiController?.cargarSiguienteIncentivado(indice);
    }

    private void CerrarIncentivado()
    {
        Destruir(webViewIncentivado);
        incentivadoBloqueadoHasta = 0;
        contador?.SetActive(false);
        Overlay(2)?.SetActive(false);
    }
}
