/*
 * Writes the house-ads page into the given builder from rows HouseAdsData has already grouped and
 * sorted: filter form, explanation, JSON link, then one stacked chart with its table. The chart
 * sums a campaign's resources by kind, while the table keeps each row apart.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Studio;

/// <summary>The house-ads page: page hits per campaign, by kind, with every resource in the table.</summary>
internal static class HouseAdsPage
{
    /// <summary>
    /// Fixes the order of the series. A kind needs an entry here to be drawn; "other" is what
    /// HouseAdsData gives a page whose name tells no kind.
    /// </summary>
    private static readonly string[] Kinds = ["Banner", "Interstitial", "Incentivado", "Nativo", "other"];

    public static void Render(HttpContext context, StringBuilder page, HouseAdsData data, Choices choices)
    {
        data.Filter.Form(page, ConsolePaths.HouseAds, choices.Apps, choices.Countries);
        page.Append("<p>From the recorded house-ad page hits (the newest ones the server keeps). The app is the hit's ")
            .Append("<code>app_origen</code>, the country its <code>pais</code>; a hit without a campaign is a default page.</p>\n");
        DataPages.JsonLink(page, ConsolePaths.HouseAds, data.Filter);
        // Rows come sorted by hits, so campaigns stand in the order of their busiest row.
        var campaigns = data.Rows.Select(r => Name(r.Campaign)).Distinct().ToList();
        // Kinds without rows get no series. Two Banner resources of one campaign with 3 and 4 hits
        // make one bar part of 7.
        var series = Kinds.Where(k => data.Rows.Any(r => r.Kind == k))
            .Select(k => new ChartSeries(k, campaigns.Select(c => (double?)data.Rows.Where(r => Name(r.Campaign) == c && r.Kind == k).Sum(r => r.Hits)).ToList()))
            .ToList();
        DataPages.ChartWithTable(page, "Hits per campaign",
            SvgChart.Bars("hits-per-campaign", "House-ad page hits per campaign, by kind", campaigns, series, "hits", stacked: true),
            SvgChart.Legend(series),
            p => ConsoleLayout.Table(p, "Hits per campaign, resource and kind", ["campaign", "resource", "kind", "hits"],
                data.Rows.Select(r => (IReadOnlyList<object?>)[Name(r.Campaign), r.Resource.Length == 0 ? null : r.Resource, r.Kind, r.Hits])));
    }

    private static string Name(string campaign) => campaign.Length == 0 ? "(default page)" : campaign;
}
