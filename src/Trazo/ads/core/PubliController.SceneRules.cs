namespace Trazo.Ads.Core;

// The clock, the pacing fields as views onto the pacing rule, and what every scene load does to
// banners and interstitials.
public partial class PubliController
{
    private bool _subscribedToScenes;

    /// <summary>Editor-set: the single minimum gap between interstitials, seconds.</summary>
    public int tiempoEntreInterstitials { get => _pacing.SingleGap; set => _pacing.SingleGap = value; }

    /// <summary>Editor-set: per-show gaps, seconds, or null for none.</summary>
    public List<int>? tiempos_entre_inters { get => _pacing.ShowGaps; set => _pacing.ShowGaps = value; }

    private int tiempo_ultimo_inter { get => _pacing.LastShown; set => _pacing.LastShown = value; }

    /// <summary>Whole seconds since 1970-01-01 UTC on the device's clock (it follows clock changes).</summary>
    public int Time_now()
    {
        var now = Now();
        Log.Debug("aaa Tiempo desde ultimo inter: " + (now - tiempo_ultimo_inter));
        return now;
    }

    // Whole seconds cut toward zero, also before 1970 (ToUnixTimeSeconds rounds down there).
    private int Now() =>
        (int)Math.Clamp((Game.WallClock.UtcNow - DateTimeOffset.UnixEpoch).Ticks / TimeSpan.TicksPerSecond, int.MinValue, int.MaxValue);

    public void SetTiempoIntersNow(int num) => tiempo_ultimo_inter = num;

    internal void SubscribeToScenes()
    {
        if (_subscribedToScenes) return;
        _subscribedToScenes = true;
        Game.Scenes.SceneLoaded += SceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_subscribedToScenes) Game.Scenes.SceneLoaded -= SceneLoaded;
        _subscribedToScenes = false;
    }

    private void SceneLoaded(string scene) => OnSceneLoaded(scene, LoadSceneMode.Single);

    /// <summary>Hides every banner, loads one in banner scenes, and asks for an interstitial in the others.</summary>
    public void OnSceneLoaded(string scene, LoadSceneMode mode) => _sceneRules.SceneLoaded(scene, Log);

    /// <summary>Whether the active scene is listed in <see cref="escenasConBanners"/> (exact names, no trimming).</summary>
    public bool checkBanner() => _sceneRules.IsBannerScene(Game.Scenes.ActiveSceneName, Log);

    /// <summary>Hides every adapter's banner; stops at the first that fails.</summary>
    public void OcultarBanners()
    {
        if (_registry.HideAllBanners() is { } failure) Log.Debug("Error al ocultar el banner: " + failure);
    }
}
