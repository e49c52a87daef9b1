using System.Text.Json;
using Trazo.Engine.Http;

namespace Trazo.Engine.Reports;

/// <summary>Who sends the reports: the app's id at the server, the install id and the device's country.</summary>
public sealed record ReportSender(string App, string Install, string Country);

/// <summary>The wire form of one batch and of the server's acknowledgement.</summary>
public static class ReportBatch
{
    public const int MinIdLength = 8;
    public const int MaxIdLength = 64;

    public static bool IsBatchId(string id) =>
        id.Length is >= MinIdLength and <= MaxIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>A report as one line of the journal: its JSON object, UTF-8.</summary>
    public static byte[] Line(Report report)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer)) report.WriteTo(json);
        return buffer.ToArray();
    }

    /// <summary><c>{"batch":..,"app":..,"install":..,"country":..,"sent":..,"reports":[..]}</c>.</summary>
    public static byte[] Body(string batchId, ReportSender sender, long sent, IReadOnlyList<byte[]> reports)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("batch", batchId);
            json.WriteString("app", sender.App);
            json.WriteString("install", sender.Install);
            json.WriteString("country", sender.Country);
            json.WriteNumber("sent", sent);
            json.WriteStartArray("reports");
            foreach (var report in reports) json.WriteRawValue(report, skipInputValidation: true);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Whether the server took the batch: a 2xx answer that is a JSON object with a number
    /// <c>accepted</c> (a duplicate is taken too). Anything else keeps the batch for a later try.
    /// </summary>
    /// <summary>
    /// How many of the game's reports a batch stands for: one per report, and a drop count it
    /// carries for its whole count, so a count lost with its batch is carried on, not forgotten.
    /// </summary>
    public static long Lost(IReadOnlyList<byte[]> lines)
    {
        long lost = 0;
        foreach (var line in lines)
        {
            var reader = new Utf8JsonReader(line);
            try
            {
                using var doc = JsonDocument.ParseValue(ref reader);
                var root = doc.RootElement;
                lost += root.ValueKind == JsonValueKind.Object
                        && root.TryGetProperty("kind", out var kind) && kind.ValueEquals("dropped")
                        && root.TryGetProperty("count", out var count) && count.TryGetInt64(out var n)
                    ? n
                    : 1;
            }
            catch (JsonException)
            {
                lost++;
            }
        }
        return lost;
    }

    /// <summary>
    /// Whether the server said the batch itself is wrong (400 malformed, 413 too large): sending it
    /// again would be refused again.
    /// </summary>
    public static bool Refused(HttpAnswer answer) => answer.Status is 400 or 413;

    public static bool Acknowledged(HttpAnswer answer)
    {
        if (!answer.IsSuccess || answer.Status is < 200 or > 299) return false;
        try
        {
            using var doc = JsonDocument.Parse(answer.Text);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("accepted", out var accepted)
                && accepted.ValueKind == JsonValueKind.Number;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
