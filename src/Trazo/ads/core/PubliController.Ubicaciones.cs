using System.Globalization;

namespace Trazo.Ads.Core;

// Placements and their network orders, by kind. The number of placements of a kind is the number
// of entries of its default-order list, from start-up on; the server only fills those slots.
public partial class PubliController
{
    // Editor-set: one written order ("Admob-Nuestra") per placement of the kind.
    public List<string> ordenPorDefectoBanners = ["Admob-Nuestra"];
    public List<string> ordenPorDefectoInters = ["Admob-Nuestra"];
    public List<string> ordenPorDefectoIncentivados = ["Admob-Nuestra"];
    public List<string> ordenPorDefectoNativos = ["Admob-Nuestra"];

    public List<List<string>?> ordenBanners = [];
    public List<List<string>?> ordenInters = [];
    public List<List<string>?> ordenIncentivados = [];
    public List<List<string>?> ordenNativos = [];

    public List<int> indicesCascadaBanner = [];
    public List<int> indicesCascadaInter = [];
    public List<int> indicesCascadaIncentivados = [];
    public List<int> indicesCascadanativos = [];

    public List<InUbicacion?> ubicacionesBanners = [];
    public List<InUbicacion?> ubicacionesInters = [];
    public List<InUbicacion?> ubicacionesIncentivados = [];
    public List<InUbicacion?> ubicacionesNativos = [];

    public static List<string> dividirRedes(string redesRaw) => [.. redesRaw.Split('-')];

    /// <summary>The start-up placements, with every network of the default orders; also reads country and language.</summary>
    public void inicializarVariablesPorDefecto()
    {
        indicesCascadaBanner = Ceros(ordenPorDefectoBanners.Count);
        indicesCascadaInter = Ceros(ordenPorDefectoInters.Count);
        indicesCascadaIncentivados = Ceros(ordenPorDefectoIncentivados.Count);
        indicesCascadanativos = Ceros(ordenPorDefectoNativos.Count);

        ubicacionesBanners = Vacias<InUbicacion>(ordenPorDefectoBanners.Count);
        ubicacionesInters = Vacias<InUbicacion>(ordenPorDefectoInters.Count);
        ubicacionesIncentivados = Vacias<InUbicacion>(ordenPorDefectoIncentivados.Count);
        ubicacionesNativos = Vacias<InUbicacion>(ordenPorDefectoNativos.Count);

        pais = getPais();
        idioma = getIdioma();
        Traza("aaa: " + pais + " - " + idioma);

        ordenBanners = DeInicio(ordenPorDefectoBanners, ubicacionesBanners, "PorDefecto-Banner-728x90px-", "Banner", 728, 90, "Banner");
        ordenInters = DeInicio(ordenPorDefectoInters, ubicacionesInters, "PorDefecto-Interstitial-720x1080px-", "Interstitial", 720, 1080, "Interstitial");
        ordenIncentivados = DeInicio(ordenPorDefectoIncentivados, ubicacionesIncentivados, "PorDefecto-Incentivado-720x1080px-", "Incentivado", 720, 1080, "Incentivados");
        ordenNativos = DeInicio(ordenPorDefectoNativos, ubicacionesNativos, "PorDefecto-Nativo-720x720px-", "Nativo", 720, 720, "Nativos");
    }

    /// <summary>
    /// The placements used when the server sends none: the default orders without the house network
    /// (an order of that network alone stays). The tables are emptied; the caller stores the result.
    /// </summary>
    public List<InUbicacion> CrearUbicacionesPorDefecto()
    {
        ubicacionesBanners = Vacias<InUbicacion>(ordenPorDefectoBanners.Count);
        ubicacionesInters = Vacias<InUbicacion>(ordenPorDefectoInters.Count);
        ubicacionesIncentivados = Vacias<InUbicacion>(ordenPorDefectoIncentivados.Count);
        ubicacionesNativos = Vacias<InUbicacion>(ordenPorDefectoNativos.Count);
        ordenBanners = Vacias<List<string>>(ordenPorDefectoBanners.Count);
        ordenInters = Vacias<List<string>>(ordenPorDefectoInters.Count);
        ordenIncentivados = Vacias<List<string>>(ordenPorDefectoIncentivados.Count);
        ordenNativos = Vacias<List<string>>(ordenPorDefectoNativos.Count);

        var resultado = new List<InUbicacion>();
        DeRespaldo(ordenPorDefectoBanners, ordenBanners, "ID-Banner-720x90-", "Banner", 720, 90, false, resultado);
        DeRespaldo(ordenPorDefectoInters, ordenInters, "ID-Inter-720x90-", "Interstitial", 720, 1080, true, resultado);
        DeRespaldo(ordenPorDefectoIncentivados, ordenIncentivados, "ID-Incentivado-720x90-", "Incentivado", 720, 1080, false, resultado);
        DeRespaldo(ordenPorDefectoNativos, ordenNativos, "ID-Nativo-720x90-", "Nativo", 720, 90, false, resultado);
        return resultado;
    }

    /// <summary>Copies each placement's order into its kind's order table; placements without a slot are skipped with an error line.</summary>
    public void asignarOrdenRedesEnUbicaciones(List<InUbicacion> ubs)
    {
        foreach (var ub in ubs)
        {
            var tabla = TablaOrden(ub.tipo);
            if (tabla is null) continue;
            var indice = ub.getIndiceUbicacion();
            if (!SinSitio(ub, indice, tabla.Count)) tabla[indice] = ub.orden;
        }
    }

    /// <summary>Puts each placement into its kind's list at its index; a later one replaces an earlier one.</summary>
    public void guardarUbicaciones(List<InUbicacion> ubs)
    {
        foreach (var ub in ubs)
        {
            var lista = ListaUbicaciones(ub.tipo);
            if (lista is null) continue;
            var indice = ub.getIndiceUbicacion();
            // Already reported by asignarOrdenRedesEnUbicaciones.
            if (indice >= 0 && indice < lista.Count) lista[indice] = ub;
        }
    }

    /// <summary>
    /// A placement whose index has no slot is skipped rather than ending the pass: one bad entry
    /// from the server must not leave the app without the rest.
    /// </summary>
    private bool SinSitio(InUbicacion ub, int indice, int huecos)
    {
        if (indice >= 0 && indice < huecos) return false;
        Error("aaa PubliController: La ubicación " + ub.id + " (" + ub.tipo + ") no tiene sitio, se ignora");
        return true;
    }

    private List<List<string>?>? TablaOrden(string? tipo) => tipo?.ToLowerInvariant() switch
    {
        "banner" => ordenBanners,
        "interstitial" => ordenInters,
        "incentivado" => ordenIncentivados,
        "nativo" => ordenNativos,
        _ => null,
    };

    private List<InUbicacion?>? ListaUbicaciones(string? tipo) => tipo?.ToLowerInvariant() switch
    {
        "banner" => ubicacionesBanners,
        "interstitial" => ubicacionesInters,
        "incentivado" => ubicacionesIncentivados,
        "nativo" => ubicacionesNativos,
        _ => null,
    };

    private static List<List<string>?> DeInicio(List<string> porDefecto, List<InUbicacion?> ubicaciones, string prefijo,
        string tipo, int w, int h, string descripcion)
    {
        var tabla = Vacias<List<string>>(porDefecto.Count);
        for (var k = 0; k < porDefecto.Count; k++)
        {
            var orden = dividirRedes(porDefecto[k]);
            tabla[k] = orden;
            ubicaciones[k] = new InUbicacion(prefijo + (k + 1).ToString(CultureInfo.InvariantCulture), tipo, w, h, orden, descripcion, false);
        }
        return tabla;
    }

    private static void DeRespaldo(List<string> porDefecto, List<List<string>?> tabla, string prefijo, string tipo, int w, int h,
        bool esInter, List<InUbicacion> resultado)
    {
        for (var n = 1; n <= porDefecto.Count; n++)
        {
            var escrito = porDefecto[n - 1];
            if (escrito.Split('-').Length >= 2) escrito = escrito.Replace("Nuestra-", "", StringComparison.Ordinal).Replace("-Nuestra", "", StringComparison.Ordinal);
            var orden = dividirRedes(escrito);
            tabla[n - 1] = orden;
            var soloNuestra = esInter && orden is ["Nuestra"];
            resultado.Add(new InUbicacion(prefijo + n.ToString(CultureInfo.InvariantCulture), tipo, w, h, orden, "", soloNuestra));
        }
    }

    private static List<int> Ceros(int n) => [.. Enumerable.Repeat(0, n)];

    private static List<T?> Vacias<T>(int n) where T : class => [.. Enumerable.Repeat<T?>(null, n)];
}
