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
        routes.MapGet("/" + SiteLayout.AppConfigPath, AppConfiguration);
        routes.MapGet("/" + SiteLayout.CampaignsPath, Campaigns);
    }

    // Query: id, version, user. The version and user are accepted and not used.
    private static Task AppConfiguration(HttpContext context)
    {
        if (!QueryValues.TryAppId(context.Request, out var appId))
        {
            return Answers.Error(context, StatusCodes.Status400BadRequest);
        }

        var body = context.RequestServices.GetRequiredService<AppConfigStore>().ReadAnswer(appId);
        return body is null ? Answers.Error(context, StatusCodes.Status404NotFound) : Answers.Json(context, body);
    }

    // Query: pais, idioma, categorias[] (repeated), plataforma, user, id, version.
    private static Task Campaigns(HttpContext context)
    {
        var request = context.Request;
        if (!QueryValues.TryAppId(request, out var appId))
        {
            return Answers.Error(context, StatusCodes.Status400BadRequest);
        }

        var query = new CampaignQuery(
            appId,
            QueryValues.First(request, "pais") ?? "",
            QueryValues.First(request, "idioma") ?? "",
            QueryValues.All(request, "categorias[]"),
            NullIfEmpty(QueryValues.First(request, "plataforma")));
        var body = context.RequestServices.GetRequiredService<CampaignAnswers>().ReadAnswer(query);
        return body is null ? Answers.Error(context, StatusCodes.Status404NotFound) : Answers.Json(context, body);
    }

    private static string? NullIfEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
