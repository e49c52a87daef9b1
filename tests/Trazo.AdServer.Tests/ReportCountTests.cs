/*
 * Sends a fixed set of reports to a running server and checks that the console's JSON and HTML
 * pages show the totals worked out by hand from that set. Script posts the batches for app 77,
 * plus another app's batch and a repeated one that must leave the totals alone; the main test then
 * reads the ads and players pages for a two-day window. Both tests share one server and database,
 * so the second stores its report under an app of its own.
 */
using System.Text.Json;
using static Trazo.AdServer.Tests.ReportBatches;

namespace Trazo.AdServer.Tests;

/// <summary>The console's numbers against a scripted play session's reports, read from the pages' JSON twins.</summary>
public class ReportCountTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string Day = "2026-03-10";
    private const string NextDay = "2026-03-11";
    /// <summary>
    /// The last day is part of the range: install b's report of 2026-03-11 has to show up in the
    /// installs table.
    /// </summary>
    private const string View = "?app=77&from=" + Day + "&to=" + NextDay;

    private async Task Script()
    {
        // Two installs of app 77 in Spain; the second comes back the next day.
        var latencies = new[] { 40, 60, 180, 220, 900 };
        // These become one batch from install a. The expected totals further down are counted from
        // this list, so a report added here changes them.
        var reports = new List<string>();
        reports.AddRange(latencies.Select(l => Ad("admob", "interstitial", "request", l)));
        reports.AddRange(Enumerable.Repeat(Ad("admob", "interstitial", "fill"), 3));
        reports.AddRange(Enumerable.Repeat(Ad("admob", "interstitial", "nofill", error: "no_fill"), 2));
        reports.AddRange(Enumerable.Repeat(Ad("admob", "interstitial", "impression"), 2));
        reports.Add(Ad("admob", "interstitial", "show_failed", error: "internal_error"));
        reports.Add(Ad("admob", "interstitial", "click"));
        reports.Add(Ad("unity", "banner", "request", 75));
        // The third argument is the step that served. Placement 0 gets one walk served at step 1,
        // one at step 2 and one not served at all; placement 1 gets a single walk served at step
        // 3.
        reports.Add(Walk("interstitial", 0, 1, "filled"));
        reports.Add(Walk("interstitial", 0, 2, "nofill", "filled"));
        reports.Add(Walk("interstitial", 0, null, "nofill", "error", "timeout"));
        reports.Add(Walk("interstitial", 1, 3, "nofill", "nofill", "filled"));
        // What the game's full queue dropped before this batch.
        reports.Add($$"""{"kind":"dropped","time":{{Noon}},"count":7}""");
        // Each event goes to both analytics SDKs; the page counts one of them.
        foreach (var sdk in new[] { "analytics", "social" })
        {
            reports.Add(Analytics("Nivel_000_v_1_0", sdk));
            // The 2 in this name is what the players page must show as failed strokes for level 0.
            reports.Add(Analytics("Intentos_nvl_000_2_v_1_0", sdk));
            // One press showing two markers, then a second press five seconds later: two hints used.
            reports.Add(Analytics("AyudaNivel_001_v_1_0", sdk));
            reports.Add(Analytics("AyudaNivel_001_v_1_0", sdk));
            reports.Add(Analytics("AyudaNivel_001_v_1_0", sdk, Noon + 5_000));
        }

        Assert.Equal(200, (await PostAsync(server.Http, Batch("count-a-1", string.Join(",", reports), app: "77", install: "a"))).Status);
        Assert.Equal(200, (await PostAsync(server.Http, Batch("count-b-1", Analytics("Nivel_000_v_1_0"), app: "77", install: "b"))).Status);
        // 86,400,000 ms is one day, which puts this report at noon on 2026-03-11 and makes install
        // b a returning one.
        Assert.Equal(200, (await PostAsync(server.Http, Batch("count-b-2",
            Analytics("Nivel_001_v_1_0", time: Noon + 86_400_000), app: "77", install: "b"))).Status);
        // Another app and a batch sent twice do not count here.
        Assert.Equal(200, (await PostAsync(server.Http, Batch("count-x-1", Ad("admob", "interstitial", "request"), app: "78"))).Status);
        // The repeat must be flagged as a duplicate. Were it stored again, admob would show 10
        // requests instead of 5 and the dropped reports 14 instead of 7.
        Assert.True((await PostAsync(server.Http, Batch("count-a-1", string.Join(",", reports), app: "77", install: "a"))).Body.GetProperty("duplicate").GetBoolean());
    }

    [Fact]
    public async Task A_filter_holding_a_NUL_finds_what_the_same_text_stored_on_either_engine()
    {
        // PostgreSQL's text holds no NUL: both the stored app and the filter keep it as U+FFFD there.
        Assert.Equal(200, (await PostAsync(server.Http, Batch("count-nul-1", Ad("unity", "banner", "request", 40), app: "nul\\u0000app"))).Status);

        var ads = await server.GetJsonAsync("console/ads.json?app=nul%00app&from=" + Day + "&to=" + NextDay);
        Assert.Equal(1, ads.GetProperty("totals").EnumerateArray().Single().GetProperty("requests").GetInt64());
        // Text that differs only after the NUL must find nothing, which shows that the filter is
        // not cut off at that character.
        var none = await server.GetJsonAsync("console/ads.json?app=nul%00other&from=" + Day + "&to=" + NextDay);
        Assert.Equal(0, none.GetProperty("totals").GetArrayLength());
    }

    [Fact]
    public async Task The_pages_numbers_are_the_counts_of_the_reports_sent()
    {
        await Script();

        var ads = await server.GetJsonAsync("console/ads.json" + View);
        // Single also checks that admob has just one totals row, since it throws on a second one.
        var admob = ads.GetProperty("totals").EnumerateArray().Single(t => t.GetProperty("network").GetString() == "admob");
        // The fill rate is 3 fills of 5 requests, 60, and the show rate 2 impressions of 3 fills,
        // 66.7. Errors add the two no_fill to the one internal_error. The latencies sent have an
        // exact median of 180 and a maximum of 900, yet 200 and 1000 are expected, so these two
        // figures are not raw samples. The comparison is on text, so member order and number
        // format count too.
        Assert.Equal(
            """{"network":"admob","format":"interstitial","requests":5,"fills":3,"no_fills":2,"fill_rate":60,"impressions":2,"show_rate":66.7,"clicks":1,"show_failures":1,"rewards":0,"closes":0,"errors":3,"latency_median_ms":200,"latency_p95_ms":1000,"name":"admob interstitial"}""",
            JsonSerializer.Serialize(admob));
        // One row is admob interstitial, the other unity banner.
        Assert.Equal(2, ads.GetProperty("totals").GetArrayLength());
        Assert.Equal(7, ads.GetProperty("dropped_reports").GetInt64());
        Assert.Equal(5, ads.GetProperty("per_day").EnumerateArray()
            .Single(d => d.GetProperty("network").GetString() == "admob" && d.GetProperty("day").GetString() == Day).GetProperty("requests").GetInt64());
        // The order matters here: the more frequent error comes first.
        Assert.Equal(["no_fill:2", "internal_error:1"], ads.GetProperty("errors").EnumerateArray()
            .Select(e => e.GetProperty("error").GetString() + ":" + e.GetProperty("count").GetInt64()));
        Assert.Equal(
            """[{"format":"interstitial","placement":0,"step1":1,"step2":1,"step3":0,"later":0,"not_served":1,"walks":3,"name":"interstitial 0"},{"format":"interstitial","placement":1,"step1":0,"step2":0,"step3":1,"later":0,"not_served":0,"walks":1,"name":"interstitial 1"}]""",
            JsonSerializer.Serialize(ads.GetProperty("walks")));

        var players = await server.GetJsonAsync("console/players.json" + View);
        Assert.Equal("analytics", players.GetProperty("sdk").GetString());
        // Level 0: both installs; level 1: both (a completed 0 and asked hints there, b completed 0 then 1); level 2: b.
        Assert.Equal(
            """[{"level":0,"players":2,"completions":2,"hint_events":0,"failed_strokes":2,"hints_used":0},{"level":1,"players":2,"completions":1,"hint_events":3,"failed_strokes":0,"hints_used":2},{"level":2,"players":1,"completions":0,"hint_events":0,"failed_strokes":0,"hints_used":0}]""",
            JsonSerializer.Serialize(players.GetProperty("levels")));
        // Both installs are new on the first day. On the second only b reports, and it counts as
        // returning, not as new again.
        Assert.Equal(
            """[{"day":"2026-03-10","new":2,"returning":0},{"day":"2026-03-11","new":0,"returning":1}]""",
            JsonSerializer.Serialize(players.GetProperty("installs")));

        // The page's chart carries the same numbers as its JSON.
        var page = await server.Http.GetStringAsync("console/ads" + View);
        Assert.Contains("data-series=\"served at step 2\" data-category=\"interstitial 0\" data-value=\"1\"", page);
        Assert.Contains("data-series=\"p95\" data-category=\"admob interstitial\" data-value=\"1000\"", page);
        // The .json address and the format=json parameter must give the same text, character for
        // character.
        Assert.Equal(
            (await server.GetJsonAsync("console/ads.json" + View)).GetRawText(),
            (await server.GetJsonAsync("console/ads" + View + "&format=json")).GetRawText());
    }
}
