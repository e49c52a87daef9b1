using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Endpoints;

namespace Trazo.AdServer.Admin;

/// <summary>
/// Headers of every studio answer: no framing by any page, no script at all (the pages have none), only
/// their own style, forms posted to this origin only, and no window shared with the page that opened them.
/// The game's endpoints and the house pages, which run scripts, do not get them.
/// </summary>
internal static class StudioHeaders
{
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src '{AdminPage.StyleHash}'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    public static void Apply(HttpResponse response)
    {
        var headers = response.Headers;
        headers.ContentSecurityPolicy = ContentSecurityPolicy;
        headers.XFrameOptions = "DENY";
        headers.XContentTypeOptions = "nosniff";
        // Not "no-referrer": with it a browser sends "Origin: null" on the pages' own form posts.
        headers["Referrer-Policy"] = "same-origin";
        // A page that opens an admin page gets no handle on its document (and its token).
        headers["Cross-Origin-Opener-Policy"] = "same-origin";
    }
}
