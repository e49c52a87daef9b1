/*
 * Runs a trivial query on a newly opened connection and answers ok only once it has succeeded. A
 * failure is not caught here: DatabaseUnavailable turns an unreachable database into the 503.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Endpoints;

/// <summary><c>GET /health</c>: 200 <c>ok</c> while the database answers, else 503; for a proxy's or an operator's checks.</summary>
internal static class HealthEndpoints
{
    public const string Path = "health";

    public static void MapHealthEndpoints(this IEndpointRouteBuilder routes)
    {
        var database = routes.ServiceProvider.GetRequiredService<AdDatabase>();
        routes.MapGet("/" + Path, async context =>
        {
            // Keeps caches from answering a later check with an old result.
            context.Response.Headers.CacheControl = "no-store";
            context.Response.ContentType = "text/plain; charset=utf-8";
            await using (var connection = await database.OpenAsync(context.RequestAborted))
            await using (var command = connection.Command("SELECT 1"))
            {
                await command.ExecuteScalarAsync(context.RequestAborted);
            }

            // Must follow the query: once the response has started, DatabaseUnavailable can no
            // longer change it to 503.
            await context.Response.WriteAsync("ok\n", context.RequestAborted);
        });
    }
}
