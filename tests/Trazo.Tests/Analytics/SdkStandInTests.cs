/*
 * Runs the file-writing analytics and social SDKs against a temporary directory and a hand-driven
 * clock, then reads their JSON lines back. Analytics events are held until GetDefaultApp has been
 * called, while social events are written at once. The last test sends a solved level through
 * MyAnalytic and both adapters to the two files.
 */
using System.Text.Json;
using Trazo.Desktop.Sdks;
using Trazo.Analytics;
using Trazo.Engine.Platform;
using Trazo.Engine.Testing;
using Trazo.Engine.Timing;
using Trazo.Sdks.Analytics;
using Trazo.Sdks.Social;

namespace Trazo.Tests.Analytics;

[Collection("game")]
public sealed class SdkStandInTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Runs after the test method, so a game declared with using is already disposed when its
    /// directory goes.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Parses line by line, so an event spread over two lines would fail here. Clone detaches the
    /// element from its document.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    [Fact]
    public async Task Analytics_events_wait_for_the_start_and_keep_their_time()
    {
        var sdk = new EventAnalyticsSdk(_dir, _clock);
        // Logged at 10:00:00 but written only after the start, three seconds later; its line must
        // keep the earlier time.
        sdk.LogEvent("Nivel_000_v_1_0");
        _clock.Advance(3);
        Assert.False(File.Exists(sdk.Lines.Path));

        Assert.Equal(0, await sdk.CheckAndFixDependenciesAsync());
        Assert.NotEqual(Environment.CurrentManagedThreadId, sdk.CheckThreadId);
        sdk.GetDefaultApp();
        // The quote and the line break must be escaped in the file, or the count of two lines
        // would not hold.
        sdk.LogEvent("Evento \"raro\"\n");

        var lines = Lines(Path.Combine(_dir, "analytics-events.jsonl"));
        Assert.Equal(2, lines.Count);
        Assert.Equal("Nivel_000_v_1_0", lines[0].GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("value").ValueKind);
        Assert.Equal("2026-03-01T10:00:00.000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("Evento \"raro\"\n", lines[1].GetProperty("name").GetString());
        Assert.Equal("2026-03-01T10:00:03.000Z", lines[1].GetProperty("time").GetString());
    }

    [Fact]
    public void Social_events_are_written_at_once_with_their_value()
    {
        // Nothing calls Init or drains the queue, so LogAppEvent itself has to write the line.
        var sdk = new SocialSdk(_dir, _clock, new MainThreadQueue().Post, _clock);
        sdk.LogAppEvent("AyudaNivel_004_v_1_0", 1.0f);
        var line = Assert.Single(Lines(Path.Combine(_dir, "social-events.jsonl")));
        Assert.Equal("AyudaNivel_004_v_1_0", line.GetProperty("name").GetString());
        Assert.Equal(1.0, line.GetProperty("value").GetDouble());
    }

    [Fact]
    public async Task A_solve_reaches_both_event_files()
    {
        // Assigned by the factory below while the game is built or booted, so it must not be read
        // earlier.
        EventAnalyticsSdk analytics = null!;
        using var game = TestGame.Create()
            .WithDataDir(_dir)
            .WithAppVersion("1.2")
            .WithAnalytics(
                h => new EventAnalyticsAdapter(analytics = new EventAnalyticsSdk(h.DataDir, h.Clock)),
                h => new SocialAdapter(new SocialSdk(h.DataDir, h.Clock, h.Game.Schedule, h.Clock)))
            .WithScene("Vacia", (g, p) => g.CreateObject("Sistemas").AddComponent<MyAnalytic>(m =>
            {
                m.analytics = p.EventAnalytics;
                m.social = p.Social;
            }))
            .Boot("Vacia");
        var host = game.Host;
        host.Step();
        MyAnalytic.instance!.terminarNivel(0, 1);
        // The names may have been sent before the analytics start, and their file is complete only
        // after it.
        Assert.True(await host.RunUntilAsync(() => analytics.Started, TimeSpan.FromSeconds(10)));

        string[] names = ["Nivel_000_v_1_2", "Intentos_nvl_000_1_v_1_2"];
        Assert.Equal(names, Lines(Path.Combine(_dir, "analytics-events.jsonl")).Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(names, Lines(Path.Combine(_dir, "social-events.jsonl")).Select(l => l.GetProperty("name").GetString()));
    }
}
