using Trazo.Ads.Core;
using Trazo.Platform.WebView;

namespace Trazo.Ads.House;

// Pages that cannot show. Without a working page view (no web view service, no browser, or the
// browser stopped) the house network has nothing to show: it serves no request and hands each
// one on, as an adapter without a ready ad does. A view that learns it has no page before its page
// has shown (a browser that failed after the show) is given up the same way. A page whose load
// merely failed stays, to be closed; a rewarded page that never showed pays nothing.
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
        Platform?.WebViews is not { } vistas ? "no web view service" : vistas.UnavailableReason;

    // Only the view's own word that it has no page counts: other errors (a failed load, a command
    // the browser refused) leave the page where the player can close it.
    private static bool SinPagina(string error) => error.StartsWith(IWebViewService.UnavailableError, StringComparison.Ordinal);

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

    private void BannerFallido(int indice, string error)
    {
        if (bannerMostrado || !SinPagina(error)) return;
        Game.Log.Warning("aaa InNuestraController: the banner view lost its page before it showed, the request is handed on");
        Destruir(webViewBanner);
        PubliController.publiController?.cargarSiguienteBanner(indice);
    }

    // A page of the URL view stays, so the player can close it; an interstitial hands its request on.
    private void InterFallido(int indice, string error)
    {
        if (interMostrado || indice == SinUbicacion || !SinPagina(error)) return;
        Game.Log.Warning("aaa InNuestraController: the interstitial view lost its page before it showed, the request is handed on");
        clickCerrarInter();
        PubliController.publiController?.cargarSiguienteInter(indice);
    }

    private void IncentivadoFallido(int indice, string error)
    {
        if (incentivadoMostrado || !SinPagina(error)) return;
        Game.Log.Warning("aaa InNuestraController: the rewarded view lost its page before it showed, the request is handed on without a reward");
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
