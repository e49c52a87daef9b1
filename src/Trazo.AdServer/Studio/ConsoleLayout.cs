/*
 * Builds the shared HTML frame and the tables of the studio pages in one StringBuilder. A page
 * calls Start, appends its own content, and passes the same builder to End, which closes the
 * elements Start left open and sends the whole text. Nothing is written to the response before
 * End, so the status and headers can still be chosen until then. Forms that post add HiddenToken
 * inside their form element, as the sign-out button in the menu does.
 */
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Admin;
using Trazo.AdServer.Endpoints;

namespace Trazo.AdServer.Studio;

/// <summary>The frame of every studio page: the head, the menu of pages with a sign-out button, the end.</summary>
internal static class ConsoleLayout
{
    /// <summary>
    /// The order here is the order of the menu. Paths have no leading slash; Start adds it.
    /// </summary>
    private static readonly (string Path, string Label)[] Pages =
    [
        (ConsolePaths.Ads, "Ads"),
        (ConsolePaths.Players, "Players"),
        (ConsolePaths.HouseAds, "House ads"),
        (ConsolePaths.Configuration, "Configuration"),
        (ConsolePaths.Campaigns, "Campaigns"),
        (ConsolePaths.History, "History"),
        (SiteLayout.NetworkSettingsPage, "Test networks"),
        (SiteLayout.AdRequestsPage, "Ad requests"),
        (SiteLayout.HitsPage, "House-ad hits"),
    ];

    public static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>Starts a page: head, menu (with <paramref name="current"/> marked), an opened main and its heading.</summary>
    /// <param name="title">A fixed title of ours (not escaped).</param>
    public static StringBuilder Start(HttpContext context, string current, string title)
    {
        // The size is only a starting capacity; the builder grows when a page is longer.
        var page = new StringBuilder(16384);
        page.Append(AdminPage.Head(title + ": Trazo studio console"));
        page.Append("<nav aria-label=\"Console pages\"><ul>\n");
        foreach (var (path, label) in Pages)
        {
            // The match is exact, so a page must pass the same path constant as its menu entry to
            // be marked as current.
            page.Append("<li><a href=\"/").Append(path).Append('"').Append(path == current ? " aria-current=\"page\"" : "")
                .Append('>').Append(label).Append("</a></li>");
        }

        // Signing out is a posted form and not a link, so it carries the token like the other
        // forms.
        page.Append("<li><form method=\"post\" action=\"/").Append(SignInEndpoints.SignOutPath).Append("\">");
        HiddenToken(page, context);
        page.Append("<button type=\"submit\">Sign out</button></form></li>\n</ul></nav>\n<main>\n<h1>").Append(title).Append("</h1>\n");
        return page;
    }

    /// <summary>
    /// Must be called while a form element is open, or the browser will not send the field. The
    /// name comes from AdminToken.FormField and the value from StudioAccess.FormToken for this
    /// request.
    /// </summary>
    public static void HiddenToken(StringBuilder page, HttpContext context) =>
        page.Append("<input type=\"hidden\" name=\"").Append(AdminToken.FormField).Append("\" value=\"")
            .Append(Html.Encode(StudioAccess.FormToken(context))).Append("\">");

    public static Task End(HttpContext context, StringBuilder page, int status = StatusCodes.Status200OK)
    {
        // These tags close the main opened by Start and the body and html around it.
        page.Append("</main>\n</body>\n</html>\n");
        // The status and content type are set before the write, because headers can no longer
        // change once the body has started.
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync(page.ToString(), context.RequestAborted);
    }

    /// <summary>A table of rows of cells; the cells are escaped, numbers set right.</summary>
    public static void Table(StringBuilder page, string caption, IReadOnlyList<string> headers, IEnumerable<IReadOnlyList<object?>> rows)
    {
        page.Append("<div class=\"scroll\" tabindex=\"0\" role=\"region\" aria-label=\"").Append(Html.Encode(caption)).Append("\"><table>\n<caption>").Append(Html.Encode(caption)).Append("</caption>\n<thead><tr>");
        foreach (var h in headers)
        {
            page.Append("<th scope=\"col\">").Append(Html.Encode(h)).Append("</th>");
        }

        page.Append("</tr></thead>\n<tbody>\n");
        // The rows may be a lazy sequence, so they are walked once and this flag records whether
        // there were any, instead of counting them first.
        var any = false;
        foreach (var row in rows)
        {
            any = true;
            page.Append("<tr>");
            foreach (var cell in row)
            {
                // The runtime type decides the look: null becomes a dash, long, int and double go
                // through Format.Number into a "num" cell, and other types are written as text. A
                // number held in a string is therefore set as text.
                page.Append(cell switch
                {
                    null => "<td class=\"none\">&mdash;</td>",
                    long or int or double => "<td class=\"num\">" + Html.Encode(Format.Number(cell)) + "</td>",
                    _ => "<td>" + Html.Encode(cell.ToString() ?? "") + "</td>",
                });
            }

            page.Append("</tr>\n");
        }

        // The message cell spans all the headers, so an empty table keeps its shape.
        if (!any)
        {
            page.Append("<tr><td colspan=\"").Append(headers.Count).Append("\">No data for these filters.</td></tr>\n");
        }

        page.Append("</tbody>\n</table></div>\n");
    }
}
