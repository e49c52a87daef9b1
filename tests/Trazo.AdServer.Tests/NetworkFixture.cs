using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>
/// A server whose ad network answers at once (latency 0 from the command-line override) and draws from
/// seeded random numbers. Tests set the settings they rely on themselves, as a class shares one server.
/// </summary>
public class NetworkFixture : ServerFixture
{
    protected override AdServerOptions Configure(AdServerOptions options) =>
        options with { Networks = "Admob.latency_ms=0; Unity.latency_ms=0", NetworkRandomSeed = 20240607 };

    /// <summary>Posts a partial settings object and returns the status and the answer.</summary>
    public async Task<(int Status, JsonElement Body)> PostSettingsAsync(string json)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await PostAsAdminAsync("admin/networks.json", content);
        var body = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, JsonDocument.Parse(body).RootElement.Clone());
    }

    /// <summary>Posts settings that must be taken.</summary>
    public async Task SetAsync(string json)
    {
        var (status, body) = await PostSettingsAsync(json);
        Assert.True(status == 200, $"{status}: {body}");
    }

    /// <summary>An ad request that must get a 200 answer.</summary>
    public async Task<JsonElement> AskAsync(string target)
    {
        using var response = await Http.GetAsync(target);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True((int)response.StatusCode == 200, $"{(int)response.StatusCode} for {target}: {body}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async Task<List<JsonElement>> RequestsOfUnitAsync(string unit) =>
        (await Http.GetFromJsonAsync<JsonElement>("admin/ad-requests.json?limit=500")).EnumerateArray()
            .Where(r => r.GetProperty("unit").GetString() == unit)
            .ToList();
}
