/*
 * Reads and changes the settings held by NetworkSettingsStore, through JSON and through an HTML
 * page. The GET handlers show the store's Current; the POST handlers turn a body into setting
 * changes and pass them to Apply in a single call, answering a NetworkSettingsException with 400.
 * A JSON change is answered with the resulting settings, a saved form with a redirect to the page.
 * A refused form shows the page again with the error, and the status must be set before Page is
 * called, because Page passes it on to ConsoleLayout.End.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Admin;
using Trazo.AdServer.Network;
using Trazo.AdServer.Studio;

namespace Trazo.AdServer.Endpoints;

/// <summary>
/// The local ad network's settings while it runs: as JSON (GET the whole, POST a partial object) and as a
/// page with one form per network and format. A refused change leaves every setting as it was.
/// </summary>
internal static class NetworkAdminEndpoints
{
    /// <summary>Far more than a change of every setting takes.</summary>
    private const int MaxBodyBytes = 64 * 1024;

    public static void MapNetworkAdminEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/" + SiteLayout.NetworkSettingsJson, GetJson);
        routes.MapPost("/" + SiteLayout.NetworkSettingsJson, PostJson);
        routes.MapGet("/" + SiteLayout.NetworkSettingsPage, context => Page(context, null));
        routes.MapPost("/" + SiteLayout.NetworkSettingsPage, PostForm);
    }

    private static NetworkSettingsStore Store(HttpContext context) =>
        context.RequestServices.GetRequiredService<NetworkSettingsStore>();

    private static Task GetJson(HttpContext context) => WriteSettings(context, Store(context).Current);

    /// <summary>
    /// Builds the whole JSON in memory, since Answers.Json needs the finished bytes to set the
    /// content length. The writer has to be disposed before the buffer is read, as disposal moves
    /// its last bytes there.
    /// </summary>
    private static Task WriteSettings(HttpContext context, NetworkSettings settings)
    {
        var buffer = new ArrayBufferWriter<byte>(2048);
        using (var json = new Utf8JsonWriter(buffer))
        {
            SettingsJson.Write(json, settings);
        }

        return Answers.Json(context, buffer.WrittenSpan.ToArray());
    }

    private static async Task PostJson(HttpContext context)
    {
        // A request that names no content type is refused too; "application/json; charset=utf-8"
        // passes, because parameters are ignored.
        if (!Body.IsJson(context.Request))
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
            return;
        }

        // Null means over the cap: 65536 bytes still pass and 65537 do not. An empty body is not
        // null, so it goes on and fails as invalid JSON.
        if (await Body.ReadAtMost(context, MaxBodyBytes) is not { } body)
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {MaxBodyBytes} bytes");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            await NetworkEndpoints.Refuse(context, StatusCodes.Status400BadRequest, "the body is not valid JSON");
            return;
        }

        NetworkSettings settings;
        // The root element is usable only until the document is disposed, so the changes are both
        // read and applied inside this block.
        using (document)
        {
            try
            {
                // Reading and applying share one try, so a malformed change and a refused value
                // both end as 400 with the exception's message.
                settings = Store(context).Apply(SettingsJson.ReadChanges(document.RootElement, "the body"));
            }
            catch (NetworkSettingsException e)
            {
                await NetworkEndpoints.Refuse(context, StatusCodes.Status400BadRequest, e.Message);
                return;
            }
            catch (InvalidOperationException)
            {
                // The reader's answer to an escaped lone surrogate ("\ud800") in a name or a text.
                await NetworkEndpoints.Refuse(context, StatusCodes.Status400BadRequest, "the body holds text that is not valid Unicode");
                return;
            }
        }

        // Writes what Apply returned and does not read Current again, which another request may
        // have changed by now.
        await WriteSettings(context, settings);
    }

    private static async Task PostForm(HttpContext context)
    {
        // ReadFormAsync throws on a content type that is not a form's, so that case is answered
        // first.
        if (!context.Request.HasFormContentType)
        {
            context.Response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            await Page(context, "The form must be posted as a form.");
            return;
        }

        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (InvalidDataException)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await Page(context, "The form could not be read.");
            return;
        }

        try
        {
            var network = form["network"].ToString();
            var format = form["format"].ToString();
            // A missing field reads as an empty string, so absent and empty names are refused
            // alike. The throw leads to the catch below, which shows the page with 400.
            if (network.Length == 0 || format.Length == 0)
            {
                throw new NetworkSettingsException("the form names no network and format");
            }

            // Every field other than the names and the token is taken as a setting, so a new
            // hidden field in the page's forms must be excluded here as well. A field sent twice
            // arrives joined by a comma: "fill=1&fill=0" becomes "1,0". ToList converts all the
            // texts before Apply is called, so a text that fails to convert leaves nothing
            // applied.
            var changes = form.Keys
                .Where(key => key is not ("network" or "format" or AdminToken.FormField))
                .Select(key => new SettingChange(network, format, key, SettingValue.FromText(form[key].ToString())))
                .ToList();
            Store(context).Apply(changes);
        }
        catch (NetworkSettingsException e)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await Page(context, "Not saved: " + e.Message + ".");
            return;
        }

        // After a save the browser shows the page again with a GET, so a reload does not post twice.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        // PathBase keeps the redirect right when the server runs under a prefix: with "/ads" the
        // browser is sent to "/ads/" and the page's path.
        context.Response.Headers.Location = $"{context.Request.PathBase}/{SiteLayout.NetworkSettingsPage}";
    }

    /// <summary>
    /// Shows the store's current settings even after a refused post, so the numbers the user typed
    /// are not repeated.
    /// </summary>
    private static Task Page(HttpContext context, string? error)
    {
        var settings = Store(context).Current;
        var html = HtmlEncoder.Default;
        var page = ConsoleLayout.Start(context, SiteLayout.NetworkSettingsPage, "Ad network settings");
        if (error is not null)
        {
            page.Append("<p class=\"error\">").Append(html.Encode(error)).Append("</p>\n");
        }

        page.Append("""
            <p>Each row answers its network's requests of that format from the next request on.
            Fill and show-fail rate go from 0 to 1; "timeout" holds a request without answering.
            <a href="networks.json">Same as JSON</a>, <a href="ad-requests">requests</a>.</p>

            """);
        // HTML does not let a form wrap the cells of a table row, so the forms are written first,
        // holding only hidden fields, and the table's inputs join them by id through their form
        // attribute.
        foreach (var network in AdNetworkCatalog.All)
        {
            foreach (var format in network.Formats)
            {
                page.Append("<form id=\"").Append(FormId(network.Name, format)).Append("\" method=\"post\" action=\"networks\">")
                    .Append("<input type=\"hidden\" name=\"network\" value=\"").Append(html.Encode(network.Name)).Append("\">")
                    .Append("<input type=\"hidden\" name=\"format\" value=\"").Append(html.Encode(format)).Append("\">");
                ConsoleLayout.HiddenToken(page, context);
                page.Append("</form>\n");
            }
        }

        page.Append("<div class=\"scroll\" tabindex=\"0\" role=\"region\" aria-label=\"Settings per network and format\"><table>\n<caption>Settings per network and format</caption>\n<thead><tr><th scope=\"col\">network</th><th scope=\"col\">format</th>");
        // The headings follow SettingFields.Names, but the cells below are written in a fixed
        // order: fill, latency, error, show-fail rate, close delay, countdown. The two orders must
        // agree.
        foreach (var field in SettingFields.Names)
        {
            page.Append("<th scope=\"col\">").Append(html.Encode(field)).Append("</th>");
        }

        page.Append("<th scope=\"col\">save</th></tr></thead>\n<tbody>\n");
        foreach (var network in AdNetworkCatalog.All)
        {
            foreach (var format in network.Formats)
            {
                // Must be the same id the first loop gave this network's form, or the row's inputs
                // and button would belong to no form.
                var id = FormId(network.Name, format);
                var s = settings[network.Name, format];
                var row = html.Encode(network.Name + " " + format);
                page.Append("<tr><th scope=\"row\">").Append(html.Encode(network.Name)).Append("</th><td>").Append(html.Encode(format)).Append("</td>");
                Input(page, id, row, SettingFields.Fill, Number(s.Fill), "any", 1);
                Input(page, id, row, SettingFields.LatencyMs, Number(s.LatencyMs), "1", SettingFields.MaxLatencyMs);
                // Choosing "none" posts an empty error field; the field is still sent, so it still
                // counts as a change.
                page.Append("<td><select form=\"").Append(id).Append("\" name=\"error\" aria-label=\"error, ").Append(row).Append("\">")
                    .Append("<option value=\"\"").Append(s.Error is null ? " selected" : "").Append(">none</option>");
                foreach (var code in SettingFields.ErrorCodes)
                {
                    // These options have no value attribute, so the browser posts their text,
                    // which must therefore be the code itself.
                    page.Append("<option").Append(s.Error == code ? " selected" : "").Append('>').Append(html.Encode(code)).Append("</option>");
                }

                page.Append("</select></td>");
                // Step "any" allows fractions such as 0.25, while "1" keeps the browser to whole
                // numbers. These limits and the maximum bind only the browser, so posted values
                // still have to go through Apply.
                Input(page, id, row, SettingFields.ShowFailRate, Number(s.ShowFailRate), "any", 1);
                Input(page, id, row, SettingFields.CloseDelayS, Number(s.CloseDelayS), "1", SettingFields.MaxCloseDelayS);
                Input(page, id, row, SettingFields.CountdownS, Number(s.CountdownS), "1", SettingFields.MaxCountdownS);
                page.Append("<td><button form=\"").Append(id).Append("\" aria-label=\"Save ").Append(row).Append("\">Save</button></td></tr>\n");
            }
        }

        page.Append("</tbody>\n</table></div>\n");
        // Passes on the status set by PostForm, so a refused form keeps its 400 or 415; a plain
        // GET still has 200.
        return ConsoleLayout.End(context, page, context.Response.StatusCode);
    }

    // Ids of our own catalogue names only, so they need no escaping.
    private static string FormId(string network, string format) => $"f-{network}-{format}";

    /// <summary>
    /// A number input needs a point as its decimal sign: "0,5" from a local culture would leave the
    /// field blank.
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Escapes nothing, so callers must pass row already encoded and the other texts free of
    /// markup.
    /// </summary>
    private static void Input(StringBuilder page, string form, string row, string name, string value, string step, int max) =>
        page.Append("<td><input form=\"").Append(form).Append("\" name=\"").Append(name).Append("\" aria-label=\"").Append(name).Append(", ").Append(row)
            .Append("\" type=\"number\" min=\"0\" max=\"").Append(max.ToString(CultureInfo.InvariantCulture))
            .Append("\" step=\"").Append(step).Append("\" value=\"").Append(value).Append("\"></td>");
}
