namespace Trazo.Ads.Core;

/// <summary>
/// What a network adapter calls to reload rewarded ads after a failed load: the game forgets the
/// loads it counted and every network is asked again. The game provides it as a game service; an
/// adapter that finds none asks the controller (<see cref="PubliController.cargarIncentivado"/>) itself.
/// </summary>
public interface IRewardedReload
{
    void ReloadRewarded();
}
