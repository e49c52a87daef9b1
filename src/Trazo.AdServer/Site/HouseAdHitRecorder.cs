using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Site;

/// <summary>
/// Records a hit for every request of a house-ad page (a default page or a campaign creative) that the
/// site will serve, with the tracking query the game appended to its address. Pictures and scripts are
/// not hits. The hit is written before the page goes out, so whoever has the page can already see it.
/// </summary>
internal sealed class HouseAdHitRecorder(
    RequestDelegate next, SiteFileProvider site, HitStore hits, TimeProvider clock, ILogger<HouseAdHitRecorder> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        if (HttpMethods.IsGet(request.Method) && IsHouseAdPage(request.Path) && site.Files.GetFileInfo(request.Path.Value!) is { Exists: true, IsDirectory: false })
        {
            await RecordAsync(request);
        }

        await next(context);
    }

    internal static bool IsHouseAdPage(PathString path) =>
        path.StartsWithSegments(SiteLayout.HouseAdFolder.TrimEnd('/'), StringComparison.Ordinal)
        && path.Value!.EndsWith(".html", StringComparison.Ordinal);

    private async Task RecordAsync(HttpRequest request)
    {
        var values = HouseAdHit.TrackingKeys.Select(key => ValueOf(request, key)).ToArray();
        try
        {
            await hits.RecordAsync(clock.GetUtcNow(), request.Path.Value!, values);
        }
        catch (System.Data.Common.DbException e) when (!Storage.DatabaseEngine.IsUnavailable(e))
        {
            // A lost hit must not cost the player the page; a database out of reach answers 503 instead
            // (Endpoints/DatabaseUnavailable.cs), so no page goes out whose hit was not written.
            log.LogError(e, "Could not record a house-ad hit on {Page}", request.Path.Value);
        }
    }

    private static string? ValueOf(HttpRequest request, string key)
    {
        var values = request.Query[key];
        return values.Count == 0 ? null : values.ToString();
    }
}
