using Trazo.Ads.Core;

namespace Trazo.Gameplay;

/// <summary>The game's <see cref="IRewardedReload"/>: <see cref="ControladorIncentivado.recargarIncentivados"/>.</summary>
public sealed class RewardedReload : IRewardedReload
{
    public void ReloadRewarded() => ControladorIncentivado.recargarIncentivados();
}
