/*
 * Copies the configured site into the fixture's temporary folder, adds an index page under each
 * endpoint's name and starts the server on that copy. The base fixture calls Configure after
 * creating the folder and before starting the server, and deletes the folder on disposal.
 */
namespace Trazo.AdServer.Tests;

/// <summary>A server whose site folder also holds folders named as the game's endpoints, each with an index page.</summary>
public sealed class ShadowedSiteFixture : ServerFixture
{
    protected override AdServerOptions Configure(AdServerOptions options)
    {
        var site = Path.Combine(Folder, "site");
        foreach (var file in Directory.EnumerateFiles(options.SiteRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(site, Path.GetRelativePath(options.SiteRoot, file));
            // File.Copy does not create missing directories.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        foreach (var endpoint in new[] { SiteLayout.AppConfigPath, SiteLayout.CampaignsPath })
        {
            Directory.CreateDirectory(Path.Combine(site, endpoint));
            File.WriteAllText(Path.Combine(site, endpoint, "index.html"), "<p>a page, not an answer</p>");
        }

        return options with { SiteRoot = site };
    }
}
