/*
 * Serves the three data pages of the console, each as HTML and as JSON from the same read. Map
 * registers two routes for a page, and both lead to Answer, which reads the filters from the
 * query, loads the data in one transaction, and then serializes it or hands it to the page's
 * render function inside the shared layout. Choices supplies the app and country lists for the
 * filter form. ChartWithTable and JsonLink are helpers that write page fragments.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using System.Data;
using System.Data.Common;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The console's data pages: each a page of charts with their numbers in tables, and the same data as JSON at
/// its <c>.json</c> twin or with <c>?format=json</c>.
/// </summary>
internal static class DataPages
{
    /// <summary>
    /// Property names are written in snake case, so AppId becomes app_id. The JSON of the history
    /// page uses these options too.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = true,
    };

    public static void MapDataPages(this RouteGroupBuilder studio)
    {
        Map(studio, ConsolePaths.Ads, AdsData.Read, AdsPage.Render);
        // Players has a filter of its own, sdk, so it uses the Map overload whose read function
        // also receives the request.
        Map(studio, ConsolePaths.Players, (c, f, r) => PlayersData.Read(c, f, Keepable(r, r.Query["sdk"].ToString())), PlayersPage.Render);
        Map(studio, ConsolePaths.HouseAds, HouseAdsData.Read, HouseAdsPage.Render);
    }

    /// <summary>
    /// Applies the same Engine.Text conversion that ConsoleFilter applies to app and country, so
    /// the sdk text is compared in the form the database keeps.
    /// </summary>
    private static string? Keepable(HttpRequest request, string text) =>
        request.HttpContext.RequestServices.GetRequiredService<AdDatabase>().Engine.Text(text);

    /// <summary>
    /// Adapts a read function that needs only the filter to the form below by ignoring the request.
    /// </summary>
    private static void Map<T>(RouteGroupBuilder studio, string path, Func<DbConnection, ConsoleFilter, T> read,
        Action<HttpContext, StringBuilder, T, Choices> render) =>
        Map(studio, path, (c, f, _) => read(c, f), render);

    private static void Map<T>(RouteGroupBuilder studio, string path, Func<DbConnection, ConsoleFilter, HttpRequest, T> read,
        Action<HttpContext, StringBuilder, T, Choices> render)
    {
        // On the plain path only format=json, spelled exactly so, gives JSON; the .json route
        // gives it whatever the query says.
        studio.MapGet("/" + path, context => Answer(context, path, read, render, context.Request.Query["format"] == "json"));
        studio.MapGet("/" + path + ".json", context => Answer(context, path, read, render, json: true));
    }

    private static async Task Answer<T>(HttpContext context, string path, Func<DbConnection, ConsoleFilter, HttpRequest, T> read,
        Action<HttpContext, StringBuilder, T, Choices> render, bool json)
    {
        var services = context.RequestServices;
        var database = services.GetRequiredService<AdDatabase>();
        // A day that does not parse is no failure: the filter falls back to a default and problem
        // holds a message, which only the HTML view shows.
        var filter = ConsoleFilter.Read(context.Request, services.GetRequiredService<TimeProvider>(), database.Engine.Text, out var problem);
        T data;
        Choices choices;
        // The connection is closed before the response is written, so a slow client does not hold
        // it. The read function must therefore return finished data; a lazy query would run after
        // the close.
        await using (var connection = await database.OpenAsync(context.RequestAborted))
        {
            // One read transaction: the numbers of one page come from one state of the file.
            using var transaction = database.Engine.BeginRead(connection);
            data = read(connection, filter, context.Request);
            // JSON has no filter form, so the queries for its choices are skipped.
            choices = json ? Choices.None : Choices.Read(connection);
            transaction.Commit();
        }

        if (json)
        {
            context.Response.ContentType = "application/json; charset=utf-8";
            await JsonSerializer.SerializeAsync(context.Response.Body, data, Json, context.RequestAborted);
            return;
        }

        // The last case catches every other path, so a new data page needs its own case here or it
        // will be titled "House ads".
        var title = path switch
        {
            ConsolePaths.Ads => "Ads",
            ConsolePaths.Players => "Players",
            _ => "House ads",
        };
        var page = ConsoleLayout.Start(context, path, title);
        if (problem is not null)
        {
            page.Append("<p class=\"error\">").Append(ConsoleLayout.Html.Encode(problem)).Append("</p>\n");
        }

        render(context, page, data, choices);
        await ConsoleLayout.End(context, page);
    }

    /// <summary>A chart with its legend, and its numbers in a table beside it.</summary>
    public static void ChartWithTable(StringBuilder page, string heading, string chart, string legend, Action<StringBuilder> table)
    {
        // The heading is encoded, but chart and legend go in as markup, so their builders must
        // escape any text they contain. The table callback writes straight into the same page,
        // between the opened and closed divs.
        page.Append("<section>\n<h2>").Append(ConsoleLayout.Html.Encode(heading)).Append("</h2>\n<div class=\"grid\">\n<div class=\"chart\">\n")
            .Append(chart).Append(legend).Append("</div>\n<div class=\"numbers\">\n");
        table(page);
        page.Append("</div>\n</div>\n</section>\n");
    }

    /// <summary>The link to the JSON twin of the view shown.</summary>
    public static void JsonLink(StringBuilder page, string path, ConsoleFilter filter, string? extra = null) =>
        page.Append("<p><a href=\"/").Append(path).Append(".json").Append(ConsoleLayout.Html.Encode(filter.Query(extra)))
            .Append("\">The same data as JSON</a></p>\n");
}

/// <summary>The apps and countries the data knows, offered by the filters.</summary>
internal sealed record Choices(IReadOnlyList<string> Apps, IReadOnlyList<string> Countries)
{
    public static readonly Choices None = new([], []);

    /// <summary>
    /// The apps table is joined with the counter tables, so an app that has counts but no row in
    /// apps is still offered. UNION drops duplicates. Ids are sorted as text, which puts "10"
    /// before "9". Empty countries are left out, because an empty choice in the filter already
    /// means all of them.
    /// </summary>
    public static Choices Read(DbConnection connection) => new(
        connection.Column<string>("""
            SELECT CAST(id AS TEXT) FROM apps UNION SELECT DISTINCT app FROM ad_counts UNION SELECT DISTINCT app FROM level_counts
            UNION SELECT DISTINCT app FROM waterfall_counts ORDER BY 1
            """),
        connection.Column<string>("""
            SELECT DISTINCT country FROM ad_counts WHERE country <> '' UNION SELECT DISTINCT country FROM level_counts WHERE country <> ''
            UNION SELECT DISTINCT country FROM waterfall_counts WHERE country <> '' ORDER BY 1
            """));
}
