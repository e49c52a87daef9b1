/*
 * Turns a set of named values into UTF-8 JSON and back, keeping int, float and string apart. JSON
 * has a single number type, so both directions follow one rule: a number that reads as a 32-bit
 * integer is an int, other numbers within float's range are floats, and FloatText writes floats so
 * that they don't look like integers. Reading reports bad input through a false result, a message
 * and an empty dictionary, while writing throws on a value type it can't store.
 */
using System.Globalization;
using System.Text.Json;

namespace Trazo.Engine.Prefs;

/// <summary>The file format: one JSON object, each value an integer, a float or a string.</summary>
internal static class PrefsJson
{
    /// <summary>
    /// Depth 2 admits the root object and one container inside it. So {"a":[1]} parses and is then
    /// refused with its key named, while {"a":[[1]]} already fails in the parser.
    /// </summary>
    private static readonly JsonDocumentOptions Strict = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 2,
    };

    /// <summary>Parses the whole file or nothing; <paramref name="problem"/> says why it was refused.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> data, out Dictionary<string, object> values, out string problem)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        var span = data.Span;
        // A hand-edited file may carry a UTF-8 byte order mark.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) data = data[3..];
        if (data.IsEmpty)
        {
            problem = "empty file";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(data, Strict);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (!TryReadValue(property.Value, out var value))
                {
                    problem = $"key \"{property.Name}\" holds an unsupported {property.Value.ValueKind} value";
                    values.Clear();
                    return false;
                }
                // Assigning through the indexer lets a repeated key overwrite the earlier value,
                // where Add would throw.
                values[property.Name] = value;
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            values.Clear();
            return false;
        }
    }

    /// <summary>
    /// Integer is tried before float, so 5 gives an int, while 5.0 and 3000000000 (too large for an
    /// int) give floats. 1e999 is beyond float's range and is refused, as are true, false, null,
    /// arrays and objects.
    /// </summary>
    private static bool TryReadValue(JsonElement element, out object value)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                value = element.GetString()!;
                return true;
            case JsonValueKind.Number when element.TryGetInt32(out var i):
                value = i;
                return true;
            case JsonValueKind.Number when element.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, object>> values)
    {
        using var buffer = new MemoryStream();
        // The inner scope disposes the writer, and so flushes it, before ToArray reads the buffer.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WritePropertyName(key);
                switch (value)
                {
                    case int i:
                        writer.WriteNumberValue(i);
                        break;
                    case float f:
                        // WriteNumberValue would write 1f as 1, so the text goes in raw. The value
                        // must be finite: NaN would become NaN.0, which the writer's validation
                        // rejects by throwing.
                        writer.WriteRawValue(FloatText(f));
                        break;
                    case string s:
                        writer.WriteStringValue(s);
                        break;
                    default:
                        throw new InvalidOperationException($"unsupported value type {value.GetType()}");
                }
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // Shortest round-trip text, always with a fraction or exponent so that 1f reads back as a float, not an int.
    private static string FloatText(float f)
    {
        var text = f.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }
}
