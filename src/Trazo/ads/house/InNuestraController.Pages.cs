using Trazo.Ads.Core;
using Trazo.Engine.Scenes;

namespace Trazo.Ads.House;

// The shows: the page chosen for each request, loaded into its slot's view, and the close controls' layout.
public sealed partial class InNuestraController
{
    // A creative of the kind from the catalogue, else the kind's default page with its fixed ids.
    private string AddressFor(string kind, List<InUbicacion?> placements, int index, out bool fromCampaign)
    {
        var publi = PubliController.publiController;
        var picked = PickCreative(kind);
        fromCampaign = picked is not null;
        if (picked is { } p) return HouseAddresses.Page(p.Recurso, p.Campanya.id, p.Campanya.id_app, placements, index, publi);
        var (resource, campaignId) = HouseAddresses.Default(kind, Platform);
        return HouseAddresses.Page(resource, campaignId, -1, placements, index, publi);
    }

    /// <summary>Lays out both close buttons and the countdown text for the current screen.</summary>
    public void ajustarBotonCerrar() => _controls.Layout(Game);

    private SceneObject? Overlay(int i) => i < Owner.ChildCount ? Owner.GetChild(i) : null;

    public override void mostrarBanner(int indice)
    {
        Game.Log.Debug("auxConBanner mostrarBanner " + indice);
        var publi = PubliController.publiController;
        if (NoViews("banner"))
        {
            publi?.cargarSiguienteBanner(indice);
            return;
        }
        if (publi is not null)
            foreach (var other in publi.GetRedesAparteDe(red)) publi.OcultarBanner(other);
        var address = AddressFor(InRecurso.Banner, publi?.ubicacionesBanners ?? [], indice, out _);
        _banner.Drop();
        // Not under the adapter: the banner goes away with the scene it was shown in.
        _banner.Show(Game, Platform!.WebViews!, address, e => BannerFailed(indice, e));
    }

    public override void ocultarBanner()
    {
        if (_banner.IsOpen)
        {
            webViewBanner!.Hide();
            _banner.Drop();
        }
        Overlay(1)?.SetActive(false);
    }

    public override void mostrarInterstitial(int indice)
    {
        var publi = PubliController.publiController;
        if (NoViews("interstitial"))
        {
            publi?.cargarSiguienteInter(indice);
            return;
        }
        try
        {
            publi?.InterstitialOpened(red);
        }
        catch (Exception e)
        {
            Game.Log.Debug("aaa InNuestraController: InterstitialOpened failed: " + e.Message);
        }
        var address = AddressFor(InRecurso.Interstitial, publi?.ubicacionesInters ?? [], indice, out var fromCampaign);
        if (fromCampaign) Game.Log.Debug("aaa InNuestraController-357: " + address);
        Game.Log.Debug("aaa InNuestraController-365: " + address);
        clickCerrarInter();
        OpenFullScreen(address, indice);
    }

    /// <summary>Opens a page in the full-screen slot, without tracking and without reporting an opening (policy pages).</summary>
    public void mostrarURL(string url_externo)
    {
        if (NoViews("page")) return;
        clickCerrarInter();
        OpenFullScreen(url_externo ?? "", NoPlacement);
    }

    // index: the interstitial placement the page serves, or NoPlacement for a page of the URL view.
    private void OpenFullScreen(string address, int index)
    {
        ajustarBotonCerrar();
        _fullScreen.Show(Game, Platform!.WebViews!, address, e => InterstitialFailed(index, e), BackOnPage, Overlay(0));
    }

    public override void mostrarIncentivado(int indice)
    {
        var publi = PubliController.publiController;
        if (NoViews("rewarded"))
        {
            publi?.cargarSiguienteIncentivado(indice);
            return;
        }
        var address = AddressFor(InRecurso.Incentivado, publi?.ubicacionesIncentivados ?? [], indice, out var fromCampaign);
        if (fromCampaign) Game.Log.Debug("aaa InNuestraController-399: " + address);
        Game.Log.Debug("aaa InNuestraController-411: " + address);
        // A page still open is replaced without a reward.
        _rewarded.Drop();
        ajustarBotonCerrar();
        // Under the rewarded overlay: closing the interstitial slot (which deactivates its overlay) must not hide it.
        _rewarded.Show(Game, Platform!.WebViews!, address, e => RewardedFailed(indice, e), BackOnPage, Overlay(2));
        incentivadoBloqueadoHasta = Now() + RewardedLockSeconds;
        Game.Log.Debug("aaa: empezando=> " + incentivadoBloqueadoHasta);
        contador?.SetActive(true);
    }
}
