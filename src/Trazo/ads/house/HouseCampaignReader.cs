using Trazo.Ads.Core.Json;
using Trazo.Engine.Platform;

namespace Trazo.Ads.House;

/// <summary>Reads the ad server's campaign answer into campaigns and their resources.</summary>
public static class HouseCampaignReader
{
    /// <summary>
    /// The campaigns of an answer (an array, or an object whose values are campaigns), or none
    /// when it has none. Reading stops at the first campaign that cannot be built (one without
    /// resources): the slots from there on stay empty.
    /// </summary>
    public static InCampanya?[]? Campaigns(JsonTree jsonNode, GameRandom? azar = null)
    {
        if (jsonNode.Count == 0) return null;
        var resultado = new InCampanya?[jsonNode.Count];
        var i = 0;
        try
        {
            foreach (var e in jsonNode.Elements)
            {
                var id = e["_id"].IsAbsent ? "0" : e["_id"].AsString ?? "";
                var idApp = e["id_app"].IsAbsent ? -1 : e["id_app"].AsInt;
                var recursos = Resources(e["recursos"])
                    ?? throw new FormatException("campaign " + id + " has no resources");
                resultado[i++] = new InCampanya(id, idApp, recursos) { azar = azar };
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // The campaigns read so far stay.
        }
        return resultado;
    }

    /// <summary>The resources of a campaign, or none for a container without children; an absent node is a failure.</summary>
    public static InRecurso[]? Resources(JsonTree jsonNode)
    {
        if (jsonNode.IsAbsent) throw new FormatException("no resources");
        if (jsonNode.Count == 0) return null;
        return [.. jsonNode.Elements.Select(r => new InRecurso(Texto(r, "id"), Texto(r, "url"), Texto(r, "tipo"), Texto(r, "plataforma")))];
    }

    private static string Texto(JsonTree n, string clave) => n[clave].IsAbsent ? "" : n[clave].AsString ?? "";

    /// <summary>
    /// Draws a creative of kind <paramref name="tipo"/> by rotating over the catalogue from
    /// <paramref name="indiceCampanya"/>: at most one full turn and one more campaign, the position
    /// advancing past every campaign asked. An empty slot is passed like a campaign with nothing
    /// of the kind. Null when no campaign has one, or there is no catalogue.
    /// </summary>
    public static (InRecurso Recurso, InCampanya Campanya)? Pick(InCampanya?[]? catalogo, ref int indiceCampanya, string tipo)
    {
        if (catalogo is null || catalogo.Length == 0) return null;
        var n = catalogo.Length;
        if (indiceCampanya < 0 || indiceCampanya >= n) indiceCampanya = 0;
        for (var intentos = 0; intentos <= n; intentos++)
        {
            var campanya = catalogo[indiceCampanya];
            indiceCampanya = (indiceCampanya + 1) % n;
            var recurso = campanya is null ? null : tipo switch
            {
                InRecurso.Banner => campanya.getBanner(),
                InRecurso.Interstitial => campanya.getInter(),
                InRecurso.Incentivado => campanya.getIncentivado(),
                InRecurso.Nativo => campanya.getNativo(),
                _ => null,
            };
            if (recurso is not null) return (recurso, campanya!);
        }
        return null;
    }
}
