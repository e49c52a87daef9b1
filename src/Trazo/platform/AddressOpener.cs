using System.Text;
using System.Text.RegularExpressions;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;

namespace Trazo.Platform;

/// <summary>
/// What the game may open with the system: web addresses (http, https) as they are, and store
/// links ("market://details?id=...") as the store's web page for that app. Anything else is
/// refused with a log line; every address that goes out is logged. The address is handed to the
/// system opener whole, as one argument, never to a shell.
/// </summary>
public sealed partial class AddressOpener : IUrlOpener
{
    public const string StorePrefix = "market://details?id=";
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    private readonly IUrlOpener _system;
    private readonly ILog _log;

    public AddressOpener(IUrlOpener system, ILog log)
    {
        _system = system;
        _log = log;
    }

    public void Open(string url) => TryOpen(url);

    public bool TryOpen(string url)
    {
        var target = Resolve(url);
        if (target is null)
        {
            _log.Warning($"Address refused: {ForLog(url)}");
            return false;
        }
        _log.Info($"Opening address: {target}");
        try
        {
            return _system.TryOpen(target);
        }
        catch (Exception e)
        {
            _log.Error($"Opening address failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The address to hand to the system, or null when it must not be opened.</summary>
    public static string? Resolve(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Any(char.IsControl)) return null;
        if (url.StartsWith(StorePrefix, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[StorePrefix.Length..];
            var amp = id.IndexOf('&');
            if (amp >= 0) id = id[..amp];
            return PackageId().IsMatch(id) ? StorePage + id : null;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    // An app's package id: dot-separated names of letters, digits and underscores.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();

    // Refused addresses come from outside; keep them to one short, printable log line.
    private static string ForLog(string? url)
    {
        if (url is null) return "(none)";
        var sb = new StringBuilder();
        foreach (var c in url.Length > 200 ? url[..200] + "..." : url)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString());
        return sb.ToString();
    }
}
