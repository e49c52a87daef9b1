using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Endpoints;

/// <summary>Reads the game's query values, which it sends unescaped and never repeats except "categorias[]".</summary>
internal static class QueryValues
{
    /// <summary>The app id: exactly one decimal 32-bit value.</summary>
    public static bool TryAppId(HttpRequest request, out int appId)
    {
        appId = 0;
        var values = request.Query["id"];
        return values.Count == 1
            && int.TryParse(values[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out appId);
    }

    /// <summary>The first value of a key, or null when the key is absent.</summary>
    public static string? First(HttpRequest request, string key)
    {
        var values = request.Query[key];
        return values.Count == 0 ? null : values[0];
    }

    /// <summary>Every value of a key, in order.</summary>
    public static IReadOnlyList<string> All(HttpRequest request, string key) =>
        request.Query[key].Where(v => v is not null).Select(v => v!).ToArray();
}
