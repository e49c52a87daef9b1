using System.Text.Json;

namespace Trazo.AdServer.Network;

/// <summary>
/// The local ad network's part of the seed file: a "networks" object of the settings' JSON shape (optional;
/// what it leaves out keeps its default) and a "creatives" list. Unlike the database seed it is read on
/// every start, as the network keeps its state in memory. The settings are the defaults with the seed's changes.
/// </summary>
internal sealed record NetworkSeed(NetworkSettings Settings, IReadOnlyList<AdCreative> Creatives)
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <exception cref="InvalidDataException">A section that does not read, or a creative whose picture is missing.</exception>
    public static NetworkSeed Load(string seedPath, string siteRoot)
    {
        using var stream = File.OpenRead(seedPath);
        using var document = JsonDocument.Parse(stream, Options);
        var root = document.RootElement;
        try
        {
            var changes = root.TryGetProperty("networks", out var networks)
                ? SettingsJson.ReadChanges(networks, "\"networks\"")
                : [];
            // Applied while the document is open: the changes' values live in it.
            var settings = NetworkSettings.Defaults.With(changes);
            var creatives = root.TryGetProperty("creatives", out var list) ? ReadCreatives(list, siteRoot) : [];
            return new NetworkSeed(settings, creatives);
        }
        catch (NetworkSettingsException e)
        {
            throw new InvalidDataException($"Seed {seedPath}: {e.Message}", e);
        }
    }

    private static List<AdCreative> ReadCreatives(JsonElement list, string siteRoot)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new NetworkSettingsException("\"creatives\" must be a list");
        }

        var creatives = new List<AdCreative>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new NetworkSettingsException("\"creatives\" must be a list of objects");
            }

            var id = Text(item, "id", "creative");
            var where = $"creative {id}";
            var creative = new AdCreative(
                id, Text(item, "advertiser", where), Text(item, "title", where), Text(item, "picture", where),
                Text(item, "cta", where), Text(item, "click_url", where));
            if (!ids.Add(id))
            {
                throw new NetworkSettingsException($"{where}: a second creative with that id");
            }

            if (!IsPlainName(creative.Picture))
            {
                throw new NetworkSettingsException($"{where}: the picture must be a plain name of letters, digits and \"-\"");
            }

            foreach (var format in new[] { AdNetworkCatalog.Banner, AdNetworkCatalog.Interstitial })
            {
                if (!File.Exists(Path.Combine(siteRoot, creative.PicturePath(format))))
                {
                    throw new NetworkSettingsException($"{where}: no picture {creative.PicturePath(format)} in the site");
                }
            }

            if (!IsClickUrl(creative.ClickUrl))
            {
                throw new NetworkSettingsException($"{where}: the click_url must be absolute http(s) or a plain site path");
            }

            creatives.Add(creative);
        }

        return creatives;
    }

    private static string Text(JsonElement item, string name, string where) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw new NetworkSettingsException($"{where}: \"{name}\" must be a non-empty string");

    private static bool IsPlainName(string name) =>
        name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') && !name.StartsWith('-');

    private static bool IsClickUrl(string url)
    {
        if (url.StartsWith("http", StringComparison.Ordinal))
        {
            return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        }

        return !url.StartsWith('/') && !url.Contains('\\') && !url.Contains(':')
            && !url.Split('?')[0].Split('/').Any(s => s is "" or "." or "..");
    }
}
