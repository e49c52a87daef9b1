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
    public static InCampanya?[]? Campaigns(JsonTree jsonNode, GameRandom? random = null)
    {
        if (jsonNode.Count == 0) return null;
        var result = new InCampanya?[jsonNode.Count];
        var i = 0;
        try
        {
            foreach (var e in jsonNode.Elements)
            {
                var id = e["_id"].IsAbsent ? "0" : e["_id"].AsString ?? "";
                var idApp = e["id_app"].IsAbsent ? -1 : e["id_app"].AsInt;
                var resources = Resources(e["recursos"])
                    ?? throw new FormatException("campaign " + id + " has no resources");
                result[i++] = new InCampanya(id, idApp, resources) { azar = random };
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // The campaigns read so far stay.
        }
        return result;
    }

    /// <summary>The resources of a campaign, or none for a container without children; an absent node is a failure.</summary>
    public static InRecurso[]? Resources(JsonTree jsonNode)
    {
        if (jsonNode.IsAbsent) throw new FormatException("no resources");
        if (jsonNode.Count == 0) return null;
        return [.. jsonNode.Elements.Select(r => new InRecurso(Text(r, "id"), Text(r, "url"), Text(r, "tipo"), Text(r, "plataforma")))];
    }

    private static string Text(JsonTree n, string key) => n[key].IsAbsent ? "" : n[key].AsString ?? "";

    /// <summary>
    /// Draws a creative of kind <paramref name="kind"/> by rotating over the catalogue from
    /// <paramref name="indiceCampanya"/>: at most one full turn and one more campaign, the position
    /// advancing past every campaign asked. An empty slot is passed like a campaign with nothing
    /// of the kind. Null when no campaign has one, or there is no catalogue.
    /// </summary>
    public static (InRecurso Recurso, InCampanya Campanya)? Pick(InCampanya?[]? catalogue, ref int indiceCampanya, string kind)
    {
        if (catalogue is null || catalogue.Length == 0) return null;
        var n = catalogue.Length;
        if (indiceCampanya < 0 || indiceCampanya >= n) indiceCampanya = 0;
        for (var attempts = 0; attempts <= n; attempts++)
        {
            var campaign = catalogue[indiceCampanya];
            indiceCampanya = (indiceCampanya + 1) % n;
            var resource = campaign is null ? null : kind switch
            {
                InRecurso.Banner => campaign.getBanner(),
                InRecurso.Interstitial => campaign.getInter(),
                InRecurso.Incentivado => campaign.getIncentivado(),
                InRecurso.Nativo => campaign.getNativo(),
                _ => null,
            };
            if (resource is not null) return (resource, campaign!);
        }
        return null;
    }
}
