/*
 * Shows the newest records of AdRequestStore to the studio in two forms, an HTML table and a JSON
 * array. Both handlers start with Newest, which turns the limit parameter into a bounded row count
 * and reads the store found in the request's services, so the two views accept the same limits.
 * Json then streams objects through a Utf8JsonWriter, while Page fills the builder that
 * ConsoleLayout.Start returns and hands it to ConsoleLayout.End. Nothing is kept between requests.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Endpoints;

/// <summary>The studio's view of the local ad network's requests, newest first, as a page and as JSON.</summary>
internal static class AdRequestEndpoints
{
    private const int DefaultLimit = 200;
    private const int MaxLimit = 500;

    /// <summary>
    /// Headings for Page, matched by position with its cells array: twelve entries there and twelve
    /// here. A column added to one must go to the same place in the other, or the headings stand
    /// over the wrong values.
    /// </summary>
    private static readonly string[] Columns =
        ["request_id", "received (UTC)", "network", "format", "unit", "npa", "test_device", "country", "lang", "app", "outcome", "creative"];

    public static void MapAdRequestEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/" + SiteLayout.AdRequestsPage, Page);
        routes.MapGet("/" + SiteLayout.AdRequestsJson, Json);
    }

    private static List<AdRequestRecord> Newest(HttpContext context)
    {
        var text = QueryValues.First(context.Request, "limit");
        // NumberStyles.None takes digits alone, so "50" gives 50 and "9999" gives 500, while "0",
        // "-5", "+5" and a missing value give 200. A number too big for an int fails to parse and
        // so gives 200 as well, not 500.
        var limit = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? Math.Min(n, MaxLimit)
            : DefaultLimit;
        return context.RequestServices.GetRequiredService<AdRequestStore>().Newest(limit);
    }

    private static async Task Json(HttpContext context)
    {
        var requests = Newest(context);
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartArray();
        foreach (var r in requests)
        {
            json.WriteStartObject();
            json.WriteNumber("request_id", r.Id);
            json.WriteString("received_at", r.ReceivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("network", r.Network);
            json.WriteString("format", r.Format);
            json.WriteString("unit", r.Unit);
            WriteNullable(json, "npa", r.Npa);
            WriteNullable(json, "test_device", r.TestDevice);
            WriteNullable(json, "country", r.Country);
            WriteNullable(json, "lang", r.Lang);
            WriteNullable(json, "app", r.App);
            json.WriteString("outcome", r.Outcome);
            WriteNullable(json, "creative", r.Creative);
            json.WriteEndObject();
        }

        json.WriteEndArray();
        // The writer holds the JSON in memory until it is flushed. Flushing here, before disposal,
        // sends it asynchronously and under the request's own token.
        await json.FlushAsync(context.RequestAborted);
    }

    /// <summary>
    /// Keeps the key with a JSON null when there is no value, so the objects have the same keys
    /// whatever a request left out.
    /// </summary>
    private static void WriteNullable(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }

    private static Task Page(HttpContext context)
    {
        var requests = Newest(context);
        var html = HtmlEncoder.Default;
        var page = Studio.ConsoleLayout.Start(context, SiteLayout.AdRequestsPage, "Ad network requests");
        page.Append("<p>").Append(requests.Count.ToString(CultureInfo.InvariantCulture))
            .Append(" latest, newest first. <a href=\"ad-requests.json\">Same as JSON</a>, <a href=\"networks\">network settings</a>.</p>\n");
        page.Append("<div class=\"scroll\" tabindex=\"0\" role=\"region\" aria-label=\"Ad network requests\"><table>\n<thead><tr>");
        foreach (var column in Columns)
        {
            page.Append("<th scope=\"col\">").Append(html.Encode(column)).Append("</th>");
        }

        page.Append("</tr></thead>\n<tbody>\n");
        foreach (var r in requests)
        {
            page.Append("<tr>");
            string?[] cells =
            [
                r.Id.ToString(CultureInfo.InvariantCulture),
                r.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
                r.Network, r.Format, r.Unit, r.Npa, r.TestDevice, r.Country, r.Lang, r.App, r.Outcome, r.Creative,
            ];
            foreach (var cell in cells)
            {
                // Null becomes a dash, but an empty string becomes an empty cell, so the two can
                // be told apart. Values are encoded here because they are recorded data, not our
                // own markup.
                page.Append(cell is null ? "<td class=\"none\">&mdash;</td>" : "<td>" + html.Encode(cell) + "</td>");
            }

            page.Append("</tr>\n");
        }

        page.Append("</tbody>\n</table></div>\n");
        return Studio.ConsoleLayout.End(context, page);
    }
}
