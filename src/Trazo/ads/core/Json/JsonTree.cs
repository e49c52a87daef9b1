using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Trazo.Ads.Core.Json;

/// <summary>
/// A read-only view of one JSON value (or of a member that is not there), with the forgiving
/// conversions the ad server's answers are read with. Parsing is System.Text.Json's; the view never
/// throws once parsed: a value of the wrong kind converts, it does not fail.
/// </summary>
public readonly partial struct JsonTree
{
    private static readonly JsonDocumentOptions Opciones = new() { MaxDepth = 64 };

    private readonly JsonElement _valor;
    private readonly bool _presente;

    private JsonTree(JsonElement valor)
    {
        _valor = valor;
        _presente = true;
    }

    /// <summary>A member that is not there.</summary>
    public static JsonTree Ausente => default;

    /// <summary>Parses a whole text; an empty or blank text is an absent value. Throws <see cref="JsonException"/> on malformed text.</summary>
    public static JsonTree Parse(string texto)
    {
        if (string.IsNullOrWhiteSpace(texto)) return Ausente;
        using var doc = JsonDocument.Parse(texto, Opciones);
        return new JsonTree(doc.RootElement.Clone());
    }

    public bool EsAusente => !_presente;

    public bool EsNulo => _presente && _valor.ValueKind == JsonValueKind.Null;

    /// <summary>Absent or JSON null.</summary>
    public bool EsAusenteONulo => !_presente || _valor.ValueKind == JsonValueKind.Null;

    public bool EsContenedor => _presente && _valor.ValueKind is JsonValueKind.Array or JsonValueKind.Object;

    /// <summary>A member of an object (the last one of that name); absent on anything else.</summary>
    public JsonTree this[string miembro] =>
        _presente && _valor.ValueKind == JsonValueKind.Object && _valor.TryGetProperty(miembro, out var v) ? new JsonTree(v) : Ausente;

    /// <summary>The items of a list, or the member values of an object, in order; nothing for anything else.</summary>
    public IEnumerable<JsonTree> Elementos
    {
        get
        {
            if (!_presente) yield break;
            if (_valor.ValueKind == JsonValueKind.Array)
                foreach (var e in _valor.EnumerateArray()) yield return new JsonTree(e);
            else if (_valor.ValueKind == JsonValueKind.Object)
                foreach (var p in _valor.EnumerateObject()) yield return new JsonTree(p.Value);
        }
    }

    public int Count => !_presente ? 0 : _valor.ValueKind switch
    {
        JsonValueKind.Array => _valor.GetArrayLength(),
        JsonValueKind.Object => _valor.EnumerateObject().Count(),
        _ => 0,
    };

    /// <summary>
    /// A number, or a string holding a decimal number, cut toward zero to 32 bits (out-of-range
    /// values saturate); anything else is 0. "Infinity", "NaN" and hexadecimal are not decimal
    /// numbers: the float parser would read the first two as huge gaps that ban ads for the run.
    /// </summary>
    public int AsInt
    {
        get
        {
            if (!_presente) return 0;
            var texto = _valor.ValueKind switch
            {
                JsonValueKind.Number => _valor.GetRawText(),
                JsonValueKind.String => _valor.GetString(),
                _ => null,
            };
            if (texto is null || !NumeroDecimal().IsMatch(texto)) return 0;
            if (!double.TryParse(texto, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                return texto.TrimStart().StartsWith('-') ? int.MinValue : int.MaxValue;
            return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        }
    }

    // Digits with an optional sign, fraction and exponent, as JSON writes numbers; blanks around allowed.
    [GeneratedRegex(@"^\s*[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex NumeroDecimal();

    /// <summary>The text of a string, the decimal text of a number, "true"/"false"; null for JSON null or absent; empty for a container.</summary>
    public string? AsString
    {
        get
        {
            if (!_presente) return null;
            switch (_valor.ValueKind)
            {
                case JsonValueKind.String:
                    return _valor.GetString();
                case JsonValueKind.Number:
                    var crudo = _valor.GetRawText();
                    return double.TryParse(crudo, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                        ? d.ToString("R", CultureInfo.InvariantCulture)
                        : crudo;
                case JsonValueKind.True:
                    return "true";
                case JsonValueKind.False:
                    return "false";
                case JsonValueKind.Null:
                    return null;
                default:
                    return "";
            }
        }
    }

    /// <summary>
    /// true/false, or a string "true"/"false" in any case; any other non-empty value (the number 0
    /// included) is true; an empty string, an empty container, null and absent are false.
    /// </summary>
    public bool AsBool
    {
        get
        {
            if (!_presente) return false;
            switch (_valor.ValueKind)
            {
                case JsonValueKind.True:
                    return true;
                case JsonValueKind.False:
                case JsonValueKind.Null:
                    return false;
                case JsonValueKind.String:
                    var s = _valor.GetString() ?? "";
                    if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                    return s.Length > 0;
                case JsonValueKind.Number:
                    return true;
                default:
                    return Count > 0;
            }
        }
    }

    public override string ToString() => _presente ? _valor.GetRawText() : "(ausente)";
}
