using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Routing.Patterns;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Trazo.AdServer.Network;
using Trazo.AdServer.Site;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Endpoints;

/// <summary>
/// The local ad network the SDK stand-ins ask for every ad: <c>GET red/{network}/{format}?unit=...</c>.
/// It picks the outcome by the settings in force, records the request, waits the latency and answers.
/// </summary>
internal static class NetworkEndpoints
{
    /// <summary>How much longer than its latency a request set to "timeout" is held without an answer.</summary>
    public static readonly TimeSpan TimeoutHold = TimeSpan.FromSeconds(60);

    public static void MapNetworkEndpoints(this IEndpointRouteBuilder routes)
    {
        // Routes come before the site's files, so the creatives' pictures are left to the files.
        var pattern = RoutePatternFactory.Parse(
            "/" + SiteLayout.NetworkFolder + "{network}/{format}",
            defaults: null,
            parameterPolicies: new RouteValueDictionary { ["network"] = new NotASiteFile() });
        routes.Map(pattern, AdRequest).WithMetadata(new HttpMethodMetadata([HttpMethods.Get]));
    }

    private static async Task AdRequest(HttpContext context)
    {
        var services = context.RequestServices;
        var network = AdNetworkCatalog.Find(context.Request.RouteValues["network"] as string ?? "");
        if (network is null)
        {
            await Refuse(context, StatusCodes.Status404NotFound,
                $"unknown network (known: {string.Join(", ", AdNetworkCatalog.All.Select(n => n.Name.ToLowerInvariant()))})");
            return;
        }

        var format = network.Format(context.Request.RouteValues["format"] as string ?? "");
        if (format is null)
        {
            await Refuse(context, StatusCodes.Status404NotFound,
                $"unknown format for {network.Name.ToLowerInvariant()} (known: {string.Join(", ", network.Formats)})");
            return;
        }

        if (AdRequestQuery.Read(context.Request, out var problem) is not { } query)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, problem);
            return;
        }

        // The snapshot in force when the request arrives decides it, whatever changes during its latency.
        var settings = services.GetRequiredService<NetworkSettingsStore>().Current[network.Name, format];
        var decision = services.GetRequiredService<AdDecider>().Decide(settings);
        var clock = services.GetRequiredService<TimeProvider>();
        var requestId = await RecordAsync(context, new AdRequestRecord(
            0, clock.GetUtcNow(), network.Name, format, query.Unit, query.Npa, query.TestDevice, query.Country,
            query.Lang, query.App, decision.Outcome, decision.Creative?.Id));

        // Stopping the server ends held requests too, so a shutdown never waits a minute for them.
        var stopping = services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var delay = TimeSpan.FromMilliseconds(settings.LatencyMs);
        if (decision.Outcome == SettingFields.Timeout)
        {
            delay += TimeoutHold;
        }

        try
        {
            await Task.Delay(delay, clock, wait.Token);
        }
        catch (OperationCanceledException)
        {
            // The client gave up or the server stops: drop the connection rather than send an empty answer.
            context.Abort();
            return;
        }

        await Answers.Json(context, Answer(context.Request, requestId, decision, settings, format));
    }

    private static async Task<long> RecordAsync(HttpContext context, AdRequestRecord request)
    {
        try
        {
            return await context.RequestServices.GetRequiredService<AdRequestStore>().RecordAsync(request);
        }
        catch (System.Data.Common.DbException e) when (!Storage.DatabaseEngine.IsUnavailable(e))
        {
            // A request lost from the log must not cost the player the ad.
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(NetworkEndpoints))
                .LogError(e, "Could not record an ad request for {Network} {Format}", request.Network, request.Format);
            return 0;
        }
    }

    /// <summary>
    /// The answer has three shapes. A fill carries the creative and its show settings, an error
    /// carries a code and a message, and no_fill has just the result and request id. AdDecider
    /// attaches a creative only to a fill, so the first two never mix.
    /// </summary>
    private static byte[] Answer(HttpRequest request, long requestId, AdDecision decision, FormatSettings settings, string format)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("result", decision.IsError ? "error" : decision.Outcome);
            json.WriteNumber("request_id", requestId);
            if (decision.Creative is { } creative)
            {
                // An empty PathBase gives "/", and "/games" gives "/games/". A picture named "fox"
                // for an interstitial then becomes "/games/red/creatives/fox-full.png".
                var root = $"{request.PathBase}/";
                json.WriteStartObject("creative");
                json.WriteString("id", creative.Id);
                json.WriteString("advertiser", creative.Advertiser);
                json.WriteString("title", creative.Title);
                json.WriteString("picture", root + creative.PicturePath(format));
                json.WriteString("cta", creative.Cta);
                // A site path gets the scheme and host the client itself used, so "shop/app" turns
                // into a full address it can open. The "http" prefix test is the one NetworkSeed
                // applies when it validates the value.
                json.WriteString("click_url", creative.ClickUrl.StartsWith("http", StringComparison.Ordinal)
                    ? creative.ClickUrl
                    : $"{request.Scheme}://{request.Host}{root}{creative.ClickUrl}");
                json.WriteEndObject();
                json.WriteNumber("close_delay_s", settings.CloseDelayS);
                json.WriteNumber("countdown_s", settings.CountdownS);
                json.WriteBoolean("show_fails", decision.ShowFails);
            }
            else if (decision.IsError)
            {
                json.WriteString("code", decision.Outcome);
                // The last arm takes the timeout and any code without a text of its own, so a new
                // error code needs an arm here to get a fitting message.
                json.WriteString("message", decision.Outcome switch
                {
                    "internal_error" => "The ad network had an internal error.",
                    "invalid_request" => "The ad network found the request invalid.",
                    "network_error" => "The ad network could not be reached.",
                    _ => "The ad network did not answer in time.",
                });
            }

            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A client error with <c>{"error":"..."}</c>, the message naming the field at fault.</summary>
    /// <param name="field">The field refused, written beside the message when one is named.</param>
    internal static Task Refuse(HttpContext context, int status, string message, string? field = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("error", message);
            if (field is not null)
            {
                json.WriteString("field", field);
            }

            json.WriteEndObject();
        }

        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted).AsTask();
    }

    /// <summary>
    /// Refuses the path of a file under the creatives' folder, the one folder of the site that the route's
    /// shape also fits; only such paths are looked up. A missing picture stays the network's 404.
    /// </summary>
    private sealed class NotASiteFile : IRouteConstraint
    {
        private const string CreativesFolder = "creatives";

        public bool Match(HttpContext? httpContext, IRouter? route, string routeKey, RouteValueDictionary values, RouteDirection routeDirection) =>
            !string.Equals(values[routeKey] as string, CreativesFolder, StringComparison.Ordinal)
            || httpContext is null
            || httpContext.RequestServices.GetRequiredService<SiteFileProvider>().Files.GetFileInfo(httpContext.Request.Path.Value!) is not { Exists: true, IsDirectory: false };
    }
}
