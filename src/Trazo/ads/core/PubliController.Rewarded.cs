using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

// Rewarded ads are loaded ahead on every network; a network whose load cannot even start is
// retried on its own chain, 30 seconds apart, at most 4 more times.
public partial class PubliController
{
    private const double RewardedRetryWait = 30;
    private const int MaxRewardedRetries = 3;

    /// <summary>Starts a rewarded load on every adapter; a position that cannot start one gets its own retry chain.</summary>
    public void cargarIncentivado()
    {
        Log.Debug("aaa PubliController-82: cargarIncentivado() ");
        for (var p = 0; p < controladoresRedes.Count; p++)
        {
            if (StartRewardedLoad(p) is not { } failure) continue;
            Log.Error("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. " + failure + "con la red num " + p);
            StartTask(ReloadIncentivado(p, 0));
        }
    }

    private IEnumerator<Wait?> ReloadIncentivado(int value, int errorCount)
    {
        yield return Wait.Seconds(RewardedRetryWait);
        if (errorCount > MaxRewardedRetries) yield break;
        if (StartRewardedLoad(value) is not { } failure) yield break;
        Log.Error(failure);
        StartTask(ReloadIncentivado(value, errorCount + 1));
    }

    /// <summary>Asks the adapter at position <paramref name="p"/> to load; the failure's text, or null when the load started.</summary>
    private string? StartRewardedLoad(int p)
    {
        if (_registry.At(p) is not { } adapter) return _registry.Missing(p);
        try
        {
            adapter.cargarIncentivado();
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}
