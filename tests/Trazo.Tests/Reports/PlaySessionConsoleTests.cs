using System.Text.Json;
using Trazo.Engine.Reports;
using Trazo.Sdks.Analytics;

namespace Trazo.Tests.Reports;

/// <summary>
/// The two halves bound: a scripted session's reports go over loopback to the real stand-in server
/// through the real queue, and the console's numbers are the session's.
/// </summary>
[Collection("game")]
public sealed class PlaySessionConsoleTests
{
    [Fact]
    public async Task The_console_shows_what_a_play_session_did()
    {
        // Admob fills no interstitial, so the interstitial walks go past their first step.
        await using var session = await PlaySession.StartAsync("Admob.interstitial.fill=0");
        await session.PlayAsync();
        await session.DeliveredAsync();
        var sent = session.Sent.ToList();
        Assert.Equal(0, session.Queue.Dropped);

        // Ads: per network and format, the events the SDKs reported, and the requests the network itself recorded.
        var ads = await session.ConsoleJsonAsync("console/ads.json?app=1");
        var totals = ads.GetProperty("totals").EnumerateArray().ToDictionary(
            t => (t.GetProperty("network").GetString()!, t.GetProperty("format").GetString()!));
        var adReports = sent.OfType<AdReport>().ToList();
        var kinds = adReports.Select(r => (r.Network, r.Format)).Distinct().ToList();
        Assert.Contains(("admob", "appopen"), kinds);
        Assert.Equal(kinds.Order(), totals.Keys.Order());
        foreach (var (network, format) in kinds)
        {
            int Count(string ev) => adReports.Count(r => r.Network == network && r.Format == format && r.Event == ev);
            var row = totals[(network, format)];
            Assert.Equal(
                (network, format, Count(AdEvents.Request), Count(AdEvents.Fill), Count(AdEvents.Impression), Count(AdEvents.Close), Count(AdEvents.Reward)),
                (network, format, row.GetProperty("requests").GetInt32(), row.GetProperty("fills").GetInt32(), row.GetProperty("impressions").GetInt32(),
                    row.GetProperty("closes").GetInt32(), row.GetProperty("rewards").GetInt32()));
        }
        // The app-open ad the player closed.
        Assert.Equal((1, 1), (totals[("admob", "appopen")].GetProperty("impressions").GetInt32(), totals[("admob", "appopen")].GetProperty("closes").GetInt32()));
        var recorded = (await session.ConsoleJsonAsync("admin/ad-requests.json?limit=500")).EnumerateArray()
            .Select(r => (r.GetProperty("network").GetString()!.ToLowerInvariant(), Format(r.GetProperty("format").GetString()!)))
            .GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(recorded.OrderBy(k => k.Key), kinds.Select(k => KeyValuePair.Create(k, totals[k].GetProperty("requests").GetInt32())).OrderBy(k => k.Key));

        // Waterfall depth: per placement, the walks served at each step.
        var walks = sent.OfType<WaterfallReport>().ToList();
        Assert.NotEmpty(walks);
        var depth = ads.GetProperty("walks").EnumerateArray().ToDictionary(
            w => (w.GetProperty("format").GetString()!, w.GetProperty("placement").GetInt32()));
        Assert.Equal(walks.Select(w => (w.Format, w.Placement)).Distinct().Order(), depth.Keys.Order());
        foreach (var group in walks.GroupBy(w => (w.Format, w.Placement)))
        {
            int Served(int? step) => group.Count(w => w.ServedStep == step);
            var row = depth[group.Key];
            Assert.Equal(
                (group.Key, Served(1), Served(2), Served(3), group.Count(w => w.ServedStep > 3), Served(null)),
                (group.Key, row.GetProperty("step1").GetInt32(), row.GetProperty("step2").GetInt32(), row.GetProperty("step3").GetInt32(),
                    row.GetProperty("later").GetInt32(), row.GetProperty("not_served").GetInt32()));
        }

        // The funnel, from the events the analytics SDK wrote to its own file.
        var names = File.ReadLines(Path.Combine(session.DataDir, EventAnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
        var hints = names.Count(n => n.StartsWith("AyudaNivel_000_", StringComparison.Ordinal));
        Assert.True(hints > 0, "the hint sent no event");
        Assert.Single(names, n => n.StartsWith("Nivel_000_", StringComparison.Ordinal));
        var players = await session.ConsoleJsonAsync("console/players.json?app=1");
        var levels = players.GetProperty("levels").EnumerateArray().ToDictionary(l => l.GetProperty("level").GetInt32());
        Assert.Equal((1, 1, hints), (levels[0].GetProperty("players").GetInt32(), levels[0].GetProperty("completions").GetInt32(), levels[0].GetProperty("hint_events").GetInt32()));
        // The session pressed Hint once, whatever the number of markers it showed.
        Assert.Equal(1, levels[0].GetProperty("hints_used").GetInt32());
        Assert.Equal((1, 0), (levels[1].GetProperty("players").GetInt32(), levels[1].GetProperty("completions").GetInt32()));
        Assert.Equal(1, players.GetProperty("installs").EnumerateArray().Sum(d => d.GetProperty("new").GetInt32()));
    }

    // The network's formats as the reports name them.
    private static string Format(string wire) => wire switch
    {
        "app_open" => "appopen",
        "rewarded_interstitial" => "rewarded",
        _ => wire,
    };
}
