namespace Trazo.Ads.Core;

// Interstitial pacing on the wall clock, and what every scene load does to banners and interstitials.
public partial class PubliController
{
    private int indice_tiempos_entre_inters;
    private int tiempo_ultimo_inter;
    private bool _suscritoEscenas;

    /// <summary>Whole seconds since 1970-01-01 UTC on the device's clock (it follows clock changes).</summary>
    public int Time_now()
    {
        var ahora = Ahora();
        Traza("aaa Tiempo desde ultimo inter: " + (ahora - tiempo_ultimo_inter));
        return ahora;
    }

    // Whole seconds cut toward zero, also before 1970 (ToUnixTimeSeconds rounds down there).
    private int Ahora() =>
        (int)Math.Clamp((Game.WallClock.UtcNow - DateTimeOffset.UnixEpoch).Ticks / TimeSpan.TicksPerSecond, int.MinValue, int.MaxValue);

    public void SetTiempoIntersNow(int num) => tiempo_ultimo_inter = num;

    /// <summary>
    /// Whether interstitial placement <paramref name="i"/> may be requested now: more than the gap
    /// must have passed since the last one let through. The per-show gaps are used one per
    /// interstitial let through, then the single gap rules.
    /// </summary>
    private bool PasaTiempos(int i)
    {
        var ahora = Time_now();
        if (i < ubicacionesInters.Count && ubicacionesInters[i] is { ignorarTiempos: true }) return true;
        var pasado = (long)ahora - tiempo_ultimo_inter;
        if (tiempos_entre_inters is { } gaps && indice_tiempos_entre_inters < gaps.Count)
        {
            if (pasado <= gaps[indice_tiempos_entre_inters]) return false;
            indice_tiempos_entre_inters++;
        }
        else if (pasado <= tiempoEntreInterstitials)
        {
            return false;
        }
        tiempo_ultimo_inter = ahora;
        return true;
    }

    private void SuscribirEscenas()
    {
        if (_suscritoEscenas) return;
        _suscritoEscenas = true;
        Game.Scenes.SceneLoaded += AlCargarEscena;
    }

    protected override void OnDestroy()
    {
        if (_suscritoEscenas) Game.Scenes.SceneLoaded -= AlCargarEscena;
        _suscritoEscenas = false;
    }

    private void AlCargarEscena(string escena) => OnSceneLoaded(escena, LoadSceneMode.Single);

    /// <summary>Hides every banner, loads one in banner scenes, and asks for an interstitial in the others.</summary>
    public void OnSceneLoaded(string scene, LoadSceneMode mode)
    {
        if (OcultarTodos() is { } fallo) Traza("Fallo al ocultar banners " + fallo);
        try
        {
            foreach (var nombre in escenasConBanners.Split(','))
                if (nombre == scene) cargarBanner(0);
            if (!escenasSinInters.Split(',').Contains(scene)) cargarInter(0);
        }
        catch (Exception e)
        {
            Traza("Fallo al cargar banner o inter al cambiar de escena " + e.Message);
        }
    }

    /// <summary>Whether the active scene is listed in <see cref="escenasConBanners"/> (exact names, no trimming).</summary>
    public bool checkBanner()
    {
        var activa = Game.Scenes.ActiveSceneName;
        var nombres = escenasConBanners.Split(',');
        Traza("auxConBanner sceneName " + activa);
        foreach (var nombre in nombres)
        {
            Traza("auxConBanner " + nombre);
            if (nombre == activa) return true;
        }
        return false;
    }

    /// <summary>Hides every adapter's banner; stops at the first that fails.</summary>
    public void OcultarBanners()
    {
        if (OcultarTodos() is { } fallo) Traza("Error al ocultar el banner: " + fallo);
    }

    /// <summary>Hides the adapters' banners in order up to the first that fails (it throws, or its position is empty); returns that failure's text.</summary>
    private string? OcultarTodos()
    {
        for (var p = 0; p < manejadoresRedes.Count; p++)
        {
            if (manejadoresRedes[p] is not { } adaptador) return SinAdaptador(p);
            try
            {
                adaptador.ocultarBanner();
            }
            catch (Exception e)
            {
                return e.Message;
            }
        }
        return null;
    }
}
