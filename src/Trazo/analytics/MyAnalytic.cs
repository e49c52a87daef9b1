using System.Globalization;
using Trazo.Engine.Scenes;
using Trazo.Platform;

namespace Trazo.Analytics;

/// <summary>
/// Turns solved levels and hint uses into bare named events for the event-analytics SDK and the
/// social SDK. One instance for the whole run, kept across scenes.
/// </summary>
public sealed class MyAnalytic : Component
{
    public const int LongitudMaxima = 40;

    public static MyAnalytic? instance;

    public string version = "1.0";

    public char[] charsToUnderscore = ['.', ' '];

    // Set by whoever creates the component (the scene data).
    public IEventAnalyticsSdk? analytics;
    public ISocialSdk? social;

    /// <summary>The dependency status once the SDK's check has finished (null before), reported on the main thread.</summary>
    public int? estadoDependencias;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
        else if (instance.Owner != Owner) Game.Destroy(Owner);
        Owner.KeepAcrossScenes();
    }

    protected override void Start()
    {
        version = CheckVersion();
        if (instance != this) return;
        if (analytics is not { } sdk) return;
        var log = Game.Log;
        Task<int> check;
        try
        {
            check = sdk.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            log.Error($"MyAnalytic - dependency check failed: {e.Message}");
            return;
        }
        // The status arrives on a worker thread; only the SDK is touched there.
        check.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                log.Error($"MyAnalytic - dependency check failed: {t.Exception?.GetBaseException().Message}");
                return;
            }
            var status = t.GetAwaiter().GetResult();
            if (status != 0)
            {
                log.Error($"MyAnalytic - Could not resolve all dependencies: {status}");
            }
            else
            {
                try
                {
                    sdk.GetDefaultApp();
                }
                catch (Exception e)
                {
                    log.Error($"MyAnalytic - SDK start failed: {e.Message}");
                }
            }
            Schedule(() => estadoDependencias = status);
        }, TaskScheduler.Default);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void terminarNivel(int nivel, float numIntentos)
    {
        SendEvent(Prefijo(nivel, "Nivel_") + Numero(nivel) + "_v_" + version);
        SendEvent(Prefijo(nivel, "Intentos_nvl_") + Numero(nivel) + "_" + Numero(numIntentos) + "_v_" + version);
    }

    public void pedirAyuda(int nivel) => SendEvent(Prefijo(nivel, "AyudaNivel_") + Numero(nivel) + "_v_" + version);

    public void SendEvent(string msg)
    {
        if (msg.Length > LongitudMaxima)
        {
            Game.Log.Info("MyAnalytic - Más de cuarenta caracteres, msg: " + ReplaceAllInvalidChars(msg));
            return;
        }
        try
        {
            var name = ReplaceAllInvalidChars(msg);
            analytics?.LogEvent(name);
            social?.LogAppEvent(name, 1.0f, null);
        }
        catch (Exception e)
        {
            Game.Log.Error(e.Message);
        }
    }

    public string ReplaceAllInvalidChars(string msg)
    {
        foreach (var c in charsToUnderscore) msg = msg.Replace(c, '_');
        return msg;
    }

    public string CheckVersion() => ReplaceAllInvalidChars(Game.Device.AppVersion ?? "");

    /// <summary>Pads the level index to three digits through the prefix, as the event names expect.</summary>
    private static string Prefijo(int nivel, string raiz) => nivel <= 9 ? raiz + "00" : nivel <= 99 ? raiz + "0" : raiz;

    // Invariant culture: a device in a comma-decimal language must not change the event names.
    private static string Numero(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Numero(float n) => n.ToString(CultureInfo.InvariantCulture);
}
