/*
 * Reads one posted campaign and its resource rows into a SeedCampaign, then runs the seed's own
 * validation over it. Problems gather in the caller's list and a campaign is returned in any case,
 * so the caller must check the list before using it.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The form of one campaign with its resources (<c>recursos[j].member</c>), read into the campaign it asks
/// for; the seed's rules hold too (kinds, servable addresses, at least one resource).
/// </summary>
internal static class CampaignForm
{
    public const int MaxResources = 64;

    public static SeedCampaign Read(IFormCollection form, List<FieldProblem> problems)
    {
        var id = form["id"].ToString().Trim();
        if (id.Length == 0)
        {
            problems.Add(new FieldProblem("_id", "a campaign needs an id"));
        }

        // The id is read as the game reads it, so the message can show the number the game would
        // end up with.
        var idApp = GameReading.Integer(form["id_app"].ToString());
        if (idApp <= 0)
        {
            problems.Add(new FieldProblem("id_app", $"the game reads \"{form["id_app"]}\" as {idApp}; give the promoted app's id, a whole number above 0"));
        }

        // An empty priority counts as 0 without a problem; other text that is no whole number also
        // gives 0 but is reported below.
        var priority = int.TryParse(form["prioridad"].ToString().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) ? p : 0;
        if (form["prioridad"].ToString().Trim() is { Length: > 0 } text && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
        {
            problems.Add(new FieldProblem("prioridad", "a whole number (higher comes first)"));
        }

        var resources = new List<SeedResource>();
        var count = Math.Min(MaxResources, int.TryParse(form["resources"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0);
        // The row at index count is the blank one for a new resource, and is skipped while its id
        // is empty.
        for (var j = 0; j <= count; j++)
        {
            var r = $"recursos[{j}].";
            var resourceId = form[r + "id"].ToString().Trim();
            if (form[r + "remove"].Count > 0 || (j == count && resourceId.Length == 0))
            {
                continue;
            }

            resources.Add(new SeedResource(resourceId, form[r + "tipo"].ToString(), form[r + "url"].ToString().Trim(), form[r + "plataforma"].ToString().Trim()));
        }

        // The id is brought into the range 0 to int.MaxValue first, so the cast cannot overflow.
        var campaign = new SeedCampaign(id, (int)Math.Clamp(idApp, 0, int.MaxValue), form["nombre"].ToString().Trim(), priority, form["activa"].Count > 0,
            GameReading.Pieces(form["paises"].ToString()), GameReading.Pieces(form["idiomas"].ToString()),
            GameReading.Pieces(form["categorias"].ToString()), resources);
        foreach (var problem in SeedFile.Validate(new SeedData([], [campaign])))
        {
            problems.Add(new FieldProblem("recursos", problem));
        }

        return campaign;
    }
}
