using System.Text.Json;
using PuppeteerSharp;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>
/// Holds a page's navigations to the view's address rule: top-level loads and files outside the data
/// folder are refused or handed to the game, and so are schemes that never reach the network.
/// </summary>
internal sealed class PageNavigationGuard(IWebPageEvents events, string dataDir)
{
    /// <summary>Lets an intercepted request through or aborts it; files outside the data folder are never read.</summary>
    public async Task VetAsync(IPage page, IRequest request)
    {
        try
        {
            var url = request.Url;
            var route = WebViewAddress.Route(url, dataDir);
            var topLevel = request.IsNavigationRequest && request.Frame == page.MainFrame;
            var isFile = url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
            if ((topLevel || isFile) && route != WebViewRoute.Load)
            {
                await request.AbortAsync(RequestAbortErrorCode.BlockedByClient).ConfigureAwait(false);
                Divert(route, url);
                return;
            }
            await request.ContinueAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
        {
            // The page went away meanwhile.
        }
    }

    /// <summary>One "Page.frameRequestedNavigation" message's data: store links are only seen here.</summary>
    public void Requested(IPage page, JsonElement data)
    {
        var url = data.GetProperty("url").GetString() ?? "";
        var newWindow = data.TryGetProperty("disposition", out var d) && d.GetString() != "currentTab";
        var network = url.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https:", StringComparison.OrdinalIgnoreCase)
            || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
        if (data.GetProperty("frameId").GetString() != page.MainFrame.Id && !newWindow) return;
        var route = WebViewAddress.Route(url, dataDir);
        // No pop-up windows; a store link still goes to the game's rules.
        if (newWindow || (!network && route != WebViewRoute.Load)) Divert(route, url);
    }

    private void Divert(WebViewRoute route, string url)
    {
        if (route == WebViewRoute.OpenOutside) events.OpenOutside(url);
        else events.Refused(url);
    }
}
