/*
 * Builds report batches as JSON text and posts them to a server's reports endpoint. Ad, Analytics
 * and Walk each return one report object; callers join these with commas and pass them to Batch,
 * which puts them in the envelope PostAsync sends. Values are pasted in unescaped, so a test can
 * pass JSON escapes or build a broken batch on purpose.
 */
using System.Text;
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>Batches as the game's report queue sends them, and posting them.</summary>
public static class ReportBatches
{
    /// <summary>A fixed instant (2026-03-10 12:00 UTC), so the day of every report is known.</summary>
    public const long Noon = 1_773_144_000_000;

    public static string Batch(string id, string reports, string app = "1", string install = "install-a", string country = "ES") =>
        $$"""{"batch":"{{id}}","app":"{{app}}","install":"{{install}}","country":"{{country}}","sent":{{Noon}},"reports":[{{reports}}]}""";

    public static string Ad(string network, string format, string ev, int? latency = null, string? error = null, long time = Noon)
    {
        // A null latency or error leaves the member out of the report rather than sending a JSON
        // null.
        var latencyMember = latency is null ? "" : $",\"latency_ms\":{latency}";
        var errorMember = error is null ? "" : $",\"error\":\"{error}\"";
        return $$"""{"kind":"ad","time":{{time}},"network":"{{network}}","format":"{{format}}","event":"{{ev}}","placement":"unit-1"{{latencyMember}}{{errorMember}}}""";
    }

    public static string Analytics(string name, string sdk = "analytics", long time = Noon) =>
        $$$"""{"kind":"analytics","time":{{{time}}},"sdk":"{{{sdk}}}","name":"{{{name}}}","params":{"k":"v"}}""";

    /// <param name="answers">One answer per step, e.g. "nofill", "filled".</param>
    public static string Walk(string format, int placement, int? served, params string[] answers)
    {
        string[] networks = ["admob", "unity", "nuestra"];
        var steps = string.Join(",", answers.Select((a, i) => $$"""{"network":"{{networks[i % 3]}}","answer":"{{a}}","ms":10}"""));
        // Steps are counted from 1, and null is written as the JSON literal for a walk that
        // nothing served.
        var servedStep = served?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null";
        return $$"""{"kind":"waterfall","time":{{Noon}},"format":"{{format}}","placement":{{placement}},"steps":[{{steps}}],"served_step":{{servedStep}},"total_ms":{{10 * answers.Length}}}""";
    }

    public static async Task<(int Status, JsonElement Body)> PostAsync(HttpClient http, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await http.PostAsync("reports", content);
        var text = await response.Content.ReadAsStringAsync();
        // The clone outlives its parsed document. An empty body gives a default element, on which
        // GetProperty throws.
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }
}
