using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Endpoints;

/// <summary>Reads the game's query values, which it sends unescaped and never repeats except "categorias[]".</summary>
internal static class QueryValues
{
    /// <summary>The app id: exactly one value, written as a decimal 32-bit number and nothing else.</summary>
    public static bool TryAppId(HttpRequest request, out int appId)
    {
        appId = 0;
        var values = request.Query["id"];
        if (values.Count != 1 || values[0] is not { Length: > 0 } text)
        {
            return false;
        }

        // The number parser forgives trailing NUL characters; an id is digits with an optional sign.
        var digits = text[0] == '-' ? text.AsSpan(1) : text.AsSpan();
        return digits.Length > 0
            && !digits.ContainsAnyExcept("0123456789")
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out appId);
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
