namespace Trazo.Ads.Core;

// The per-kind tables, as views onto each kind's waterfall, and the building of the placements.
public partial class PubliController
{
    // Editor-set: one written order ("Admob-Nuestra") per placement of the kind.
    public List<string> ordenPorDefectoBanners { get => _banners.DefaultOrders; set => _banners.DefaultOrders = value; }
    public List<string> ordenPorDefectoInters { get => _inters.DefaultOrders; set => _inters.DefaultOrders = value; }
    public List<string> ordenPorDefectoIncentivados { get => _rewarded.DefaultOrders; set => _rewarded.DefaultOrders = value; }
    public List<string> ordenPorDefectoNativos { get => _natives.DefaultOrders; set => _natives.DefaultOrders = value; }

    public List<List<string>?> ordenBanners { get => _banners.Orders; set => _banners.Orders = value; }
    public List<List<string>?> ordenInters { get => _inters.Orders; set => _inters.Orders = value; }
    public List<List<string>?> ordenIncentivados { get => _rewarded.Orders; set => _rewarded.Orders = value; }
    public List<List<string>?> ordenNativos { get => _natives.Orders; set => _natives.Orders = value; }

    public List<int> indicesCascadaBanner { get => _banners.CascadePositions; set => _banners.CascadePositions = value; }
    public List<int> indicesCascadaInter { get => _inters.CascadePositions; set => _inters.CascadePositions = value; }
    public List<int> indicesCascadaIncentivados { get => _rewarded.CascadePositions; set => _rewarded.CascadePositions = value; }
    public List<int> indicesCascadanativos { get => _natives.CascadePositions; set => _natives.CascadePositions = value; }

    public List<InUbicacion?> ubicacionesBanners { get => _banners.Placements; set => _banners.Placements = value; }
    public List<InUbicacion?> ubicacionesInters { get => _inters.Placements; set => _inters.Placements = value; }
    public List<InUbicacion?> ubicacionesIncentivados { get => _rewarded.Placements; set => _rewarded.Placements = value; }
    public List<InUbicacion?> ubicacionesNativos { get => _natives.Placements; set => _natives.Placements = value; }

    public static List<string> dividirRedes(string redesRaw) => Waterfall.SplitOrder(redesRaw);

    /// <summary>The start-up placements, with every network of the default orders; also reads country and language.</summary>
    public void inicializarVariablesPorDefecto()
    {
        pais = getPais();
        idioma = getIdioma();
        Log.Debug("aaa: " + pais + " - " + idioma);
        foreach (var w in Waterfalls) w.BuildStartup();
    }

    /// <summary>
    /// The placements used when the server sends none: the default orders without the house network
    /// (an order of that network alone stays). The tables are emptied; the caller stores the result.
    /// </summary>
    public List<InUbicacion> CrearUbicacionesPorDefecto()
    {
        var result = new List<InUbicacion>();
        foreach (var w in Waterfalls) w.BuildFallback(result);
        return result;
    }

    /// <summary>Copies each placement's order into its kind's order table; placements without a slot are skipped with an error line.</summary>
    public void asignarOrdenRedesEnUbicaciones(List<InUbicacion> ubs)
    {
        foreach (var ub in ubs)
        {
            if (WaterfallOf(ub) is not { } w) continue;
            if (w.HasSlot(ub.getIndiceUbicacion())) w.AssignOrder(ub);
            // One bad entry from the server must not leave the app without the rest.
            else Log.Error("aaa PubliController: La ubicación " + ub.id + " (" + ub.tipo + ") no tiene sitio, se ignora");
        }
    }

    /// <summary>Puts each placement into its kind's list at its index; a later one replaces an earlier one.</summary>
    public void guardarUbicaciones(List<InUbicacion> ubs)
    {
        foreach (var ub in ubs)
            // One without a slot was reported by asignarOrdenRedesEnUbicaciones.
            if (WaterfallOf(ub) is { } w && w.HasSlot(ub.getIndiceUbicacion())) w.Store(ub);
    }

    private Waterfall? WaterfallOf(InUbicacion placement) => Waterfalls.FirstOrDefault(w => w.Holds(placement.tipo));
}
