using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Trazo.AdServer.Endpoints;

/// <summary>Reads the game's query values, which it sends unescaped and never repeats except "categorias[]".</summary>
internal static class QueryValues
{
    /// <summary>
    /// Reads the query again with every "+" as itself. The game joins its values unescaped, so a "+" is
    /// never a blank (blanks arrive as "%20"), while the framework's form reading turns it into one.
    /// </summary>
    public static void KeepPlusSigns(HttpRequest request)
    {
        var raw = request.QueryString.Value;
        if (raw is not null && raw.Contains('+', StringComparison.Ordinal))
        {
            request.Query = new QueryCollection(QueryHelpers.ParseQuery(raw.Replace("+", "%2B", StringComparison.Ordinal)));
        }
    }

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
