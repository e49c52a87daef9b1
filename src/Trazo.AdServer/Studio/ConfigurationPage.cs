/*
 * Serves the editor for one app's configuration as a server-rendered page. Post reads the
 * submitted form, lets AppForm.Read combine it with the stored app, and then either redraws the
 * page through Show, with problems or with a preview, or saves and redirects to a fresh GET. Show
 * draws both the first view and every redraw: with no posted form the fields come from the stored
 * app, otherwise from the form. The hidden placements count and the "ubicaciones[i]." name
 * prefixes carry the list of placements from one request to the next.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Admin;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The configuration editor of one app (<c>?app=ID</c>): gaps, categories, placements and their network
/// orders; a preview of the exact answer the game will receive, and saving as a new version.
/// </summary>
internal static class ConfigurationPage
{
    public static async Task Post(HttpContext context)
    {
        // On null, ReadForm has already answered 400, so nothing more may be written to the
        // response here.
        if (await EditorPages.ReadForm(context) is not { } form)
        {
            return;
        }

        var editor = EditorPages.Editor(context);
        // NumberStyles.None takes digits alone, so "-1", "+7", " 7" and a missing field all fail.
        // They end in the same 404 as a number that ReadApp does not know.
        if (!int.TryParse(form["app"], NumberStyles.None, CultureInfo.InvariantCulture, out var appId) || editor.ReadApp(appId) is not { } current)
        {
            await Endpoints.NetworkEndpoints.Refuse(context, StatusCodes.Status404NotFound, "no such app");
            return;
        }

        // AppForm.Read reports through this list, so the edited app is used only once the list is
        // known to be empty.
        var problems = new List<FieldProblem>();
        var edited = AppForm.Read(form, current, problems);
        // The posted form is handed back to Show, so the values as typed stay on the page beside
        // their problems.
        if (problems.Count > 0)
        {
            await Show(context, form, problems, null, StatusCodes.Status400BadRequest);
            return;
        }

        // This comes after the problem check, so a preview is made only of values that passed. An
        // action other than exactly "preview", or none at all, falls through to the save.
        if (form["action"] == "preview")
        {
            await Show(context, form, problems, editor.Preview(edited));
            return;
        }

        // An empty or missing note is replaced by a fixed text; a note of spaces has a length
        // above zero and is kept as it is.
        var version = editor.SaveApp(edited, StudioAccess.Who(context), form["note"].ToString() is { Length: > 0 } note ? note : "configuration edited");
        // A 303 makes the browser fetch the page with GET, so reloading it does not post the form
        // again. The version number travels in the query, where EditorPages.Saved picks it up.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = $"/{ConsolePaths.Configuration}?app={appId}&saved={version}";
    }

    /// <param name="posted">The form as posted, shown again as it was; null: the app as stored.</param>
    public static Task Show(HttpContext context, IFormCollection? posted, IReadOnlyList<FieldProblem> problems, byte[]? preview,
        int status = StatusCodes.Status200OK)
    {
        var html = ConsoleLayout.Html;
        var editor = EditorPages.Editor(context);
        var ids = editor.AppIds();
        // The posted app wins over the one in the query. If neither is there the text is empty,
        // which does not parse below.
        var appText = posted?["app"].ToString() ?? context.Request.Query["app"].ToString();
        // An unreadable or unknown id falls back to the first app. With apps 3 and 8, "8" gives 8,
        // while "5" and "x" both give 3; with no apps at all the result is 0.
        var appId = int.TryParse(appText, NumberStyles.None, CultureInfo.InvariantCulture, out var a) && ids.Contains(a) ? a : ids.FirstOrDefault();
        var page = ConsoleLayout.Start(context, ConsolePaths.Configuration, "App configuration");
        if (editor.ReadApp(appId) is not { } app)
        {
            page.Append("<p>No app in the database.</p>\n");
            return ConsoleLayout.End(context, page);
        }

        page.Append("<form class=\"filters\" method=\"get\" action=\"/").Append(ConsolePaths.Configuration).Append("\"><label>App<select name=\"app\">");
        foreach (var id in ids)
        {
            page.Append("<option").Append(id == appId ? " selected" : "").Append('>').Append(id).Append("</option>");
        }

        page.Append("</select></label><button type=\"submit\">Edit</button></form>\n");
        EditorPages.Saved(page, context);
        EditorPages.Problems(page, problems);
        page.Append("<p>What the game reads from its configuration answer. Every value is checked as the game reads it: a value it would ")
            .Append("read as 0, a placement it could not place or an order with no network is refused, with its field named.</p>\n");

        // Once a form was posted, a field missing from it reads as empty and not as the stored
        // value, so a field the user cleared stays cleared.
        string V(string name, string stored) => posted is null ? stored : posted[name].ToString();
        // Browsers leave an unticked box out of the form, so the presence of the name is the
        // value.
        bool C(string name, bool stored) => posted is null ? stored : posted[name].Count > 0;
        var placements = app.Ubicaciones ?? [];
        // A fresh page has one row for each stored placement. A redraw takes the count from the
        // hidden field, where unreadable text gives 0 and a large number is cut to MaxPlacements,
        // which bounds the loop below.
        var rows = posted is null ? placements.Count
            : Math.Min(AppForm.MaxPlacements, int.TryParse(posted["placements"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0);

        page.Append("<form class=\"edit\" method=\"post\" action=\"/").Append(ConsolePaths.Configuration).Append("\">\n");
        ConsoleLayout.HiddenToken(page, context);
        // The count leaves out the blank row. With two stored placements it is 2, while the
        // fieldsets drawn are 0, 1 and 2.
        page.Append("<input type=\"hidden\" name=\"app\" value=\"").Append(appId).Append("\">")
            .Append("<input type=\"hidden\" name=\"placements\" value=\"").Append(rows).Append("\">\n")
            .Append("<fieldset><legend>App ").Append(appId).Append(": ").Append(html.Encode(app.Nombre)).Append("</legend>\n");
        FormFields.Text(page, "f-", "tiempo_entre_inter", "Gap between interstitials (tiempo_entre_inter, seconds)", V("tiempo_entre_inter", Num(app.TiempoEntreInter)), "numeric");
        FormFields.Text(page, "f-", "tiempo_entre_inters", "Gaps per show (tiempo_entre_inters, seconds, comma-separated)",
            V("tiempo_entre_inters", string.Join(", ", (app.TiemposEntreInters ?? []).Select(Num))));
        FormFields.Text(page, "f-", "categories", "Campaign categories (categories, comma-separated)", V("categories", string.Join(", ", app.Categories ?? [])));
        FormFields.Text(page, "f-", "variables_especiales", "Special variables (variables_especiales)", V("variables_especiales", app.VariablesEspeciales ?? ""));
        page.Append("</fieldset>\n");

        // The bound is inclusive on purpose: index rows is the blank fieldset for a new placement.
        // If it was filled in and the page is redrawn, the count has not changed, so its posted
        // values appear in that same fieldset.
        for (var i = 0; i <= rows; i++)
        {
            // Null for the blank row and for every row of a redraw; the defaults below then serve
            // the blank row, and V and C ignore them when there is a form.
            var stored = posted is null && i < placements.Count ? placements[i] : null;
            var p = $"ubicaciones[{i}].";
            var blank = i == rows;
            page.Append("<fieldset><legend>").Append(blank ? "A new placement (left blank: none)" : "Placement " + (i + 1)).Append("</legend>\n");
            FormFields.Text(page, "f-", p + "id_ubicacion", "Id (id_ubicacion, ends in -NUMBER)", V(p + "id_ubicacion", stored?.IdUbicacion ?? ""));
            var kind = V(p + "nombre_ubicacion", stored?.NombreUbicacion ?? "banner");
            page.Append("<label>Kind (nombre_ubicacion)<select name=\"").Append(html.Encode(p + "nombre_ubicacion")).Append("\">");
            foreach (var k in new[] { "banner", "interstitial", "incentivado", "nativo" })
            {
                // Case is ignored, so a stored "Banner" still selects "banner".
                page.Append("<option").Append(k.Equals(kind, StringComparison.OrdinalIgnoreCase) ? " selected" : "").Append('>').Append(k).Append("</option>");
            }

            page.Append("</select></label>\n");
            FormFields.Text(page, "f-", p + "resolucion_ubicacion", "Resolution (resolucion_ubicacion)", V(p + "resolucion_ubicacion", stored?.ResolucionUbicacion ?? ""));
            FormFields.Text(page, "f-", p + "orden_redes", "Network order (orden_redes, first tried first, e.g. Admob, Unity, Nuestra)",
                V(p + "orden_redes", string.Join(", ", stored?.OrdenRedes ?? [])));
            FormFields.Text(page, "f-", p + "descripcion", "Description (descripcion)", V(p + "descripcion", stored?.Descripcion ?? ""));
            FormFields.Check(page, "f-", p + "ignorarTiempos", "Ignores the gaps (ignorarTiempos)", C(p + "ignorarTiempos", stored?.IgnorarTiempos ?? false));
            // The blank row needs no remove box, since leaving it blank already adds nothing.
            if (!blank)
            {
                FormFields.Check(page, "f-", p + "remove", "Remove this placement", false);
            }

            page.Append("</fieldset>\n");
        }

        // The note belongs to the save and not to the app, so it has no stored value; it is
        // carried over from the posted form to survive a preview.
        FormFields.Text(page, "f-", "note", "Note for the history (optional)", posted?["note"].ToString() ?? "");
        page.Append("<p><button type=\"submit\" name=\"action\" value=\"preview\">Preview the answer</button> ")
            .Append("<button type=\"submit\" name=\"action\" value=\"save\">Save as a new version</button></p>\n</form>\n");

        if (preview is not null)
        {
            page.Append("<section aria-labelledby=\"preview\"><h2 id=\"preview\">Preview: the answer the game will receive (not saved)</h2>\n<pre>")
                .Append(html.Encode(Encoding.UTF8.GetString(preview))).Append("</pre></section>\n");
        }

        // Read from the store and not from the form, so that after a preview the current answer
        // stands below the proposed one for comparison. A null answer is shown as an empty block.
        var answer = context.RequestServices.GetRequiredService<AppConfigStore>().ReadAnswer(appId);
        page.Append("<section aria-labelledby=\"answer\"><h2 id=\"answer\">The answer the game receives now</h2>\n<p><a href=\"/")
            .Append(SiteLayout.AppConfigPath).Append("?id=").Append(appId).Append("&amp;version=1&amp;user=admin\">")
            .Append(SiteLayout.AppConfigPath).Append("?id=").Append(appId).Append("</a></p>\n<pre id=\"current-answer\">")
            .Append(html.Encode(answer is null ? "" : Encoding.UTF8.GetString(answer))).Append("</pre></section>\n");
        return ConsoleLayout.End(context, page, status);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

}
