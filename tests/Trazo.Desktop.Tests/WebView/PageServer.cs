/*
 * Serves HTML from a dictionary over loopback HTTP and records what was asked for. StartAsync
 * builds and starts the server, pages may be added while it runs, and DisposeAsync stops it.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>A loopback server of test pages: path to HTML, anything else 404. Keeps the paths asked for.</summary>
public sealed class PageServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private PageServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>With a trailing "/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Keys begin with "/" and hold no query: a request for /click.html?popup gets the page stored
    /// under /click.html.
    /// </summary>
    public ConcurrentDictionary<string, string> Pages { get; } = new();

    public ConcurrentQueue<string> Requested { get; } = new();

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public static async Task<PageServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so the address is known only after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        // Set after the start, as it needs the address; the handler reads it when a request comes.
        PageServer? server = null;
        app.Run(async ctx =>
        {
            var path = ctx.Request.Path.Value ?? "/";
            // Recorded before the lookup, so requests answered with 404 are kept too.
            server!.Requested.Enqueue(path + ctx.Request.QueryString);
            if (!server.Pages.TryGetValue(path, out var html))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync(html);
        });
        await app.StartAsync();
        server = new PageServer(app, app.Urls.First().TrimEnd('/') + "/");
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
