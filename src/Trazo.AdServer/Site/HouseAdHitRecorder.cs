using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Site;

/// <summary>
/// Records a hit when a house-ad page (a default page or a campaign creative) has been served,
/// with the tracking query the game appended to its address. Pictures and scripts are not hits.
/// </summary>
internal sealed class HouseAdHitRecorder(RequestDelegate next, HitStore hits, TimeProvider clock, ILogger<HouseAdHitRecorder> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        await next(context);

        var request = context.Request;
        var status = context.Response.StatusCode;
        if (!HttpMethods.IsGet(request.Method)
            || (status != StatusCodes.Status200OK && status != StatusCodes.Status304NotModified)
            || !IsHouseAdPage(request.Path))
        {
            return;
        }

        var values = HouseAdHit.TrackingKeys.Select(key => QueryValuesOf(request, key)).ToArray();
        try
        {
            hits.Record(clock.GetUtcNow(), request.Path.Value ?? "", values);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
        {
            // The page has been served already; a lost hit must not turn into a failed page.
            log.LogError(e, "Could not record a house-ad hit on {Page}", request.Path.Value);
        }
    }

    internal static bool IsHouseAdPage(PathString path) =>
        path.StartsWithSegments(SiteLayout.HouseAdFolder.TrimEnd('/'), StringComparison.Ordinal)
        && path.Value!.EndsWith(".html", StringComparison.Ordinal);

    private static string? QueryValuesOf(HttpRequest request, string key)
    {
        var values = request.Query[key];
        return values.Count == 0 ? null : values.ToString();
    }
}
