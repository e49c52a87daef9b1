/*
 * Checks that the event analytics and social SDK classes hand each logged event to a report sink,
 * with the time and parameters it was logged with. xUnit makes a new instance per test, so each
 * test has its own folder, manual clock and sink.
 */
using System.Text.Json;
using Trazo.Engine.Reports;
using Trazo.Engine.Timing;
using Trazo.Sdks.Analytics;
using Trazo.Sdks.Social;

namespace Trazo.Tests.Reports;

/// <summary>Both analytics stand-ins upload every event they write, with its own time.</summary>
public sealed class AnalyticsReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-analytics-reports-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));
    private readonly RecordingSink _sink = new();

    public void Dispose()
    {
        // The folder is not created here, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void An_event_logged_before_the_start_is_uploaded_at_the_start_with_its_own_time()
    {
        var sdk = new EventAnalyticsSdk(_dir, _clock) { Reports = _sink };
        sdk.LogEvent("early");
        _clock.Advance(2);
        // The early event is held back until GetDefaultApp starts the SDK.
        Assert.Empty(_sink.Reports);

        sdk.GetDefaultApp();
        sdk.LogEvent("level_complete_3");

        var sent = _sink.Of<AnalyticsReport>();
        // Times are Unix milliseconds: 10:00:00 UTC is 1772359200000, and advancing the clock by 2
        // adds 2000. The early event keeps its logging time, not the upload's.
        Assert.Equal([("early", 1772359200000L), ("level_complete_3", 1772359202000L)], sent.Select(r => (r.Name, r.Time)));
        Assert.All(sent, r => Assert.Equal(EventAnalyticsSdk.ReportName, r.Sdk));
        Assert.Equal(2, File.ReadAllLines(sdk.Lines.Path).Length);
    }

    [Fact]
    public void A_social_app_event_is_uploaded_with_its_value_and_parameters_as_text()
    {
        var sdk = new SocialSdk(_dir, _clock, a => a(), _clock) { Reports = _sink };

        sdk.LogAppEvent("hint_used", 1.5f, new Dictionary<string, object> { ["level"] = 12, ["kind"] = "ad" });

        // Assert.Single also proves that one call made exactly one report.
        using var doc = JsonDocument.Parse(Assert.Single(_sink.Lines));
        var root = doc.RootElement;
        Assert.Equal(("analytics", "social", "hint_used"), (root.GetProperty("kind").GetString(), root.GetProperty("sdk").GetString(), root.GetProperty("name").GetString()));
        // The value comes first, then the parameters in order. GetString throws on a JSON number,
        // so the integer 12 must arrive as "12".
        Assert.Equal(
            [("value", "1.5"), ("level", "12"), ("kind", "ad")],
            root.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.GetString())));
    }
}
