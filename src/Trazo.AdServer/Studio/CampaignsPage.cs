/*
 * Serves the campaigns page: Show draws it and Post handles the forms it contains. Post loads the
 * whole list, changes or removes one entry and saves the list again through the editor, then
 * redirects to the page with the new version's number. When CampaignForm.Read or the check for
 * duplicate ids finds problems, nothing is saved and Post calls Show with the posted form, which
 * then replaces the stored values in the form it came from. The hidden fields "original" and
 * "resources" written by Form are what Post and CampaignForm.Read rely on to find the campaign and
 * its rows.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Admin;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The campaigns with their targets and resources, one form each and one for a new campaign. Each save keeps
/// the whole campaign list as a new version; the page shows the answer a chosen player gets now.
/// </summary>
internal static class CampaignsPage
{
    /// <summary>
    /// Each text is both the label and the posted value of its option, as the options carry no
    /// value attribute, so a stored kind must match one exactly to be preselected.
    /// </summary>
    private static readonly string[] Kinds = ["Banner", "Interstitial", "Incentivado", "Nativo"];

    public static async Task Post(HttpContext context)
    {
        if (await EditorPages.ReadForm(context) is not { } form)
        {
            return;
        }

        var editor = EditorPages.Editor(context);
        var list = editor.ReadCampaigns().ToList();
        // The id the campaign had when the form was drawn, not the one typed, so a campaign can be
        // renamed and still be found. It is empty for the new-campaign form, and then the index is
        // normally -1.
        var original = form["original"].ToString();
        var index = list.FindIndex(c => c.Id == original);
        var problems = new List<FieldProblem>();
        string note;
        // Decided before the fields are read, so a campaign can be removed even if its form holds
        // invalid values.
        if (form["action"] == "delete")
        {
            if (index < 0)
            {
                await Endpoints.NetworkEndpoints.Refuse(context, StatusCodes.Status404NotFound, "no such campaign");
                return;
            }

            list.RemoveAt(index);
            note = $"campaign {original} removed";
        }
        else
        {
            var campaign = CampaignForm.Read(form, problems);
            // The entry being edited is left out of the comparison, or saving it under its own id
            // would be refused. With A and B in the list, A may stay A but not become B; for a new
            // campaign the index is -1 and the whole list is compared.
            if (list.Where((c, i) => i != index).Any(c => c.Id == campaign.Id))
            {
                problems.Add(new FieldProblem("_id", $"another campaign has the id {campaign.Id}"));
            }

            if (problems.Count > 0)
            {
                // Returns before the list is touched, so a refused form leaves no new version
                // behind.
                await Show(context, form, original, problems, StatusCodes.Status400BadRequest);
                return;
            }

            if (index < 0)
            {
                list.Add(campaign);
            }
            else
            {
                list[index] = campaign;
            }

            // The index is not updated by the add above, so below 0 still means a new campaign.
            note = index < 0 ? $"campaign {campaign.Id} added" : $"campaign {campaign.Id} edited";
        }

        var version = editor.SaveCampaigns(list, StudioAccess.Who(context), note);
        // A 303 makes the browser fetch the page with GET, so reloading it does not post the form
        // again.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = $"/{ConsolePaths.Campaigns}?saved={version}";
    }

    /// <param name="posted">A refused form, shown again as posted in place of the campaign <paramref name="original"/> (empty: the new one).</param>
    public static Task Show(HttpContext context, IFormCollection? posted, string? original, IReadOnlyList<FieldProblem> problems,
        int status = StatusCodes.Status200OK)
    {
        var campaigns = EditorPages.Editor(context).ReadCampaigns();
        var page = ConsoleLayout.Start(context, ConsolePaths.Campaigns, "Campaigns");
        EditorPages.Saved(page, context);
        EditorPages.Problems(page, problems);
        page.Append("<p>The house network's campaigns, by priority. Targets left empty mean every country, language or category. ")
            .Append("Kinds are compared exactly by the game: Banner, Interstitial, Incentivado, Nativo.</p>\n");
        Preview(context, page);
        // Numbers the forms; the value left after the loop goes to the new-campaign form, so no
        // two share a number.
        var n = 0;
        foreach (var campaign in campaigns)
        {
            // The posted values go just to the form they came from; the other forms show what is
            // stored.
            Form(context, page, n++, campaign, original == campaign.Id ? posted : null);
        }

        Form(context, page, n, null, posted is not null && string.IsNullOrEmpty(original) ? posted : null);
        return ConsoleLayout.End(context, page, status);
    }

    /// <summary>
    /// Draws the form of a stored campaign, or of a new one when campaign is null. A posted form,
    /// when given, takes the place of the stored values, so the user's input survives a refusal.
    /// </summary>
    private static void Form(HttpContext context, StringBuilder page, int n, SeedCampaign? campaign, IFormCollection? posted)
    {
        var html = ConsoleLayout.Html;
        // Once a form was posted, a field missing from it shows as empty and does not fall back to
        // the stored value.
        string V(string name, string stored) => posted is null ? stored : posted[name].ToString();
        // The forms repeat the same field names, so each passes its own prefix (c0-, c1-) to tell
        // its fields from the others'.
        var prefix = $"c{n}-";
        page.Append("<form class=\"edit\" method=\"post\" action=\"/").Append(ConsolePaths.Campaigns).Append("\">\n");
        ConsoleLayout.HiddenToken(page, context);
        // Holds the stored id even after a refused rename, so the next post still finds the
        // campaign it is about.
        page.Append("<input type=\"hidden\" name=\"original\" value=\"").Append(html.Encode(campaign?.Id ?? "")).Append("\">\n")
            .Append("<fieldset><legend>").Append(campaign is null ? "A new campaign" : "Campaign " + html.Encode(campaign.Id)).Append("</legend>\n");
        var resources = campaign?.Recursos ?? [];
        // After a refusal the count is taken from the post, under the same cap and parsing as in
        // CampaignForm.Read, so rows keep their indexes. If 2 was posted with a new resource
        // filled in at index 2, that resource comes back in the last row.
        var rows = posted is null ? resources.Count
            : Math.Min(CampaignForm.MaxResources, int.TryParse(posted["resources"], NumberStyles.None, CultureInfo.InvariantCulture, out var r) ? r : 0);
        page.Append("<input type=\"hidden\" name=\"resources\" value=\"").Append(rows).Append("\">\n");
        FormFields.Text(page, prefix, "id", "Id (_id)", V("id", campaign?.Id ?? ""));
        FormFields.Text(page, prefix, "id_app", "Promoted app (id_app)", V("id_app", campaign is null ? "" : campaign.IdApp.ToString(CultureInfo.InvariantCulture)));
        FormFields.Text(page, prefix, "nombre", "Name", V("nombre", campaign?.Nombre ?? ""));
        FormFields.Text(page, prefix, "prioridad", "Priority (higher first)", V("prioridad", campaign?.Prioridad.ToString(CultureInfo.InvariantCulture) ?? "0"));
        FormFields.Text(page, prefix, "paises", "Countries (comma-separated)", V("paises", string.Join(", ", campaign?.Paises ?? [])));
        FormFields.Text(page, prefix, "idiomas", "Languages (comma-separated)", V("idiomas", string.Join(", ", campaign?.Idiomas ?? [])));
        FormFields.Text(page, prefix, "categorias", "Categories (comma-separated)", V("categorias", string.Join(", ", campaign?.Categorias ?? [])));
        // A browser leaves an unticked box out of the post, so with a posted form absence means
        // not active. A new campaign starts ticked.
        FormFields.Check(page, prefix, "activa", "Active", posted is null ? campaign?.Activa ?? true : posted["activa"].Count > 0);
        // One pass more than rows, for the blank resource; CampaignForm.Read goes one past the
        // count in the same way.
        for (var j = 0; j <= rows; j++)
        {
            // Null for the blank row and for each row of a posted form, whose values come from V
            // instead.
            var stored = posted is null && j < resources.Count ? resources[j] : null;
            var f = $"recursos[{j}].";
            page.Append("<fieldset><legend>").Append(j == rows ? "A new resource (left blank: none)" : "Resource " + (j + 1)).Append("</legend>\n");
            FormFields.Text(page, prefix, f + "id", "Id", V(f + "id", stored?.Id ?? ""));
            var kind = V(f + "tipo", stored?.Tipo ?? "Banner");
            page.Append("<label>Kind (tipo)<select name=\"").Append(html.Encode(f + "tipo")).Append("\">");
            foreach (var k in Kinds)
            {
                page.Append("<option").Append(k == kind ? " selected" : "").Append('>').Append(k).Append("</option>");
            }

            page.Append("</select></label>\n");
            FormFields.Text(page, prefix, f + "url", "Page (url: a site path or http(s) address)", V(f + "url", stored?.Url ?? ""));
            FormFields.Text(page, prefix, f + "plataforma", "Platform (plataforma)", V(f + "plataforma", stored?.Plataforma ?? "Android"));
            // The blank row has no box, since leaving its id empty is enough to drop it.
            if (j < rows)
            {
                FormFields.Check(page, prefix, f + "remove", "Remove this resource", false);
            }

            page.Append("</fieldset>\n");
        }

        page.Append("<p><button type=\"submit\" name=\"action\" value=\"save\">").Append(campaign is null ? "Add the campaign" : "Save the campaign").Append("</button>");
        if (campaign is not null)
        {
            page.Append(" <button type=\"submit\" name=\"action\" value=\"delete\">Remove the campaign</button>");
        }

        page.Append("</p>\n</fieldset>\n</form>\n");
    }

    /// <summary>
    /// Shows the answer built from the saved campaigns for the player described in the query
    /// string, so values in a refused form have no effect on it.
    /// </summary>
    private static void Preview(HttpContext context, StringBuilder page)
    {
        var html = ConsoleLayout.Html;
        var q = context.Request.Query;
        var pais = q["pais"].ToString() is { Length: > 0 } p ? p : "ES";
        var idioma = q["idioma"].ToString() is { Length: > 0 } i ? i : "es";
        // Text that is not plain digits, such as "-3" or nothing, falls back to app 1.
        var app = int.TryParse(q["app"], NumberStyles.None, CultureInfo.InvariantCulture, out var a) ? a : 1;
        var categories = GameReading.Pieces(q["categorias"].ToString());
        var services = context.RequestServices;
        // The platform is fixed to Android and is not among the filters. A null answer is shown
        // below as an unknown app.
        var answer = services.GetRequiredService<CampaignStore>()
            .ReadAnswer(new CampaignQuery(app, pais, idioma, categories, "Android"), services.GetRequiredService<PublicAddress>().SiteBase);
        // The texts from the query and the answer are encoded before they go into the markup; app
        // is an int by now and needs none.
        page.Append("<section aria-labelledby=\"campaign-answer\"><h2 id=\"campaign-answer\">The answer a player gets now</h2>\n")
            .Append("<form class=\"filters\" method=\"get\" action=\"/").Append(ConsolePaths.Campaigns).Append("\">")
            .Append("<label>App<input name=\"app\" inputmode=\"numeric\" value=\"").Append(app).Append("\"></label>")
            .Append("<label>Country (pais)<input name=\"pais\" value=\"").Append(html.Encode(pais)).Append("\"></label>")
            .Append("<label>Language (idioma)<input name=\"idioma\" value=\"").Append(html.Encode(idioma)).Append("\"></label>")
            .Append("<label>Categories<input name=\"categorias\" value=\"").Append(html.Encode(string.Join(", ", categories))).Append("\"></label>")
            .Append("<button type=\"submit\">Show</button></form>\n<details><summary>get_campanas_cliente for this player</summary><pre>")
            .Append(html.Encode(answer is null ? "(unknown app: 404)" : Encoding.UTF8.GetString(answer))).Append("</pre></details></section>\n");
    }
}
