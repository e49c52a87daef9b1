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
    private const int NoPlacement = -1;

    /// <summary>Why no house page can show now, or null while one can.</summary>
    private string? NoPageReason() =>
        Platform?.WebViews is not { } views ? "no web view service" : views.UnavailableReason;

    // Only the view's own word that it has no page counts: other errors (a failed load, a command
    // the browser refused) leave the page where the player can close it.
    private static bool LostItsPage(string error) => error.StartsWith(IWebViewService.UnavailableError, StringComparison.Ordinal);

    private bool NoViews(string what)
    {
        if (NoPageReason() is not { } reason) return false;
        Game.Log.Debug("aaa InNuestraController: no " + what + " page can show (" + reason + "), the request is handed on");
        return true;
    }

    // The back key under a full-screen page is the page's alone: it closes what the rules allow
    // and, locked or not, never reaches the scene beneath.
    private bool BackOnPage()
    {
        clickCerrarInter();
        clickCerrarIncentivado();
        return true;
    }

    private void BannerFailed(int index, string error)
    {
        if (_banner.Shown || !LostItsPage(error)) return;
        Game.Log.Warning("aaa InNuestraController: the banner view lost its page before it showed, the request is handed on");
        _banner.Drop();
        PubliController.publiController?.cargarSiguienteBanner(index);
    }

    // A page of the URL view stays, so the player can close it; an interstitial hands its request on.
    private void InterstitialFailed(int index, string error)
    {
        if (_fullScreen.Shown || index == NoPlacement || !LostItsPage(error)) return;
        Game.Log.Warning("aaa InNuestraController: the interstitial view lost its page before it showed, the request is handed on");
        clickCerrarInter();
        PubliController.publiController?.cargarSiguienteInter(index);
    }

    private void RewardedFailed(int index, string error)
    {
        if (_rewarded.Shown || !LostItsPage(error)) return;
        Game.Log.Warning("aaa InNuestraController: the rewarded view lost its page before it showed, the request is handed on without a reward");
        CloseRewarded();
        PubliController.publiController?.cargarSiguienteIncentivado(index);
    }

    private void CloseRewarded()
    {
        _rewarded.Drop();
        incentivadoBloqueadoHasta = 0;
        contador?.SetActive(false);
        Overlay(2)?.SetActive(false);
    }
}
