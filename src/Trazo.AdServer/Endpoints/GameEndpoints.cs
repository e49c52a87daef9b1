/*
 * Answers the game's configuration and campaign requests with ready JSON bytes. Both handlers take
 * the same path: look up the raw query string among the kept answers, and only on a miss parse the
 * parameters and call ReadAnswer. A bad app id gives 400 and a null answer 404, both with an empty
 * body through Answers.Error.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Endpoints;

/// <summary>The two requests the game makes of its ad server.</summary>
internal static class GameEndpoints
{
    public static void MapGameEndpoints(this IEndpointRouteBuilder routes)
    {
        // The stores are the server's own singletons, taken once: a request's service scope would cost each request.
        var configurations = routes.ServiceProvider.GetRequiredService<AppConfigStore>();
        var campaigns = routes.ServiceProvider.GetRequiredService<CampaignAnswers>();
        routes.MapGet("/" + SiteLayout.AppConfigPath, context => AppConfiguration(context, configurations));
        routes.MapGet("/" + SiteLayout.CampaignsPath, context => Campaigns(context, campaigns));
    }

    // Query: id, version, user. The version and user are accepted and not used.
    private static Task AppConfiguration(HttpContext context, AppConfigStore configurations)
    {
        var queryString = context.Request.QueryString.Value ?? "";
        // Comes before any parsing, so a kept answer is sent without reading the id again.
        if (configurations.Find(queryString) is { } kept)
        {
            return Answers.Json(context, kept);
        }

        if (!QueryValues.TryAppId(context.Request, out var appId))
        {
            return Answers.Error(context, StatusCodes.Status400BadRequest);
        }

        // Takes the same string that Find looked up, together with the parsed id.
        var body = configurations.ReadAnswer(queryString, appId);
        return body is null ? Answers.Error(context, StatusCodes.Status404NotFound) : Answers.Json(context, body);
    }

    // Query: pais, idioma, categorias[] (repeated), plataforma, user, id, version.
    private static Task Campaigns(HttpContext context, CampaignAnswers campaigns)
    {
        var request = context.Request;
        var queryString = request.QueryString.Value ?? "";
        if (campaigns.Find(queryString) is { } kept)
        {
            return Answers.Json(context, kept);
        }

        if (!QueryValues.TryAppId(request, out var appId))
        {
            return Answers.Error(context, StatusCodes.Status400BadRequest);
        }

        // A missing pais or idioma becomes an empty string, whereas a missing or empty plataforma
        // becomes null, so "plataforma=" and no plataforma at all make the same query.
        var query = new CampaignQuery(
            appId,
            QueryValues.First(request, "pais") ?? "",
            QueryValues.First(request, "idioma") ?? "",
            QueryValues.All(request, "categorias[]"),
            NullIfEmpty(QueryValues.First(request, "plataforma")));
        var body = campaigns.ReadAnswer(queryString, query);
        return body is null ? Answers.Error(context, StatusCodes.Status404NotFound) : Answers.Json(context, body);
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
