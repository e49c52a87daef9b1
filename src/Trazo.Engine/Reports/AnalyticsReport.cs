using System.Text.Json;

namespace Trazo.Engine.Reports;

/// <summary>A named event an analytics SDK was given, with its parameters as text.</summary>
public sealed record AnalyticsReport(long Time, string Sdk, string Name, IReadOnlyList<KeyValuePair<string, string>> Params) : Report(Time)
{
    /// <summary>Parameters past this many are not sent.</summary>
    public const int MaxParams = 25;

    public override string Kind => "analytics";

    protected override void WriteFields(Utf8JsonWriter json)
    {
        json.WriteString("sdk", Cut(Sdk, 64));
        json.WriteString("name", Cut(Name, 200));
        json.WriteStartObject("params");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in Params)
        {
            var k = Cut(key, 100);
            // A JSON object holds each key once; the first one given wins.
            if (seen.Count == MaxParams || !seen.Add(k)) continue;
            json.WriteString(k, Cut(value));
        }
        json.WriteEndObject();
    }
}
