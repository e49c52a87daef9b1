using System.Net;
using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Endpoints;
using Trazo.AdServer.Studio;

namespace Trazo.AdServer.Admin;

/// <summary>
/// Who may reach a studio endpoint (one marked <see cref="StudioOnly"/>), checked after routing and before
/// the endpoint: a loopback client (judged by the connection, never by the Host header) unless remote
/// administration is set; a browser only for a top-level navigation that its own origin started (or the
/// user typed), so a house page, though served from this origin, can neither read an admin page nor post
/// to one; then a signed-in session (its cookie) or a tool with the server's <see cref="AdminToken"/> in
/// <c>X-Admin-Token</c>; and every write of a session with that session's CSRF token. Studio answers carry
/// <see cref="StudioHeaders"/>. A page asked for without a session answers 401 with the sign-in form.
/// </summary>
internal sealed class StudioAccess(
    RequestDelegate next, AdminToken token, StudioSessions sessions, PublicAddress publicAddress, bool allowRemoteAdmin)
{
    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<StudioOnly>() is null)
        {
            await next(context);
            return;
        }

        StudioHeaders.Apply(context.Response);
        context.Response.Headers.CacheControl = "no-store";
        var refusal = ClientRefusal(context) ?? BrowserRefusal(context.Request);
        if (refusal is null && context.GetEndpoint()?.Metadata.GetMetadata<SignInPage>() is null)
        {
            refusal = await SignInRefusal(context);
        }

        if (refusal is { } r)
        {
            if (r.Status == StatusCodes.Status401Unauthorized && HttpMethods.IsGet(context.Request.Method)
                && !context.Request.Path.Value!.EndsWith(".json", StringComparison.Ordinal) && context.Request.Query["format"] != "json")
            {
                await SignInEndpoints.Form(context, StatusCodes.Status401Unauthorized, null);
                return;
            }

            await NetworkEndpoints.Refuse(context, r.Status, r.Message);
            return;
        }

        await next(context);
    }

    /// <summary>Who changed something, for the history: the signed-in studio or a tool with the token.</summary>
    public static string Who(HttpContext context) => context.Items[WhoKey] as string ?? "studio";

    /// <summary>The CSRF token the forms of this request's pages carry.</summary>
    public static string FormToken(HttpContext context) => context.Items[FormTokenKey] as string ?? "";

    private const string WhoKey = "trazo.studio.who";
    private const string FormTokenKey = "trazo.studio.form-token";

    private async Task<Refusal?> SignInRefusal(HttpContext context)
    {
        var request = context.Request;
        var header = request.Headers[AdminToken.Header].ToString();
        if (header.Length > 0 && token.Matches(header))
        {
            context.Items[WhoKey] = "tool (X-Admin-Token)";
            context.Items[FormTokenKey] = token.Value;
            return null;
        }

        if (sessions.Find(request) is { } session)
        {
            context.Items[WhoKey] = "studio";
            context.Items[FormTokenKey] = session.Csrf;
            return await TokenRefusal(request, session.Matches);
        }

        if (header.Length > 0)
        {
            return new Refusal(StatusCodes.Status403Forbidden, "the X-Admin-Token is neither this server's nor a session's");
        }

        return new Refusal(StatusCodes.Status401Unauthorized, "sign in first (console/sign-in), or send the server's X-Admin-Token");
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

    private static async Task<Refusal?> TokenRefusal(HttpRequest request, Func<string?, bool> matches)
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

        return matches(sent)
            ? null
            : new Refusal(StatusCodes.Status403Forbidden, "an admin change needs the CSRF token of the console's own page");
    }

    private static bool IsWrite(string method) =>
        !(HttpMethods.IsGet(method) || HttpMethods.IsHead(method) || HttpMethods.IsOptions(method));
}
