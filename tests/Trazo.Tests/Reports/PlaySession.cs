using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Trazo.AdServer;
using Trazo.Desktop.Sdks;
using Trazo.Engine.Http;
using Trazo.Engine.Reports;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;
using Trazo.Sdks.Analytics;
using Trazo.Sdks.Social;
using Trazo.Sdks.Unity;
using Trazo.Tests.Puzzle;
using Trazo.Tests.SceneFlow;

namespace Trazo.Tests.Reports;

/// <summary>
/// A new player's session headless, wired as the desktop wires it: the game's scenes, the real ad SDK
/// stand-ins asking the real stand-in server's ad network, the real analytics stand-ins, the real report
/// queue in the data folder posting to that server over loopback. Every report handed to the queue is
/// also kept in <see cref="Sent"/>, so a test can hold the console's numbers against what the game said.
/// </summary>
public sealed class PlaySession : IAsyncDisposable
{
    private readonly string _folder;
    private AdNetworkClient? _client;
    private ReportQueue? _queue;
    private SystemHttp? _reportHttp;

    private PlaySession(string folder, AdServerHandle server)
    {
        _folder = folder;
        Server = server;
    }

    public AdServerHandle Server { get; }

    public TestGame Game { get; private set; } = null!;

    public HeadlessHost Host => Game.Host;

    public ReportQueue Queue => _queue ?? throw new InvalidOperationException("the game is not built");

    /// <summary>Every report the game handed to its queue, in order.</summary>
    public ConcurrentQueue<Report> Sent { get; } = new();

    public string DataDir => Host.DataDir;

    public static async Task<PlaySession> StartAsync(string? networks = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "trazo-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var server = await AdServerApp.StartAsync(new AdServerOptions
        {
            DatabasePath = Path.Combine(folder, "adserver.db"),
            Networks = networks,
            NetworkRandomSeed = 7,
            StudioPassword = StudioPassword,
        });
        var session = new PlaySession(folder, server);
        session.Build();
        return session;
    }

    public const string StudioPassword = "play-session-password";

    private void Build()
    {
        var url = Server.BaseAddress.ToString();
        Game = GameFlow.Create()
            .WithDataDir(Path.Combine(_folder, "data"))
            .WithInstallId()
            // Today, so the console's default range of days holds the session.
            .WithWallClock(DateTimeOffset.UtcNow)
            .WithHttp(mq => new SystemHttp(mq, TimeSpan.FromSeconds(10)))
            .WithLaunch(new LaunchOptions { AdServerUrl = url, SiteUrl = url, OpenLevel = 0 })
            .WithAdSdks(host =>
            {
                _reportHttp = new SystemHttp(host.Game.MainThread, maxAnswerBytes: 64 * 1024);
                _queue = new ReportQueue(host.DataDir, url, new ReportSender(AdSetup.IdApp.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Device.DeviceId!, host.Device.Country),
                    _reportHttp, host.Clock, host.Log, new ReportQueueSettings { FlushDelay = TimeSpan.FromMilliseconds(200), MinBackoff = TimeSpan.FromMilliseconds(200) });
                // As the desktop's AdSdks makes them: one client of the network, both SDKs reporting to the queue.
                var reporter = new AdReporter(Sink, host.Clock);
                var stage = new AdStage(host.Game) { Reporter = reporter };
                _client = new AdNetworkClient(url, TimeSpan.FromSeconds(10), reporter);
                return (new AdmobBridge(new AdmobSdk(stage, _client)), new UnityAdsBridge(new UnityAdsSdk(stage, _client)));
            })
            .WithAnalytics(
                host => new EventAnalyticsAdapter(new EventAnalyticsSdk(host.DataDir, host.Clock) { Reports = Sink }),
                host => new SocialAdapter(new SocialSdk(host.DataDir, host.Clock, host.Game.Schedule, host.Clock) { Reports = Sink, Display = host.Game }))
            .WithSceneSet((g, p) => SceneCatalog.Register(g, new TrazoPlatform
            {
                Launch = p.Launch,
                EventAnalytics = p.EventAnalytics,
                Social = p.Social,
                Admob = p.Admob,
                UnityAds = p.UnityAds,
                WebViews = p.WebViews,
                Android = p.Android,
                Reports = Sink,
            }))
            .Build();
    }

    private IReportSink Sink => new Tee(this);

    /// <summary>Frames with the loopback requests running between them, until the condition holds.</summary>
    public Task<bool> RunUntil(Func<bool> condition, double seconds = 20) => Host.RunUntilAsync(condition, TimeSpan.FromSeconds(seconds));

    public async Task RunFor(double seconds) => await RunUntil(() => false, seconds);

    public Surface? Screen(string name) => Host.Game.Surfaces.Find(name);

    /// <summary>The live button showing <paramref name="text"/> in the scene or on a platform surface.</summary>
    public ButtonWidget? Button(string text) =>
        Host.Game.Surfaces.All.Select(s => HeadlessHost.FindButton(s.Content, text)).FirstOrDefault(b => b is not null)
        ?? Host.Game.Roots.Where(r => r.IsAlive).Select(r => HeadlessHost.FindButton(r, text)).FirstOrDefault(b => b is not null);

    public void Click(string text) => Host.Click(Button(text) ?? throw new InvalidOperationException($"no button \"{text}\""));

    /// <summary>
    /// The session: the app-open ad closed with "Continue to the app", a hint on level 0, level 0 solved,
    /// Next, level 1, then "Menu" to level select (its banner), "Back" to the splash and "More games".
    /// </summary>
    public async Task PlayAsync()
    {
        Game.Boot();
        Assert.True(await RunUntil(() => Button("Continue to the app") is not null), "the app-open ad did not show");
        Click("Continue to the app");
        Assert.True(await RunUntil(() => Game.Scene == SceneNames.Level && Host.Game.FindComponent<managergaming>() is not null), "level 0 did not open");
        await RunFor(0.5);
        Click("Hint");
        await RunFor(0.5);
        Game.Solve();
        Assert.True(await RunUntil(() => Button("Next") is not null), "level 0 was not solved");
        Click("Next");
        Assert.True(await RunUntil(() => Host.Game.FindComponent<managergaming>() is { } m && m.numcurrentlvl == 1), "level 1 did not open");
        await RunFor(2);
        Click("Menu");
        Assert.True(await RunUntil(() => Game.Scene == SceneNames.LevelSelect), "level select did not open");
        await RunFor(2);
        Click("Back");
        Assert.True(await RunUntil(() => Game.Scene == SceneNames.Splash), "the splash did not open");
        await RunFor(1);
        Click("More games");
        await RunFor(2);
    }

    /// <summary>Runs frames until the queue has nothing left on disk and the server has taken every report made so far.</summary>
    public async Task DeliveredAsync()
    {
        Assert.True(await RunUntil(() => Queue.Stored >= Sent.Count && Queue.OnDisk == 0, 30),
            $"the queue did not deliver: {Queue.Stored} stored of {Sent.Count}, {Queue.OnDisk} on disk, {Queue.Attempts} sends, {Queue.SentBatches} taken");
    }

    /// <summary>A console page's JSON, read as a tool reads it (the server's admin token).</summary>
    public async Task<JsonElement> ConsoleJsonAsync(string path)
    {
        using var http = new HttpClient { BaseAddress = Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("X-Admin-Token", Server.AdminToken);
        using var response = await http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {body}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        Game?.Dispose();
        if (_queue is not null) await _queue.CloseAsync();
        _reportHttp?.Dispose();
        _client?.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Tee(PlaySession session) : IReportSink
    {
        public void Add(Report report)
        {
            session.Sent.Enqueue(report);
            session.Queue.Add(report);
        }
    }
}
