/*
 * Serves the console's sign-in form, checks what it posts and ends sessions. Form puts a fresh
 * token in both a cookie and a hidden field; SignIn passes on only when the two match. A post goes
 * through the limiter's Wait, the token check, the limiter's Begin and the password check, in that
 * order, and each refusal sends the form again with its own status. Success clears the client's
 * failures, starts a session and redirects to the page first asked for.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Admin;
using Trazo.AdServer.Endpoints;

namespace Trazo.AdServer.Studio;

/// <summary>
/// Signing in and out of the console. The sign-in form is guarded by a token of its own (a cookie and the
/// same value in the form), as no session exists yet; wrong passwords are limited per client.
/// </summary>
internal static class SignInEndpoints
{
    public const string SignInPath = "console/sign-in";
    public const string SignOutPath = "console/sign-out";
    private const string FormCookie = "trazo_sign_in";
    private const string FormField = "sign_in_token";

    public static void MapSignInEndpoints(this RouteGroupBuilder studio)
    {
        studio.MapGet("/" + SignInPath, context => Form(context, StatusCodes.Status200OK, null)).WithMetadata(SignInPage.Instance);
        studio.MapPost("/" + SignInPath, SignIn).WithMetadata(SignInPage.Instance);
        studio.MapPost("/" + SignOutPath, SignOut);
    }

    /// <summary>The sign-in page, sent also in place of a studio page asked for without a session.</summary>
    public static Task Form(HttpContext context, int status, string? error)
    {
        var request = context.Request;
        // On the sign-in path the target comes from the query and is checked by LocalPath.
        // Elsewhere this form stands in for the page asked for, so that page's own path and query
        // become the target.
        var back = request.Path.Value == "/" + SignInPath
            ? LocalPath(request.Query["return"].ToString())
            : request.Path.Value + request.QueryString.Value;
        // Each rendering replaces the cookie, so only the form a browser received last will match.
        // The token goes into the markup unencoded and must therefore hold no character special to
        // HTML.
        var formToken = StudioSessions.RandomToken();
        context.Response.Cookies.Append(FormCookie, formToken, StudioSessions.CookieOptions(context, null));
        var html = HtmlEncoder.Default;
        var page = new StringBuilder(2048);
        page.Append(AdminPage.Head("Sign in: Trazo studio console"));
        page.Append("<main>\n<h1>Sign in to the studio console</h1>\n");
        if (error is not null)
        {
            page.Append("<p class=\"error\" role=\"alert\">").Append(html.Encode(error)).Append("</p>\n");
        }

        page.Append("<form class=\"edit\" method=\"post\" action=\"/").Append(SignInPath).Append("\">\n")
            .Append("<input type=\"hidden\" name=\"").Append(FormField).Append("\" value=\"").Append(formToken).Append("\">\n")
            .Append("<input type=\"hidden\" name=\"return\" value=\"").Append(html.Encode(back)).Append("\">\n")
            .Append("<p><label for=\"password\">Studio password</label>")
            .Append("<input id=\"password\" class=\"wide\" name=\"password\" type=\"password\" autocomplete=\"current-password\" required autofocus></p>\n")
            .Append("<p><button type=\"submit\">Sign in</button></p>\n</form>\n")
            .Append("<p>The password was shown once on the terminal at the server's first start, or is the one its setting gives.</p>\n")
            .Append("</main>\n</body>\n</html>\n");
        // Status, content type and the cookie above are headers, so they must be set before the
        // body is written.
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        return context.Response.WriteAsync(page.ToString(), context.RequestAborted);
    }

    private static Task TooMany(HttpContext context, TimeSpan wait)
    {
        // Rounded up so that a client returning on time is not early: 61.2 seconds left gives a
        // Retry-After of 62 and "2 minutes" in the text.
        context.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
        return Form(context, StatusCodes.Status429TooManyRequests,
            $"Too many wrong passwords from this address: try again in {Math.Ceiling(wait.TotalMinutes)} minutes.");
    }

    private static async Task SignIn(HttpContext context)
    {
        var services = context.RequestServices;
        var limiter = services.GetRequiredService<SignInLimiter>();
        var client = services.GetRequiredService<ClientAddresses>().Of(context);
        // Only looks and records nothing, so a blocked client is turned away before its form is
        // read, and a post that fails the token check does not count as a wrong password.
        if (limiter.Wait(client) is { } wait)
        {
            await TooMany(context, wait);
            return;
        }

        IFormCollection form;
        try
        {
            // A body of another content type is taken as an empty form, which then fails the token
            // check with 403 rather than raising an error here.
            form = context.Request.HasFormContentType ? await context.Request.ReadFormAsync(context.RequestAborted) : FormCollection.Empty;
        }
        catch (InvalidDataException)
        {
            await Form(context, StatusCodes.Status400BadRequest, "The form could not be read.");
            return;
        }

        var cookie = context.Request.Cookies[FormCookie] ?? "";
        var sent = form[FormField].ToString();
        // The length test must stay: a missing cookie and a missing field both become empty text,
        // and two empty values compare equal. Values of different lengths compare as unequal.
        if (cookie.Length == 0 || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(cookie), Encoding.UTF8.GetBytes(sent)))
        {
            await Form(context, StatusCodes.Status403Forbidden, "The form was not this page's own: sign in from the form below.");
            return;
        }

        // Counted as a failure before the password is checked, so that guesses sent at once cannot all pass.
        if (limiter.Begin(client) is { } waitNow)
        {
            await TooMany(context, waitNow);
            return;
        }

        // Begin has already recorded this attempt as a failure, so a wrong password needs no
        // further call to the limiter.
        if (!services.GetRequiredService<StudioAccount>().Verify(form["password"].ToString()))
        {
            await Form(context, StatusCodes.Status401Unauthorized, "Wrong password.");
            return;
        }

        // Removes all the client's recorded failures, not just this attempt, so four wrong
        // passwords and then the right one leave a full allowance again.
        limiter.Succeeded(client);
        // A browser drops a cookie only when name, path and domain match, hence the same options
        // as when it was set.
        context.Response.Cookies.Delete(FormCookie, StudioSessions.CookieOptions(context, null));
        services.GetRequiredService<StudioSessions>().Start(context);
        // 303 makes the browser fetch the target with GET, so reloading it does not post the
        // password again.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        // The hidden field comes back from the client, so it is checked again here, whatever Form
        // put in it.
        context.Response.Headers.Location = LocalPath(form["return"].ToString());
    }

    private static Task SignOut(HttpContext context)
    {
        context.RequestServices.GetRequiredService<StudioSessions>().End(context);
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = "/" + SignInPath;
        return Task.CompletedTask;
    }

    /// <summary>A path of this site to go back to; anything else (another site, "//host") goes to the console's first page.</summary>
    private static string LocalPath(string path) =>
        path.StartsWith('/') && !path.StartsWith("//", StringComparison.Ordinal) && !path.Contains('\\')
            && !path.AsSpan().ContainsAnyInRange('\0', ' ')
            ? path
            : "/" + ConsolePaths.Ads;
}
