using Trazo.Engine.Tasks;

namespace Trazo.Ads.Core;

/// <summary>
/// Rewarded ads are loaded ahead on every network; a network whose load cannot even start is
/// retried on its own chain, 30 seconds apart, at most 4 more times. Chains are independent.
/// </summary>
internal sealed class RewardedPreload(PubliController controller, AdapterRegistry registry)
{
    private const double RetryWait = 30;
    private const int MaxRetries = 3;

    /// <summary>Starts a rewarded load on every position; one that cannot start one gets its own retry chain.</summary>
    public void LoadAll(int positions)
    {
        controller.Game.Log.Debug("aaa PubliController-82: cargarIncentivado() ");
        for (var p = 0; p < positions; p++)
        {
            if (Start(p) is not { } failure) continue;
            controller.Game.Log.Error("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. " + failure + "con la red num " + p);
            controller.StartTask(Retry(p, 0));
        }
    }

    /// <summary>The retry chain of one position (the controller's ReloadIncentivado).</summary>
    public IEnumerator<Wait?> Retry(int value, int errorCount)
    {
        yield return Wait.Seconds(RetryWait);
        if (errorCount > MaxRetries) yield break;
        if (Start(value) is not { } failure) yield break;
        controller.Game.Log.Error(failure);
        controller.StartTask(Retry(value, errorCount + 1));
    }

    /// <summary>Asks the adapter at position <paramref name="p"/> to load; the failure's text, or null when the load started.</summary>
    private string? Start(int p)
    {
        if (registry.At(p) is not { } adapter) return registry.Missing(p);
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
