using System.Net;
using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Endpoints;

namespace Trazo.AdServer.Admin;

/// <summary>
/// Who may reach a studio endpoint (one marked <see cref="StudioOnly"/>), checked after routing and before
/// the endpoint: a loopback client (judged by the connection, never by the Host header) unless remote
/// administration is set; a browser only for a top-level navigation that its own origin started (or the
/// user typed), so a house page, though served from this origin, can neither read an admin page nor post
/// to one; and every write with the server's <see cref="AdminToken"/>. Studio answers carry
/// <see cref="StudioHeaders"/>. The console's sign-in, when it comes, is one more rule here.
/// </summary>
internal sealed class StudioAccess(RequestDelegate next, AdminToken token, PublicAddress publicAddress, bool allowRemoteAdmin)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<StudioOnly>() is null)
        {
            await next(context);
            return;
        }

        StudioHeaders.Apply(context.Response);
        var refusal = ClientRefusal(context) ?? BrowserRefusal(context.Request) ?? await TokenRefusal(context.Request);
        if (refusal is { } r)
        {
            await NetworkEndpoints.Refuse(context, r.Status, r.Message);
            return;
        }

        await next(context);
    }

    private readonly record struct Refusal(int Status, string Message);

    private Refusal? ClientRefusal(HttpContext context)
    {
        if (allowRemoteAdmin || IsLoopback(context.Connection.RemoteIpAddress))
        {
            return null;
        }

        return new Refusal(StatusCodes.Status403Forbidden, "admin pages answer loopback clients only");
    }

    internal static bool IsLoopback(IPAddress? address) =>
        address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    // A browser says where a request comes from (Fetch metadata, Origin); a tool that is not a browser
    // sends neither and is judged by its address and token alone.
    private Refusal? BrowserRefusal(HttpRequest request)
    {
        var write = IsWrite(request.Method);
        var site = request.Headers["Sec-Fetch-Site"].ToString();
        if (site.Length > 0 && site != "same-origin" && !(site == "none" && !write))
        {
            return new Refusal(StatusCodes.Status403Forbidden, "admin pages are not for other sites' pages");
        }

        // Only a top-level page: not a frame, nor a script's fetch, which could read the token out of a page.
        var mode = request.Headers["Sec-Fetch-Mode"].ToString();
        var dest = request.Headers["Sec-Fetch-Dest"].ToString();
        if ((mode.Length > 0 && mode != "navigate") || (dest.Length > 0 && dest != "document"))
        {
            return new Refusal(StatusCodes.Status403Forbidden, "admin pages open only as a page of their own");
        }

        var origin = request.Headers.Origin.ToString();
        if (origin.Length > 0 && !IsOwnOrigin(request, origin))
        {
            return new Refusal(StatusCodes.Status403Forbidden, "admin pages are not for other origins' pages");
        }

        return null;
    }

    private bool IsOwnOrigin(HttpRequest request, string origin)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var claimed))
        {
            return false; // "null" among others: a sandboxed or privacy-hidden origin is nobody's own
        }

        // The Host was already held to the allowed hosts, so this is the origin of the address asked.
        return Uri.TryCreate($"{request.Scheme}://{request.Host}/", UriKind.Absolute, out var own) && SameOrigin(claimed, own)
               || SameOrigin(claimed, new Uri(publicAddress.SiteBase));
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase)
        && a.Port == b.Port;

    private async Task<Refusal?> TokenRefusal(HttpRequest request)
    {
        if (!IsWrite(request.Method))
        {
            return null;
        }

        var sent = request.Headers[AdminToken.Header].ToString();
        if (sent.Length == 0 && request.HasFormContentType)
        {
            try
            {
                sent = (await request.ReadFormAsync(request.HttpContext.RequestAborted))[AdminToken.FormField].ToString();
            }
            catch (InvalidDataException)
            {
                return new Refusal(StatusCodes.Status400BadRequest, "the form could not be read");
            }
        }

        return token.Matches(sent)
            ? null
            : new Refusal(StatusCodes.Status403Forbidden, "an admin change needs the token of the server's own admin page");
    }

    private static bool IsWrite(string method) =>
        !(HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || HttpMethods.IsOptions(method));
}
