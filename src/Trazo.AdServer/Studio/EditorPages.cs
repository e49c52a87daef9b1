/*
 * Registers the routes of the configuration and campaign editors and runs the history page with
 * its roll-back. ConfigurationPage uses the helpers here: ReadForm to read a post or refuse it,
 * Editor to get the ConfigurationEditor, and Problems and Saved for the messages at the top of the
 * page. A roll-back ends in a redirect to a GET whose "saved" query value makes Saved show the new
 * version number. The history is shown as HTML or JSON from the same query.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Admin;

namespace Trazo.AdServer.Studio;

/// <summary>The console's editors (configuration, campaigns) and the history of versions with its roll-back.</summary>
internal static class EditorPages
{
    public const string RollBackPath = "console/history/roll-back";

    public static void MapEditorPages(this RouteGroupBuilder studio)
    {
        // A GET passes no form and no problems, which makes Show fill the fields from the stored
        // app.
        studio.MapGet("/" + ConsolePaths.Configuration, context => ConfigurationPage.Show(context, null, [], null));
        studio.MapPost("/" + ConsolePaths.Configuration, ConfigurationPage.Post);
        studio.MapGet("/" + ConsolePaths.Campaigns, context => CampaignsPage.Show(context, null, null, []));
        studio.MapPost("/" + ConsolePaths.Campaigns, CampaignsPage.Post);
        studio.MapGet("/" + ConsolePaths.History, History);
        // Takes the same subject filter as the HTML history, so both list the same versions.
        studio.MapGet("/" + ConsolePaths.History + ".json", context =>
            context.Response.WriteAsJsonAsync(Editor(context).History(Subject(context)), DataPages.Json, context.RequestAborted));
        studio.MapPost("/" + RollBackPath, RollBack);
    }

    public static ConfigurationEditor Editor(HttpContext context) => context.RequestServices.GetRequiredService<ConfigurationEditor>();

    /// <summary>The form of a post; null (after answering 400) when it does not read.</summary>
    public static async Task<IFormCollection?> ReadForm(HttpContext context)
    {
        try
        {
            // Checked first because ReadFormAsync throws InvalidOperationException on another
            // content type, which the catch below does not cover.
            if (context.Request.HasFormContentType)
            {
                return await context.Request.ReadFormAsync(context.RequestAborted);
            }
        }
        catch (InvalidDataException)
        {
        }

        // Reached both for a wrong content type and for a malformed form, since the empty catch
        // falls through to here. Callers must return on null without writing.
        await Endpoints.NetworkEndpoints.Refuse(context, StatusCodes.Status400BadRequest, "the form could not be read");
        return null;
    }

    /// <summary>
    /// Writes nothing for an empty list, so callers can pass their list without checking it. Both
    /// the field name and the message are encoded.
    /// </summary>
    public static void Problems(StringBuilder page, IReadOnlyList<FieldProblem> problems)
    {
        if (problems.Count == 0)
        {
            return;
        }

        page.Append("<div role=\"alert\"><p class=\"error\">Not saved: ").Append(problems.Count == 1 ? "one value" : problems.Count + " values")
            .Append(" the game would not read as meant.</p>\n<ul>\n");
        foreach (var problem in problems)
        {
            page.Append("<li><code>").Append(ConsoleLayout.Html.Encode(problem.Field)).Append("</code>: ")
                .Append(ConsoleLayout.Html.Encode(problem.Message)).Append("</li>\n");
        }

        page.Append("</ul></div>\n");
    }

    public static void Saved(StringBuilder page, HttpContext context)
    {
        // The value is parsed before it is printed, so a missing one or text such as "abc" shows
        // no message.
        if (context.Request.Query["saved"].ToString() is { Length: > 0 } saved && long.TryParse(saved, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            page.Append("<p class=\"saved\" role=\"status\">Saved as version ").Append(id)
                .Append(". The game's next configuration pass gets it. <a href=\"/").Append(ConsolePaths.History).Append("\">History</a></p>\n");
        }
    }

    /// <summary>
    /// Turns a missing and an empty subject into the same null, so that ?subject= behaves like no
    /// filter.
    /// </summary>
    private static string? Subject(HttpContext context) =>
        context.Request.Query["subject"].ToString() is { Length: > 0 } s ? s : null;

    private static Task History(HttpContext context)
    {
        var html = ConsoleLayout.Html;
        var versions = Editor(context).History(Subject(context));
        var page = ConsoleLayout.Start(context, ConsolePaths.History, "History of the configuration");
        // Shows the confirmation after a roll-back, whose redirect leads to this page.
        Saved(page, context);
        page.Append("<p>Every version the console saved, newest first, with who saved it and when. Going back to a version saves it again ")
            .Append("as the newest. <a href=\"/").Append(ConsolePaths.History).Append(".json\">The same as JSON</a>.</p>\n");
        page.Append("<div class=\"scroll\" tabindex=\"0\" role=\"region\" aria-label=\"Versions\"><table>\n<caption>Versions</caption>\n<thead><tr><th scope=\"col\">version</th><th scope=\"col\">when</th>")
            .Append("<th scope=\"col\">who</th><th scope=\"col\">what</th><th scope=\"col\">note</th><th scope=\"col\">content</th><th scope=\"col\">action</th></tr></thead>\n<tbody>\n");
        // Each version gets a small form of its own with its id in a hidden field, so the button
        // pressed decides which version is posted to RollBack.
        foreach (var v in versions)
        {
            page.Append("<tr><td class=\"num\">").Append(v.Id).Append("</td><td>").Append(html.Encode(v.At)).Append("</td><td>").Append(html.Encode(v.Who))
                .Append("</td><td>").Append(html.Encode(v.Subject)).Append("</td><td>").Append(html.Encode(v.Note))
                .Append("</td><td><details><summary>the whole version</summary><pre>").Append(html.Encode(v.Version)).Append("</pre></details></td><td>")
                .Append("<form method=\"post\" action=\"/").Append(RollBackPath).Append("\">");
            ConsoleLayout.HiddenToken(page, context);
            page.Append("<input type=\"hidden\" name=\"version\" value=\"").Append(v.Id).Append("\">")
                .Append("<button type=\"submit\" aria-label=\"Go back to version ").Append(v.Id).Append("\">Go back to this version</button></form></td></tr>\n");
        }

        if (versions.Count == 0)
        {
            // The span of 7 matches the seven header cells above; change both together.
            page.Append("<tr><td colspan=\"7\">No change saved from the console yet.</td></tr>\n");
        }

        page.Append("</tbody>\n</table></div>\n");
        return ConsoleLayout.End(context, page);
    }

    /// <summary>
    /// Saves an earlier version again under the signed-in user's name and redirects to the history.
    /// ReadForm has already answered when it returns null.
    /// </summary>
    private static async Task RollBack(HttpContext context)
    {
        if (await ReadForm(context) is not { } form)
        {
            return;
        }

        // The order matters: the roll-back itself runs inside this condition, and only after the
        // version has parsed as plain digits. A null result means nothing to go back to and shares
        // the 404 with an unreadable number.
        if (!long.TryParse(form["version"], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            || Editor(context).RollBack(id, StudioAccess.Who(context)) is not { } saved)
        {
            await Endpoints.NetworkEndpoints.Refuse(context, StatusCodes.Status404NotFound, "no such version");
            return;
        }

        // As after a save, 303 turns the post into a GET, so a reload does not roll back twice.
        // The number in the query is the one RollBack returned, not the one posted.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = $"/{ConsolePaths.History}?saved={saved}";
    }
}
