/*
 * Lists the newest records of HitStore for the studio, as an HTML table and as a JSON array. Both
 * handlers take their row count from Limit and read the store through the request's services. The
 * tracking columns are not named here: they come from HouseAdHit.TrackingKeys, and a hit's Values
 * are matched to those keys by position. Page builds its HTML between ConsoleLayout.Start and
 * ConsoleLayout.End, while Json writes to the response body.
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

/// <summary>The studio's view of recorded house-ad hits, newest first, as a page and as JSON.</summary>
internal static class HitsEndpoints
{
    private const int DefaultLimit = 200;
    private const int MaxLimit = 5000;

    public static void MapHitsEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/" + SiteLayout.HitsPage, Page);
        routes.MapGet("/" + SiteLayout.HitsJson, Json);
    }

    private static int Limit(HttpRequest request)
    {
        var text = QueryValues.First(request, "limit");
        // Digits alone are accepted: "1000" gives 1000 and "6000" is cut to 5000, while "0", "-1",
        // "abc" or no value gives 200. A number beyond the int range does not parse, so it also
        // gives 200 and not the maximum.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? Math.Min(n, MaxLimit)
            : DefaultLimit;
    }

    private static async Task Json(HttpContext context)
    {
        var hits = context.RequestServices.GetRequiredService<HitStore>().Newest(Limit(context.Request));
        context.Response.ContentType = "application/json; charset=utf-8";
        await using var json = new Utf8JsonWriter(context.Response.Body);
        json.WriteStartArray();
        foreach (var hit in hits)
        {
            json.WriteStartObject();
            json.WriteNumber("id", hit.Id);
            json.WriteString("received_at", hit.ReceivedAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("page", hit.Page);
            // Values[i] belongs to TrackingKeys[i], so a hit needs a value or a null for each key,
            // in key order; a shorter list would throw here.
            for (var i = 0; i < HouseAdHit.TrackingKeys.Count; i++)
            {
                // Only null counts as absent; an empty string is written as an empty string.
                if (hit.Values[i] is { } value)
                {
                    json.WriteString(HouseAdHit.TrackingKeys[i], value);
                }
                else
                {
                    json.WriteNull(HouseAdHit.TrackingKeys[i]);
                }
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
        // Until this call the JSON sits in the writer's buffer, and it is sent asynchronously here
        // before the writer is disposed.
        await json.FlushAsync(context.RequestAborted);
    }

    private static Task Page(HttpContext context)
    {
        var hits = context.RequestServices.GetRequiredService<HitStore>().Newest(Limit(context.Request));
        var html = HtmlEncoder.Default;
        var page = Studio.ConsoleLayout.Start(context, SiteLayout.HitsPage, "House-ad hits");
        page.Append("<p>").Append(hits.Count.ToString(CultureInfo.InvariantCulture))
            .Append(" latest, newest first. <a href=\"hits.json\">Same as JSON</a>.</p>\n");
        page.Append("<div class=\"scroll\" tabindex=\"0\" role=\"region\" aria-label=\"House-ad hits\"><table>\n<thead><tr><th scope=\"col\">#</th><th scope=\"col\">received (UTC)</th><th scope=\"col\">page</th>");
        foreach (var key in HouseAdHit.TrackingKeys)
        {
            page.Append("<th scope=\"col\">").Append(html.Encode(key)).Append("</th>");
        }

        page.Append("</tr></thead>\n<tbody>\n");
        foreach (var hit in hits)
        {
            page.Append("<tr><td>").Append(hit.Id.ToString(CultureInfo.InvariantCulture)).Append("</td><td>")
                .Append(html.Encode(hit.ReceivedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)))
                .Append("</td><td>").Append(html.Encode(hit.Page)).Append("</td>");
            // Walks the values without looking at the keys, so the cells line up with the headings
            // only while both have the same order and count. Nulls still take a cell, which keeps
            // later values from sliding left.
            foreach (var value in hit.Values)
            {
                page.Append(value is null ? "<td class=\"none\">&mdash;</td>" : "<td>" + html.Encode(value) + "</td>");
            }

            page.Append("</tr>\n");
        }

        page.Append("</tbody>\n</table></div>\n");
        return Studio.ConsoleLayout.End(context, page);
    }
}
