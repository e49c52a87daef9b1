/*
 * Writes the body of the ads page as HTML into the StringBuilder it is given, from figures already
 * gathered in AdsData. Render works down the page in order: filter form and notes, the totals
 * table, three charts over networks and formats, one over placements, and the errors by kind. The
 * three network charts take their names and values from data.Totals by position, so the order of
 * that list is what keeps labels, lines and table columns together. The table beside a chart is
 * passed as a callback that writes into the builder handed to it.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The ads page: per network and format, requests, fills and fill rate, impressions and show rate, clicks,
/// errors and latency; per day; and per placement how far its walks went down the network order.
/// </summary>
internal static class AdsPage
{
    public static void Render(HttpContext context, StringBuilder page, AdsData data, Choices choices)
    {
        var filter = data.Filter;
        filter.Form(page, ConsolePaths.Ads, choices.Apps, choices.Countries);
        page.Append("<p>Counted from the reports the game sent, by UTC day of the report. Fill rate is fills per request, show rate ")
            .Append("impressions per fill; latencies are the bound of their bucket (for example &le; 200 ms).</p>\n");
        page.Append("<p>Reports the game dropped, its queue full while no server took them: ")
            .Append(data.DroppedReports.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(".</p>\n");
        DataPages.JsonLink(page, ConsolePaths.Ads, filter);

        page.Append("<section>\n<h2>Per network and format</h2>\n");
        // Headers and cells are matched by position, 14 of each, so a column added to one list
        // needs its value at the same place in the other.
        ConsoleLayout.Table(page, "Totals over the days shown",
            ["network", "format", "requests", "fills", "no fills", "fill rate %", "impressions", "show rate %", "clicks", "show failures",
             "rewards", "errors", "latency median ms", "latency p95 ms"],
            data.Totals.Select(t => (IReadOnlyList<object?>)[t.Network, t.Format, t.Requests, t.Fills, t.NoFills, t.FillRate, t.Impressions,
                t.ShowRate, t.Clicks, t.ShowFailures, t.Rewards, t.Errors, t.LatencyMedianMs, t.LatencyP95Ms]));
        page.Append("</section>\n");

        var names = data.Totals.Select(t => t.Name).ToList();
        var days = data.Days;
        // ToDictionary throws on a repeated key, so PerDay may hold at most one row for a network,
        // format and day.
        var byDay = data.PerDay.ToDictionary(d => (d.Network, d.Format, d.Day));
        // Gives one value per entry of days, in the same order, so that a value's index is also
        // its day's index. Where no row is found the value is null, not 0, which keeps "nothing
        // known" apart from a counted zero.
        IReadOnlyList<double?> PerDay(AdsTotals t, Func<AdsDay, double?> value) =>
            days.Select(d => byDay.GetValueOrDefault((t.Network, t.Format, d)) is { } x ? value(x) : null).ToList();

        var requests = data.Totals.Select(t => new ChartSeries(t.Name, PerDay(t, d => d.Requests))).ToList();
        DataPages.ChartWithTable(page, "Requests per day",
            SvgChart.Lines("requests-per-day", "Requests per day, per network and format", days, requests, "requests"),
            SvgChart.Legend(requests),
            p => DayTable(p, "Requests, fills, impressions and clicks per day", data));

        // The table under this chart reads Values[i] for the day at index i, and its headers come
        // from names, which is in the same Totals order. With 2 totals and 3 days it has 3 rows of
        // 3 cells: the day and two rates.
        var fillRates = data.Totals.Select(t => new ChartSeries(t.Name, PerDay(t, d => d.FillRate))).ToList();
        DataPages.ChartWithTable(page, "Fill rate per day",
            SvgChart.Lines("fill-rate-per-day", "Fill rate per day (%), per network and format", days, fillRates, "%"),
            SvgChart.Legend(fillRates),
            p => ConsoleLayout.Table(p, "Fill rate per day (%)", ["day", .. names],
                days.Select((d, i) => (IReadOnlyList<object?>)[d, .. fillRates.Select(s => (object?)s.Values[i])])));

        // Turned round from the charts above: the measure is the series and each network and
        // format is a position along the axis, so both lists must follow the order of names.
        var latency = new List<ChartSeries>
        {
            new("median", data.Totals.Select(t => (double?)t.LatencyMedianMs).ToList()),
            new("p95", data.Totals.Select(t => (double?)t.LatencyP95Ms).ToList()),
        };
        DataPages.ChartWithTable(page, "Latency",
            SvgChart.Bars("latency", "Latency median and 95th percentile (ms), per network and format", names, latency, "ms", stacked: false),
            SvgChart.Legend(latency),
            p => ConsoleLayout.Table(p, "Latency (ms, bound of the bucket)", ["network and format", "median", "p95"],
                data.Totals.Select(t => (IReadOnlyList<object?>)[t.Name, t.LatencyMedianMs, t.LatencyP95Ms])));

        var walkNames = data.Walks.Select(w => w.Name).ToList();
        // The bars are stacked, so a bar is as high as its five parts together: 6, 2, 1, 0 and 3
        // make 12. The table's last column is not that sum but w.Walks as delivered.
        var walks = new List<ChartSeries>
        {
            new("served at step 1", data.Walks.Select(w => (double?)w.Step1).ToList()),
            new("served at step 2", data.Walks.Select(w => (double?)w.Step2).ToList()),
            new("served at step 3", data.Walks.Select(w => (double?)w.Step3).ToList()),
            new("served later", data.Walks.Select(w => (double?)w.Later).ToList()),
            new("not served", data.Walks.Select(w => (double?)w.NotServed).ToList()),
        };
        DataPages.ChartWithTable(page, "How far requests walk down each placement's order",
            SvgChart.Bars("waterfall-depth", "Walks per placement by the step that served them", walkNames, walks, "walks", stacked: true),
            SvgChart.Legend(walks),
            p => ConsoleLayout.Table(p, "Walks per placement (format and index)",
                ["placement", "step 1", "step 2", "step 3", "later", "not served", "walks"],
                data.Walks.Select(w => (IReadOnlyList<object?>)[w.Name, w.Step1, w.Step2, w.Step3, w.Later, w.NotServed, w.Walks])));

        page.Append("<section>\n<h2>Errors by kind</h2>\n");
        ConsoleLayout.Table(page, "Reports that carried an error", ["network", "format", "event", "error", "reports"],
            data.Errors.Select(e => (IReadOnlyList<object?>)[e.Network, e.Format, e.Event, e.Error, e.Count]));
        page.Append("</section>\n");
    }

    /// <summary>
    /// Leaves out rows whose four counts are all zero, so a day that had nothing but errors is
    /// missing here, while one with 0 requests and 1 click stays.
    /// </summary>
    private static void DayTable(StringBuilder page, string caption, AdsData data) =>
        ConsoleLayout.Table(page, caption, ["day", "network", "format", "requests", "fills", "impressions", "clicks"],
            data.PerDay.Where(d => d.Requests + d.Fills + d.Impressions + d.Clicks > 0)
                .Select(d => (IReadOnlyList<object?>)[d.Day, d.Network, d.Format, d.Requests, d.Fills, d.Impressions, d.Clicks]));
}
