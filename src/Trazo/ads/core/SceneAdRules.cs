using Trazo.Engine.Logging;

namespace Trazo.Ads.Core;

/// <summary>
/// What a scene load does to the ads, by the controller's scene lists (comma-separated exact
/// names, no trimming): every banner is hidden, banner 0 loads in a banner scene, and
/// interstitial 0 is asked for in every scene not listed as without interstitials.
/// </summary>
internal sealed class SceneAdRules(PubliController publi, AdapterRegistry registry)
{
    public void SceneLoaded(string scene, ILog log)
    {
        if (registry.HideAllBanners() is { } failure) log.Debug("Fallo al ocultar banners " + failure);
        try
        {
            foreach (var name in publi.escenasConBanners.Split(','))
                if (name == scene) publi.cargarBanner(0);
            if (!publi.escenasSinInters.Split(',').Contains(scene)) publi.cargarInter(0);
        }
        catch (Exception e)
        {
            log.Debug("Fallo al cargar banner o inter al cambiar de escena " + e.Message);
        }
    }

    public bool IsBannerScene(string active, ILog log)
    {
        log.Debug("auxConBanner sceneName " + active);
        foreach (var name in publi.escenasConBanners.Split(','))
        {
            log.Debug("auxConBanner " + name);
            if (name == active) return true;
        }
        return false;
    }
}
