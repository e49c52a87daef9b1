namespace Trazo.Ads.Core;

// The adapter registry's operations and the requests that start and step the waterfalls.
public partial class PubliController
{
    /// <summary>Builds the adapter list from <see cref="controladoresRedes"/>, initialises each adapter once, then starts the consent popup.</summary>
    public void inicializarControladoresRedes()
    {
        _registry.Build(controladoresRedes, this, Log);
        try
        {
            popupConsentimiento()?.inicializarPopup();
        }
        catch (Exception e)
        {
            Log.Error("aaa PubliController: Error iniciando el popup de consentimiento: " + e.Message);
        }
    }

    /// <summary>The first adapter whose key equals <paramref name="red"/> ignoring case, or null.</summary>
    public InControladorRedParent? getControladorRed(string? red) => _registry.Find(red, Log);

    /// <summary>The keys of every adapter whose key does not contain <paramref name="red"/>; never an empty entry.</summary>
    public List<string> GetRedesAparteDe(string red)
    {
        // Asked by an adapter whose banner has just shown.
        _report.Served(AdKind.Banner, red);
        return _registry.KeysOtherThan(red);
    }

    /// <summary>Hides the banner of every adapter whose key contains <paramref name="red"/>; an adapter's exception reaches the caller.</summary>
    public void OcultarBanner(string red) => RunOnMainThread(() => _registry.HideBannersOf(red));

    public void cargarBanner(int i)
    {
        Log.Debug("aaa PubliController-290: Cargando Banner " + i);
        if (Begin(_banners, i)) Next(_banners, i);
    }

    public void mostrarInter(int i) => cargarInter(i);

    public void cargarInter(int i)
    {
        if (!Begin(_inters, i)) return;
        var now = Time_now();
        if (!_pacing.Allows(now, i < ubicacionesInters.Count && ubicacionesInters[i] is { ignorarTiempos: true }))
        {
            _report.Ended(AdKind.Interstitial, i, WaterfallEnd.RefusedByPacing);
            return;
        }
        Next(_inters, i);
    }

    /// <summary>An interstitial request that never moves the time of the last interstitial.</summary>
    public void ClickMoreApps(int i)
    {
        var remembered = tiempo_ultimo_inter;
        try
        {
            cargarInter(i);
        }
        finally
        {
            tiempo_ultimo_inter = remembered;
        }
    }

    public void mostrarIncentivado(int i)
    {
        Log.Debug("aaa: Mostrando Incentivado " + i);
        if (Begin(_rewarded, i)) Next(_rewarded, i);
    }

    public void cargarSiguienteBanner(int indice_banner) => RunOnMainThread(() => Next(_banners, indice_banner));

    public void cargarSiguienteInter(int indice_inter) => RunOnMainThread(() => Next(_inters, indice_inter));

    public void cargarSiguienteIncentivado(int indice_incentivado) => RunOnMainThread(() => Next(_rewarded, indice_incentivado));

    private bool Begin(Waterfall w, int i) => _walker.Begin(w, i);

    private void Next(Waterfall w, int i) => _walker.Next(w, i);
}
