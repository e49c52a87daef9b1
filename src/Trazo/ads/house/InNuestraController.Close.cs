using Trazo.Ads.Core;

namespace Trazo.Ads.House;

// The rewarded lock with its countdown, the back key and the two close actions.
public sealed partial class InNuestraController
{
    public const int RewardedLockSeconds = 15;

    /// <summary>Seconds since 1970 (UTC) up to which the rewarded close is refused; 0 or less: unlocked.</summary>
    public long incentivadoBloqueadoHasta;

    // The mediation's clock; the game's wall clock when there is no controller.
    private long Now() => PubliController.publiController is { } publi
        ? publi.Time_now()
        : (Game.WallClock.UtcNow - DateTimeOffset.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;

    protected override void Update()
    {
        if (Game.Input.BackPressed) BackOnPage();
        if (incentivadoBloqueadoHasta < 1) return;
        Game.Log.Debug("aaa: descontando=> " + (incentivadoBloqueadoHasta - Now()));
        _controls.ShowSecondsLeft(incentivadoBloqueadoHasta - Now());
        if (incentivadoBloqueadoHasta - Now() < 0)
        {
            incentivadoBloqueadoHasta = 0;
            contador?.SetActive(false);
            Game.Log.Debug("aaa: TIEMPO!!!! ");
        }
    }

    /// <summary>Closes the full-screen slot (interstitial or URL view), reporting the closing when a view was there.</summary>
    public void clickCerrarInter()
    {
        if (_fullScreen.IsOpen)
        {
            _fullScreen.Drop();
            PubliController.publiController?.InterstitialCerrado(red);
        }
        Overlay(0)?.SetActive(false);
    }

    /// <summary>
    /// Closes an unlocked rewarded page and pays its reward, but only for a page that showed;
    /// refused silently while locked.
    /// </summary>
    public void clickCerrarIncentivado()
    {
        if (incentivadoBloqueadoHasta > 0 || !_rewarded.IsOpen) return;
        var shown = _rewarded.Shown;
        CloseRewarded();
        if (shown) PubliController.publiController?.RecompensaIncentivado(red);
        else Game.Log.Info("aaa InNuestraController: the rewarded page closed before it ever showed, no reward");
    }

    /// <summary>True while a rewarded page is open.</summary>
    public bool isIncentivadoOpen() => _rewarded.IsOpen;
}
