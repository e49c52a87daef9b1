namespace Trazo.Ads.Core;

// The rewarded preload; its retry chains are a RewardedPreload's.
public partial class PubliController
{
    /// <summary>Starts a rewarded load on every adapter; a position that cannot start one gets its own retry chain.</summary>
    public void cargarIncentivado() => _rewardedPreload.LoadAll(controladoresRedes.Count);
}
