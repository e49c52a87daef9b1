using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer;

/// <summary>
/// The address players reach the site at, which every absolute address the server writes begins with.
/// It comes from the configuration, never from a request: a request's Host header is whatever the
/// client chose, and a cache in front of the server would hand its answer to every player.
/// </summary>
internal sealed class PublicAddress
{
    private readonly Lazy<string> siteBase;

    /// <param name="configured">The configured public address, or null for the address the server listens on.</param>
    public PublicAddress(Uri? configured, IServer server)
    {
        siteBase = configured is not null
            ? new Lazy<string>(configured.AbsoluteUri)
            // Known only once the server listens (port 0 picks one); requests come after that.
            : new Lazy<string>(() => AdServerApp.BoundAddress(server).AbsoluteUri, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The site's base address ending in "/".</summary>
    public string SiteBase => siteBase.Value;

    /// <summary>A public address as given on the command line: absolute http(s), no query or fragment; ends in "/".</summary>
    public static Uri Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            throw new InvalidOperationException($"The public address \"{text}\" is not an http or https address without query.");
        }

        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>
    /// The hosts a request may name: the public address's, the named listening hosts' and loopback's.
    /// Wildcard listening hosts (all interfaces) name no host; such a server needs a public address.
    /// </summary>
    public static IList<string> AllowedHosts(Uri? configured, IEnumerable<string> listenUrls)
    {
        var hosts = new List<string> { "127.0.0.1", "localhost", "[::1]" };
        if (configured is not null)
        {
            hosts.Add(new HostString(configured.Authority).Host);
        }

        foreach (var url in listenUrls)
        {
            if (!IsWildcard(url))
            {
                hosts.Add(BindingAddress.Parse(url).Host);
            }
        }

        return hosts.Distinct(StringComparer.OrdinalIgnoreCase).ToList();
    }

    /// <summary>Whether a listening address is every interface's, which names no host players could be sent to.</summary>
    public static bool IsWildcard(string listenUrl) =>
        BindingAddress.Parse(listenUrl).Host is "*" or "+" or "0.0.0.0" or "[::]" or "::" or "";
}
