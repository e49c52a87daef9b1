using System.Net;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The address a request comes from: the connection's peer, unless that peer is one of the trusted proxies
/// (<see cref="AdServerOptions.TrustedProxies"/>), whose word is taken for the client it passes on: the last
/// address of <c>X-Forwarded-For</c> that is not itself a trusted proxy, else <c>X-Real-IP</c>. Anyone else's
/// headers are ignored, as anyone can send them.
/// </summary>
internal sealed class ClientAddresses
{
    private readonly HashSet<IPAddress> trusted;

    public ClientAddresses(IEnumerable<IPAddress> trustedProxies) => trusted = trustedProxies.Select(Normal).ToHashSet();

    /// <summary>Reads <c>--trusted-proxies</c>: addresses separated by commas (e.g. "127.0.0.1,::1"); empty: none.</summary>
    public static IReadOnlyList<IPAddress> Parse(string? text) =>
        (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(a => IPAddress.TryParse(a, out var address)
                ? address
                : throw new InvalidOperationException($"--trusted-proxies takes addresses separated by commas, and \"{a}\" is none."))
            .ToArray();

    public IPAddress? Of(HttpContext context)
    {
        var peer = context.Connection.RemoteIpAddress is { } p ? Normal(p) : null;
        if (peer is null || !trusted.Contains(peer))
        {
            return peer;
        }

        // Each proxy appends the address it was reached from, so the entries to the left of the last untrusted one
        // are that client's own word.
        var forwarded = context.Request.Headers["X-Forwarded-For"].ToString();
        if (forwarded.Length > 0)
        {
            foreach (var entry in forwarded.Split(',', StringSplitOptions.TrimEntries).Reverse())
            {
                if (!IPAddress.TryParse(entry, out var hop))
                {
                    return peer; // not a chain our proxies wrote
                }

                if (!trusted.Contains(Normal(hop)))
                {
                    return Normal(hop);
                }
            }
        }

        return IPAddress.TryParse(context.Request.Headers["X-Real-IP"].ToString().Trim(), out var real) ? Normal(real) : peer;
    }

    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
