/*
 * Checks how the controller's waterfall steps become reports, with a hand-moved clock so that the
 * millisecond values are exact. The first test attaches the reporter to a booted controller and
 * lets fake networks hand on, fail late and serve. The theory skips the controller and feeds
 * hand-built step sequences straight to OnWaterfallStep, then compares the wire JSON. Both read
 * the result from a RecordingSink, and the Walks table holds the sequences with their expected
 * line, or null where no report is due.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Engine.Reports;
using Trazo.Engine.Timing;
using Trazo.Reports;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Reports;

/// <summary>Each walk of a placement's network order becomes one waterfall report.</summary>
[Collection("game")]
public sealed class WaterfallReporterTests
{
    /// <summary>
    /// The Walks table repeats this instant as the literal 1772359200000, so changing it means
    /// changing the expected JSON too.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_walk_of_the_real_controller_is_one_report_with_each_network_its_answer_and_its_time()
    {
        using var e = MediationStage.Create().Boot();
        e.Answer = _ => new FakeResponse(ConfigJson.Answer([ConfigJson.Placement("incentivado", 1, "Admob", "Unity", "Nuestra")]));
        e.WaitForFirstPass();
        var sink = new RecordingSink();
        var clock = new ManualClock(Start);
        // A second reporter on the same controller would put a second report in the sink and fail
        // the Assert.Single below.
        WaterfallReporter.Attach(e.Controller, sink, clock);
        // Built again, the start-up scene attaches to the same controller: still one reporter.
        WaterfallReporter.Attach(e.Controller, sink, clock);
        // Admob passes the request on at once, while Unity keeps it pending until FailPending,
        // which leaves room to move the clock in between.
        e.Network("Admob").Rewarded = NetworkMode.HandOn;
        e.Network("Unity").Rewarded = NetworkMode.FailLater;

        e.Controller.mostrarIncentivado(0);
        // 0.25 s passes while Unity alone is pending, so its step takes 250 ms, the other two take
        // 0, and the total is 250.
        clock.Advance(0.25);
        e.Network("Unity").FailPending();

        var report = Assert.Single(sink.Of<WaterfallReport>());
        Assert.Equal(("rewarded", 0, 3, 250), (report.Format, report.Placement, report.ServedStep, report.TotalMs));
        Assert.Equal(
            [new WaterfallReportStep("Admob", "nofill", 0), new WaterfallReportStep("Unity", "error", 250), new WaterfallReportStep("Nuestra", "filled", 0)],
            report.Steps);
        // The clock already stands 250 ms past Start, so this shows that a report carries the time
        // its walk began, not when it ended.
        Assert.Equal(Start.ToUnixTimeMilliseconds(), report.Time);
    }

    /// <summary>
    /// Placement is fixed at 1 here, which is why the expected lines carry "placement":1.
    /// </summary>
    private static WaterfallTrace T(AdKind kind, WaterfallStep step, string? network = null, NetworkAnswer? answer = null, WaterfallEnd? end = null) =>
        new(kind, 1, step, network, answer, end);

    /// <summary>
    /// Times follow from the position in the array, 100 ms apart. In the first case Requested is at
    /// 0, Admob is asked at 100 and answers at 200, and the end comes at 300: "ms":100 and
    /// "total_ms":300. In the second, the new Requested at 400 closes the open walk, with Admob as
    /// a timeout; the walk it starts never ends, so it adds no report.
    /// </summary>
    public static TheoryData<string, WaterfallTrace[], string?> Walks => new()
    {
        {
            "every network without an ad",
            [T(AdKind.Interstitial, WaterfallStep.Requested), T(AdKind.Interstitial, WaterfallStep.NetworkAsked, "Admob"),
             T(AdKind.Interstitial, WaterfallStep.NetworkAnswered, "Admob", NetworkAnswer.HandedOn), T(AdKind.Interstitial, WaterfallStep.Ended, end: WaterfallEnd.OrderExhausted)],
            """{"kind":"waterfall","time":1772359200000,"format":"interstitial","placement":1,"steps":[{"network":"Admob","answer":"nofill","ms":100}],"served_step":null,"total_ms":300}"""
        },
        {
            "a show call that threw, then a network left unanswered when the request started again",
            [T(AdKind.Banner, WaterfallStep.Requested), T(AdKind.Banner, WaterfallStep.NetworkAsked, "Unity"),
             T(AdKind.Banner, WaterfallStep.NetworkAnswered, "Unity", NetworkAnswer.Threw), T(AdKind.Banner, WaterfallStep.NetworkAsked, "Admob"),
             T(AdKind.Banner, WaterfallStep.Requested)],
            """{"kind":"waterfall","time":1772359200000,"format":"banner","placement":1,"steps":[{"network":"Unity","answer":"error","ms":100},{"network":"Admob","answer":"timeout","ms":100}],"served_step":null,"total_ms":400}"""
        },
        {
            "an order naming no adapter",
            [T(AdKind.Rewarded, WaterfallStep.Requested), T(AdKind.Rewarded, WaterfallStep.Ended, "Otra", end: WaterfallEnd.NoAdapter)],
            """{"kind":"waterfall","time":1772359200000,"format":"rewarded","placement":1,"steps":[],"served_step":null,"total_ms":100}"""
        },
        { "refused by pacing", [T(AdKind.Interstitial, WaterfallStep.Ended, end: WaterfallEnd.RefusedByPacing)], null },
        { "a placement that does not exist", [T(AdKind.Banner, WaterfallStep.Ended, end: WaterfallEnd.NoSuchPlacement)], null },
        {
            "the start-up ad",
            [T(AdKind.AppOpen, WaterfallStep.Requested), T(AdKind.AppOpen, WaterfallStep.NetworkAsked, "Admob"), T(AdKind.AppOpen, WaterfallStep.Ended, "Admob", end: WaterfallEnd.Served)],
            null
        },
    };

    // The clock moves 100 ms after every step.
    [Theory]
    [MemberData(nameof(Walks))]
    public void Steps_of_the_controller_make_one_report_or_none(string what, WaterfallTrace[] steps, string? expected)
    {
        var sink = new RecordingSink();
        var clock = new ManualClock(Start);
        var reporter = new WaterfallReporter(sink, clock);

        foreach (var step in steps)
        {
            reporter.OnWaterfallStep(step);
            clock.Advance(0.1);
        }

        // A null expectation means an empty sink; otherwise the sink must hold exactly the one
        // expected line, so an extra report fails as well.
        Assert.True(expected is null ? sink.Reports.Count == 0 : sink.Lines.SequenceEqual([expected]), $"{what}: {string.Join("\n", sink.Lines)}");
    }
}
