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
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 64 };

    private readonly JsonElement _value;
    private readonly bool _present;

    private JsonTree(JsonElement value)
    {
        _value = value;
        _present = true;
    }

    /// <summary>A member that is not there.</summary>
    public static JsonTree Absent => default;

    /// <summary>Parses a whole text; an empty or blank text is an absent value. Throws <see cref="JsonException"/> on malformed text.</summary>
    public static JsonTree Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Absent;
        using var doc = JsonDocument.Parse(text, Options);
        return new JsonTree(doc.RootElement.Clone());
    }

    public bool IsAbsent => !_present;

    public bool IsNull => _present && _value.ValueKind == JsonValueKind.Null;

    /// <summary>Absent or JSON null.</summary>
    public bool IsAbsentOrNull => !_present || _value.ValueKind == JsonValueKind.Null;

    public bool IsContainer => _present && _value.ValueKind is JsonValueKind.Array or JsonValueKind.Object;

    /// <summary>A member of an object (the last one of that name); absent on anything else.</summary>
    public JsonTree this[string member] =>
        _present && _value.ValueKind == JsonValueKind.Object && _value.TryGetProperty(member, out var v) ? new JsonTree(v) : Absent;

    /// <summary>The items of a list, or the member values of an object, in order; nothing for anything else.</summary>
    public IEnumerable<JsonTree> Elements
    {
        get
        {
            if (!_present) yield break;
            if (_value.ValueKind == JsonValueKind.Array)
                foreach (var e in _value.EnumerateArray()) yield return new JsonTree(e);
            else if (_value.ValueKind == JsonValueKind.Object)
                foreach (var p in _value.EnumerateObject()) yield return new JsonTree(p.Value);
        }
    }

    public int Count => !_present ? 0 : _value.ValueKind switch
    {
        JsonValueKind.Array => _value.GetArrayLength(),
        JsonValueKind.Object => _value.EnumerateObject().Count(),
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
            if (!_present) return 0;
            var text = _value.ValueKind switch
            {
                JsonValueKind.Number => _value.GetRawText(),
                JsonValueKind.String => _value.GetString(),
                _ => null,
            };
            if (text is null || !DecimalNumber().IsMatch(text)) return 0;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                return text.TrimStart().StartsWith('-') ? int.MinValue : int.MaxValue;
            return (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
        }
    }

    // Digits with an optional sign, fraction and exponent, as JSON writes numbers; blanks around allowed.
    [GeneratedRegex(@"^\s*[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex DecimalNumber();

    /// <summary>The text of a string, the decimal text of a number, "true"/"false"; null for JSON null or absent; empty for a container.</summary>
    public string? AsString
    {
        get
        {
            if (!_present) return null;
            switch (_value.ValueKind)
            {
                case JsonValueKind.String:
                    return _value.GetString();
                case JsonValueKind.Number:
                    var raw = _value.GetRawText();
                    return double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                        ? d.ToString("R", CultureInfo.InvariantCulture)
                        : raw;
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
            if (!_present) return false;
            switch (_value.ValueKind)
            {
                case JsonValueKind.True:
                    return true;
                case JsonValueKind.False:
                case JsonValueKind.Null:
                    return false;
                case JsonValueKind.String:
                    var s = _value.GetString() ?? "";
                    if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                    return s.Length > 0;
                case JsonValueKind.Number:
                    return true;
                default:
                    return Count > 0;
            }
        }
    }

    public override string ToString() => _present ? _value.GetRawText() : "(absent)";
}
