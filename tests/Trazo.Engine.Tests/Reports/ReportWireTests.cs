/*
 * Pins the exact JSON that ReportBatch writes and its rules for answers and batch ids, calling it
 * directly without a queue or server. Line turns one report into JSON, Body wraps finished lines
 * in an envelope, and Acknowledged decides whether an answer takes the batch. Output is compared
 * as whole strings, so a change in property order, escaping or omitted fields fails here.
 */
using System.Text;
using Trazo.Engine.Http;
using Trazo.Engine.Reports;

namespace Trazo.Engine.Tests.Reports;

/// <summary>The reports and batches exactly as the server reads them.</summary>
public sealed class ReportWireTests
{
    public static TheoryData<Report, string> Lines => new()
    {
        {
            new AdReport(5, "admob", "interstitial", AdEvents.NoFill, "unit-1") { LatencyMs = 120, Error = "timeout: no answer" },
            """{"kind":"ad","time":5,"network":"admob","format":"interstitial","event":"nofill","placement":"unit-1","latency_ms":120,"error":"timeout: no answer"}"""
        },
        { new AdReport(6, "unity", "rewarded", AdEvents.Reward, ""), """{"kind":"ad","time":6,"network":"unity","format":"rewarded","event":"reward","placement":""}""" },
        {
            new AnalyticsReport(7, "social", "hint", [new("level", "3"), new("level", "4"), new("note", "\"quoted\"\n")]),
            """{"kind":"analytics","time":7,"sdk":"social","name":"hint","params":{"level":"3","note":"\u0022quoted\u0022\n"}}"""
        },
        {
            new WaterfallReport(8, "banner", 0, [new("Admob", "filled", 40)], 1, 41),
            """{"kind":"waterfall","time":8,"format":"banner","placement":0,"steps":[{"network":"Admob","answer":"filled","ms":40}],"served_step":1,"total_ms":41}"""
        },
        { new DroppedReport(9, 250), """{"kind":"dropped","time":9,"count":250}""" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_report_is_one_JSON_object_of_its_kind(Report report, string expected) =>
        Assert.Equal(expected, Encoding.UTF8.GetString(ReportBatch.Line(report)));

    [Fact]
    public void Outside_text_is_cut_and_parameters_are_bounded()
    {
        // All 40 keys differ, so only the limit can reduce their number, and each value is 2000
        // characters long to force a cut.
        var report = new AnalyticsReport(1, "analytics", "e", [.. Enumerable.Range(0, 40).Select(i => new KeyValuePair<string, string>($"k{i}", new string('v', 2000)))]);

        using var doc = System.Text.Json.JsonDocument.Parse(ReportBatch.Line(report));

        var values = doc.RootElement.GetProperty("params").EnumerateObject().ToList();
        Assert.Equal(AnalyticsReport.MaxParams, values.Count);
        Assert.All(values, v => Assert.Equal(Report.MaxText, v.Value.GetString()!.Length));
    }

    [Fact]
    public void A_batch_carries_its_id_sender_and_reports_in_order()
    {
        // Body is given lines that are already serialized, so their order in the list is the order
        // in the batch.
        var body = ReportBatch.Body("abcdefgh-1", new ReportSender("1", "00ff", "ES"), 42,
            [ReportBatch.Line(new DroppedReport(1, 2)), ReportBatch.Line(new AdReport(3, "admob", "banner", AdEvents.Click, "u"))]);

        Assert.Equal(
            """{"batch":"abcdefgh-1","app":"1","install":"00ff","country":"ES","sent":42,"reports":[{"kind":"dropped","time":1,"count":2},{"kind":"ad","time":3,"network":"admob","format":"banner","event":"click","placement":"u"}]}""",
            Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// The accepted field must be a JSON number: the text "3", a missing field, an array or an
    /// empty body all fail without throwing. Zero accepted still counts, as in the duplicate case,
    /// because resending would gain nothing. A 400 fails even with a well-formed body, and status 0
    /// stands beside an error with no HTTP answer.
    /// </summary>
    [Theory]
    [InlineData(200, """{"accepted":3,"duplicate":false}""", null, true)]
    [InlineData(200, """{"accepted":0,"duplicate":true}""", null, true)]
    [InlineData(204, """{"accepted":1}""", null, true)]
    [InlineData(200, """{"accepted":"3"}""", null, false)]
    [InlineData(200, """{"ok":true}""", null, false)]
    [InlineData(200, "[1]", null, false)]
    [InlineData(200, "", null, false)]
    [InlineData(400, """{"accepted":0}""", "HTTP 400 Bad Request", false)]
    [InlineData(0, "", "connection refused", false)]
    public void Only_a_2xx_JSON_acknowledgement_takes_a_batch(int status, string text, string? error, bool taken) =>
        Assert.Equal(taken, ReportBatch.Acknowledged(new HttpAnswer(status, text, error)));

    /// <summary>
    /// "has space1" is ten characters long, so only its space makes it invalid, whereas "short"
    /// fails on length alone.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("abc-DEF-12", true)]
    [InlineData("short", false)]
    [InlineData("has space1", false)]
    [InlineData("../../etc/x", false)]
    public void A_batch_id_is_8_to_64_letters_digits_or_dashes(string id, bool valid)
    {
        Assert.Equal(valid, ReportBatch.IsBatchId(id));
        // Ties the generator to the checker: a fresh id is tested with each row.
        Assert.True(ReportBatch.IsBatchId(ReportJournal.NewBatchId()));
    }
}
