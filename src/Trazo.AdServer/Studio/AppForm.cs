/*
 * Turns the posted form of an app into a SeedApp, checking the gaps, the categories and then each
 * placement row on the way. Problems are added to the caller's list and reading goes on, so one
 * pass reports as many as it finds. The returned app also holds the faulty values, so it is fit to
 * save only while that list is empty. GameReading does the parsing, so that a value is judged by
 * how the game would read it.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The configuration form of one app, read into the version it asks for, or into the problems that keep it
/// from being saved. Fields are named as the answer's members (placements <c>ubicaciones[i].member</c>).
/// </summary>
internal static class AppForm
{
    public const int MaxPlacements = 64;

    public static SeedApp Read(IFormCollection form, SeedApp current, List<FieldProblem> problems)
    {
        // A null from Seconds leaves the current gap in place.
        var gap = GameReading.Seconds("tiempo_entre_inter", form["tiempo_entre_inter"].ToString(), problems) ?? current.TiempoEntreInter;
        var gaps = new List<int>();
        foreach (var (piece, i) in GameReading.Pieces(form["tiempo_entre_inters"].ToString()).Select((p, i) => (p, i)))
        {
            // An unreadable piece still takes a place in the list, as 0, so later gaps keep the
            // index used in their field names.
            gaps.Add(GameReading.Seconds($"tiempo_entre_inters[{i}]", piece, problems) ?? 0);
        }

        var categories = GameReading.Pieces(form["categories"].ToString());
        for (var i = 0; i < categories.Count; i++)
        {
            if (categories[i].Length == 0)
            {
                problems.Add(new FieldProblem($"categories[{i}]", "an empty category: the game would send it as a category of its own"));
            }
        }

        var placements = new List<SeedPlacement>();
        // Numbers are unique within a kind, not across kinds: a banner and an interstitial may
        // both be number 1.
        var slots = new HashSet<(string, long)>();
        // NumberStyles.None takes digits alone, so a missing, signed or overflowing count becomes
        // 0, and 200 is cut to 64.
        var count = Math.Min(MaxPlacements, int.TryParse(form["placements"], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0);
        // Runs one past the count, because the row at index count is the blank one for a new
        // placement: a count of 2 reads rows 0, 1 and 2.
        for (var i = 0; i <= count; i++)
        {
            var p = $"ubicaciones[{i}].";
            var id = form[p + "id_ubicacion"].ToString().Trim();
            if (form[p + "remove"].Count > 0 || (i == count && id.Length == 0))
            {
                continue; // removed, or the blank row for a new placement left blank
            }

            // Problems are named by the place in the resulting list, not by the posted row: with
            // row 0 removed, posted row 1 is reported as ubicaciones[0].
            var at = $"ubicaciones[{placements.Count}].";
            var kind = form[p + "nombre_ubicacion"].ToString();
            if (!AdKinds.PlacementKinds.Contains(kind))
            {
                problems.Add(new FieldProblem(at + "nombre_ubicacion", "one of banner, interstitial, incentivado, nativo"));
            }

            var number = GameReading.PlacementNumber(id);
            if (number <= 0)
            {
                problems.Add(new FieldProblem(at + "id_ubicacion",
                    $"the game reads the number after the last \"-\" of \"{id}\" as {number}; end the id in \"-\" and the 1-based number within its kind"));
            }
            else if (!slots.Add((kind.ToLowerInvariant(), number)))
            {
                problems.Add(new FieldProblem(at + "id_ubicacion", $"a second {kind} placement with the number {number}"));
            }

            var resolution = form[p + "resolucion_ubicacion"].ToString().Trim();
            if (GameReading.Resolution(resolution) is not { Width: > 0, Height: > 0 })
            {
                problems.Add(new FieldProblem(at + "resolucion_ubicacion", $"the game cannot read \"{resolution}\" as WIDTHxHEIGHT above 0 (e.g. 720x90px)"));
            }

            var order = new List<string>();
            foreach (var piece in form[p + "orden_redes"].ToString().Split([',', ' '], StringSplitOptions.RemoveEmptyEntries))
            {
                // The key added is the one from NetworkKeys, so the order gets that spelling
                // whatever case was typed.
                if (GameReading.NetworkKeys.FirstOrDefault(k => k.Equals(piece, StringComparison.OrdinalIgnoreCase)) is not { } key)
                {
                    problems.Add(new FieldProblem(at + "orden_redes", $"\"{piece}\" is not a network of the game ({string.Join(", ", GameReading.NetworkKeys)})"));
                }
                else if (order.Contains(key))
                {
                    problems.Add(new FieldProblem(at + "orden_redes", $"{key} is in the order twice"));
                }
                else
                {
                    order.Add(key);
                }
            }

            // Skipped when this order already has a problem, so an order of one unknown name is
            // reported once, not also as empty.
            if (order.Count == 0 && !problems.Any(x => x.Field == at + "orden_redes"))
            {
                problems.Add(new FieldProblem(at + "orden_redes", "no network: the game would read the placement with no order and show nothing there"));
            }

            placements.Add(new SeedPlacement(id, kind.ToLowerInvariant(), resolution, order, form[p + "descripcion"].ToString(),
                form[p + "ignorarTiempos"].Count > 0));
        }

        // The members not set here, such as the app's id and name, come from current.
        return current with
        {
            TiempoEntreInter = gap,
            VariablesEspeciales = form["variables_especiales"].ToString(),
            TiemposEntreInters = gaps,
            Categories = categories,
            Ubicaciones = placements,
        };
    }
}
