using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Endpoints;

/// <summary>Writes the game endpoints' answers.</summary>
internal static class Answers
{
    public static Task Json(HttpContext context, byte[] body)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        // No token: the server ends the write of a client gone away, and the request's token costs each request.
        var written = context.Response.BodyWriter.WriteAsync(body);
        return written.IsCompletedSuccessfully ? Task.CompletedTask : written.AsTask();
    }

    /// <summary>
    /// An error status with an empty body. After a failed configuration request the client still reads
    /// whatever body came back, and an empty one is the only body that leaves its defaults intact.
    /// </summary>
    public static Task Error(HttpContext context, int status)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength = 0;
        return Task.CompletedTask;
    }
}
