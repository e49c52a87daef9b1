using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Trazo.AdServer.Site;

/// <summary>Serves the site folder through the framework's static files; files of unknown type are not served.</summary>
internal static class SiteFiles
{
    public static void UseSiteFiles(this WebApplication app)
    {
        var files = app.Services.GetRequiredService<SiteFileProvider>().Files;
        app.UseMiddleware<HouseAdHitRecorder>();
        app.UseDefaultFiles(new DefaultFilesOptions { FileProvider = files });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ServeUnknownFileTypes = false,
            // Every show of a house-ad page must reach the server to be counted; a cache may keep it but asks first.
            OnPrepareResponse = file =>
            {
                if (HouseAdHitRecorder.IsHouseAdPage(file.Context.Request.Path))
                {
                    file.Context.Response.Headers.CacheControl = "no-cache";
                }
            },
        });

        // The maker's privacy page keeps its historic address; the page itself is plain HTML.
        app.MapGet("/" + SiteLayout.PrivacyPage, () =>
        {
            var page = files.GetFileInfo("privacy.html");
            return page.Exists && page.PhysicalPath is not null
                ? Results.File(page.PhysicalPath, "text/html; charset=utf-8")
                : Results.NotFound();
        });
    }
}
