using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Endpoints;

/// <summary>Reads a request body with a cap, refusing it as soon as it is over, and tells what it says it is.</summary>
internal static class Body
{
    /// <summary>Whether the request's content type is JSON, whatever parameters (a charset) follow it.</summary>
    /// <param name="untypedToo">Whether a request that names no type at all counts as JSON as well.</param>
    public static bool IsJson(HttpRequest request, bool untypedToo = false)
    {
        var type = request.ContentType?.Split(';')[0].Trim();
        return string.IsNullOrEmpty(type) ? untypedToo : string.Equals(type, "application/json", StringComparison.OrdinalIgnoreCase);
    }

    /// <returns>The body, or null when it is larger than <paramref name="maxBytes"/>.</returns>
    public static async Task<byte[]?> ReadAtMost(HttpContext context, int maxBytes)
    {
        if (context.Request.ContentLength > maxBytes)
        {
            return null;
        }

        using var body = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (body.Length + read > maxBytes)
            {
                return null;
            }

            body.Write(chunk, 0, read);
        }

        return body.ToArray();
    }
}
