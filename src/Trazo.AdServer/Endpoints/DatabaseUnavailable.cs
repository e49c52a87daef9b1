using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Endpoints;

/// <summary>
/// A request that needed the database while it cannot be reached gets 503 with <c>Retry-After</c> (a proxy
/// tries another instance, the game tries again later), never a 2xx for a write that was not made. The
/// connection and statement time limits (<see cref="PostgresEngine"/>) keep that answer within a few seconds.
/// </summary>
internal sealed class DatabaseUnavailable(RequestDelegate next, ILogger<DatabaseUnavailable> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (DatabaseEngine.IsUnavailable(e) && !context.Response.HasStarted)
        {
            log.LogWarning("The database is unavailable ({Message}): {Path} answered 503", e.Message, context.Request.Path.Value);
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "1";
        }
    }
}
