using System.Globalization;
using System.Text.Json;
using Trazo.Ads.Core.Json;

namespace Trazo.Ads.Core;

/// <summary>
/// Reads the ad server's app-configuration answer: the body unwrapped from its outer pair of
/// characters, the list members by the list rule, and the placements. Reading is forgiving: a
/// placement that cannot be read is skipped with an error line rather than ending the pass.
/// </summary>
public static class AppConfigurationReader
{
    /// <summary>
    /// The answer's root. A failed request's body that cannot be parsed (an error page) reads as
    /// empty, so the first pass still applies the absent values; an answered one throws.
    /// </summary>
    public static JsonTree Root(string body, bool requestFailed)
    {
        var inner = body.Length >= 4 ? body[1..^1] : body;
        try
        {
            return JsonTree.Parse(inner);
        }
        catch (JsonException) when (requestFailed)
        {
            return JsonTree.Absent;
        }
    }

    /// <summary>
    /// The placements of an answer: <paramref name="fallback"/> when absent or null, null when the
    /// value has no elements.
    /// </summary>
    public static List<InUbicacion>? Placements(JsonTree node, Func<List<InUbicacion>> fallback, Action<string> logError)
    {
        if (node.IsAbsentOrNull) return fallback();
        if (node.Count == 0) return null;
        var result = new List<InUbicacion>();
        foreach (var e in node.Elements)
        {
            var id = Text(e["id_ubicacion"], "");
            try
            {
                var resolution = Text(e["resolucion_ubicacion"], "0x0px") ?? throw new FormatException("resolución nula");
                var pieces = resolution.Replace("px", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Split('x');
                if (pieces.Length < 2) throw new FormatException("resolución sin 'x': " + resolution);
                var w = int.Parse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                var h = int.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
                result.Add(new InUbicacion(id, Text(e["nombre_ubicacion"], ""), w, h, Strings(e["orden_redes"], null),
                    Text(e["descripcion"], ""), e["ignorarTiempos"].AsBool));
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                logError("aaa PubliController: La ubicación " + id + " no se puede leer, se ignora: " + ex.Message);
            }
        }
        return result;
    }

    /// <summary>The list rule for strings: <paramref name="ifAbsent"/> when absent or null; null when empty, not a list, or a single empty entry.</summary>
    public static List<string>? Strings(JsonTree node, List<string>? ifAbsent)
    {
        if (node.IsAbsentOrNull) return ifAbsent;
        if (!node.IsContainer || node.Count == 0) return null;
        var list = node.Elements.Select(e => e.AsString ?? "").ToList();
        return list is [""] ? null : list;
    }

    /// <summary>The list rule for integers: <paramref name="ifAbsent"/> when absent or null; null when empty, not a list, or a single 0.</summary>
    public static List<int>? Integers(JsonTree node, List<int>? ifAbsent)
    {
        if (node.IsAbsentOrNull) return ifAbsent;
        if (!node.IsContainer || node.Count == 0) return null;
        var list = node.Elements.Select(e => e.AsInt).ToList();
        return list is [0] ? null : list;
    }

    public static string? Text(JsonTree node, string ifAbsent) => node.IsAbsent ? ifAbsent : node.AsString;
}
