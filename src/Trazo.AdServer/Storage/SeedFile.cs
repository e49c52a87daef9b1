/*
 * Loads the seed JSON into SeedData and lets it through only when Validate finds nothing wrong.
 * Validate gathers problems instead of stopping at the first, so one failed load reports them
 * together. JSON members that are missing arrive as null even where the record declares them
 * non-nullable, which is why the checks guard against null throughout. The placement and url
 * helpers repeat the way the client and CampaignStore read those texts, so they have to change
 * together with them.
 */
using System.Globalization;
using System.Text.Json;

namespace Trazo.AdServer.Storage;

/// <summary>Reads the seed file and refuses data the game's client would stumble on.</summary>
internal static class SeedFile
{
    /// <summary>
    /// Without these two settings a comment or a trailing comma would raise a JsonException. Member
    /// names still have to match in letter case.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Malformed JSON surfaces as JsonException and an unreadable path as the file system's own
    /// exception; InvalidDataException is kept for content that parses but cannot be used.
    /// </summary>
    public static SeedData Load(string path)
    {
        SeedData? data;
        using (var stream = File.OpenRead(path))
        {
            data = JsonSerializer.Deserialize<SeedData>(stream, Options);
        }

        // Reached when the file holds just the JSON literal null; an empty file already fails in
        // the deserializer.
        if (data is null)
        {
            throw new InvalidDataException($"Seed {path}: the file holds no seed object.");
        }

        var problems = Validate(data);
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"Seed {path}: " + string.Join("; ", problems));
        }

        return data;
    }

    /// <summary>
    /// An empty result means the data is acceptable. Absent app or campaign lists count as empty,
    /// so a bare {} passes.
    /// </summary>
    public static List<string> Validate(SeedData data)
    {
        var problems = new List<string>();
        var appIds = new HashSet<int>();
        foreach (var app in data.Apps ?? [])
        {
            var where = $"app {app.Id}";
            // Add returns false for an id already seen, so the second app with id 7 is reported
            // and the first is not.
            if (app.Id <= 0 || !appIds.Add(app.Id))
            {
                problems.Add($"{where}: the id must be positive and unique");
            }

            if (string.IsNullOrWhiteSpace(app.Nombre))
            {
                problems.Add($"{where}: no name");
            }

            // Zero is a valid gap, and a missing list means no gaps.
            if (app.TiempoEntreInter < 0 || (app.TiemposEntreInters ?? []).Any(s => s < 0))
            {
                problems.Add($"{where}: a gap is negative");
            }

            if ((app.Categories ?? []).Any(string.IsNullOrWhiteSpace))
            {
                problems.Add($"{where}: an empty category");
            }

            ValidatePlacements(where, app.Ubicaciones ?? [], problems);
        }

        // Ordinal comparison matches the campaigns table's text key: "A1" and "a1" are two ids.
        var campaignIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var campaign in data.Campaigns ?? [])
        {
            var where = $"campaign {campaign.Id}";
            if (string.IsNullOrWhiteSpace(campaign.Id) || !campaignIds.Add(campaign.Id))
            {
                problems.Add($"{where}: the id must be set and unique");
            }

            // The client cannot build a campaign without resources and stops reading the catalogue there.
            if (campaign.Recursos is null || campaign.Recursos.Count == 0)
            {
                problems.Add($"{where}: no resources");
            }

            foreach (var resource in campaign.Recursos ?? [])
            {
                if (string.IsNullOrWhiteSpace(resource.Id))
                {
                    problems.Add($"{where}: a resource without id");
                }

                if (!AdKinds.ResourceKinds.Contains(resource.Tipo ?? ""))
                {
                    problems.Add($"{where}, resource {resource.Id}: unknown kind \"{resource.Tipo}\"");
                }

                if (!IsServableUrl(resource.Url))
                {
                    problems.Add($"{where}, resource {resource.Id}: the url must be absolute http(s) or a plain site path");
                }
            }
        }

        return problems;
    }

    private static void ValidatePlacements(string where, IReadOnlyList<SeedPlacement> placements, List<string> problems)
    {
        // Holds kind and number together: ids "a-1" and "b-01" clash under one kind, in any letter
        // case, since both give 1, while different kinds may share a number.
        var slots = new HashSet<(string, int)>();
        foreach (var placement in placements)
        {
            var name = $"{where}, placement {placement.IdUbicacion}";
            if (!AdKinds.PlacementKinds.Contains(placement.NombreUbicacion ?? ""))
            {
                problems.Add($"{name}: unknown kind \"{placement.NombreUbicacion}\"");
            }

            var number = PlacementNumber(placement.IdUbicacion);
            if (number < 1)
            {
                problems.Add($"{name}: the id must end in \"-\" and its 1-based number");
            }
            else if (!slots.Add(((placement.NombreUbicacion ?? "").ToLowerInvariant(), number)))
            {
                problems.Add($"{name}: a second placement with that kind and number");
            }

            if (!IsResolution(placement.ResolucionUbicacion))
            {
                problems.Add($"{name}: the resolution must read WIDTHxHEIGHT (blanks and \"px\" allowed)");
            }

            // An empty list is accepted; a missing list or a blank key is not.
            if (placement.OrdenRedes is null || placement.OrdenRedes.Any(string.IsNullOrWhiteSpace))
            {
                problems.Add($"{name}: the network order must be a list of network keys");
            }
        }
    }

    /// <summary>The number the client takes from the last "-"-separated piece of the id, or −1.</summary>
    internal static int PlacementNumber(string? id)
    {
        if (id is null)
        {
            return -1;
        }

        // "top-2" gives 2; "top-" and "top-x" give -1. "top-0" gives 0, which the caller's test
        // for less than 1 refuses.
        var last = id.Split('-')[^1];
        return int.TryParse(last.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>The client drops "px" and blanks, splits at "x" and reads two whole numbers.</summary>
    internal static bool IsResolution(string? text)
    {
        if (text is null)
        {
            return false;
        }

        // "px" has to go before the split, or its x would act as a separator: "320px x 50px"
        // becomes "320x50", then 320 and 50. Signs and a capital X are refused, and pieces after
        // the second are ignored.
        var pieces = text.Replace("px", "").Replace(" ", "").Split('x');
        return pieces.Length >= 2
            && int.TryParse(pieces[0], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && int.TryParse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    private static bool IsServableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return false;
        }

        // The same prefix test as CampaignStore.Absolute, so whatever gets past this branch is
        // what will have the site's address put in front. A page path that itself begins with
        // "http" lands here and is refused for lack of a scheme.
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https");
        }

        // Only the part before "?" is checked, so "page.html?u=a:b" passes. "/page.html", "a//b",
        // "dir/" and "../page.html" fail; the site's address already ends in "/", so a leading
        // slash would double it.
        var path = url.Split('?')[0];
        return !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':') && !path.Split('/').Any(s => s is "" or "." or "..");
    }
}
