using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>
/// A loopback HTTP server on a free port that answers every GET with what <see cref="Answer"/>
/// returns for it, and keeps each request's path and query as they arrived.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TestServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The address with a trailing "/", e.g. http://127.0.0.1:41873/.</summary>
    public string BaseUrl { get; }

    /// <summary>Status and body for a request (its path and raw query). Default: 200 with an empty body.</summary>
    public Func<string, (int Status, byte[] Body)> Answer { get; set; } = _ => (200, []);

    public ConcurrentQueue<string> Requests { get; } = new();

    public static async Task<TestServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        TestServer? server = null;
        app.Run(async ctx =>
        {
            var request = ctx.Request.Path + ctx.Request.QueryString;
            server!.Requests.Enqueue(request);
            var (status, body) = server.Answer(request);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.Body.WriteAsync(body);
        });
        await app.StartAsync();
        server = new TestServer(app, app.Urls.First().TrimEnd('/') + "/");
        return server;
    }

    public void Text(string body, int status = 200)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        Answer = _ => (status, bytes);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
