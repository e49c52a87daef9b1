using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Testing;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Scenes;
using Trazo.Tests.Analytics;

namespace Trazo.Tests;

/// <summary>
/// Chooses what a <see cref="TestGame"/> runs with: content, data folder, device, clocks, HTTP,
/// analytics, the ad networks and the scenes. Anything not chosen is the headless host's default:
/// fake HTTP that fails every request, a settable clock, no analytics SDKs.
/// </summary>
public sealed class TestGameBuilder
{
    private readonly List<Action<DeviceInfo>> _device = [];
    private readonly List<Action<PreferenceStore>> _prefs = [];
    private readonly List<Action<TestGame>> _scenes = [];
    private readonly List<ITestStage> _stages = [];
    private DeviceInfo? _baseDevice;
    private string? _content;
    private string? _dataDir;
    private int? _seed = 1234;
    private DateTimeOffset? _wallClock;
    private bool _realTimeFollowsFrames = true;
    private Func<MainThreadQueue, IHttp>? _http;
    private Func<string, FakeResponse?>? _fakeHttp;
    private LaunchOptions _launch = new();
    private bool _recorders;
    private Func<HeadlessHost, IEventAnalyticsSdk?>? _eventAnalytics;
    private Func<HeadlessHost, ISocialSdk?>? _social;
    private Func<HeadlessHost, IAndroidBridge?>? _android;
    private bool _installId;
    private IReadOnlyList<AdNetworkEntry>? _networks;
    private Func<HeadlessHost, (Trazo.Platform.Admob.IAdmobSdk?, Trazo.Platform.Unity.IUnityAdsSdk?)>? _adSdks;
    private Func<Game, TrazoPlatform, string?>? _sceneSet;
    private IWebViewService? _webViews;

    internal TestGameBuilder()
    {
    }

    /// <summary>A content folder, e.g. <see cref="TestContent.Game"/> or <see cref="TestContent.Fixture"/>.</summary>
    public TestGameBuilder WithContent(string folder) => Set(() => _content = folder);

    public TestGameBuilder WithGameContent() => WithContent(TestContent.Game);

    public TestGameBuilder WithFixtureLevels() => WithContent(TestContent.Fixture);

    /// <summary>A data folder of the test's own, left in place afterwards; by default a temporary one, deleted.</summary>
    public TestGameBuilder WithDataDir(string folder) => Set(() => _dataDir = folder);

    /// <summary>Starts the device from <paramref name="device"/>; the other device options apply on top.</summary>
    public TestGameBuilder WithDevice(DeviceInfo device) => Set(() => _baseDevice = device);

    public TestGameBuilder WithDevice(Action<DeviceInfo> change) => Set(() => _device.Add(change));

    /// <summary>The system language by English name ("Spanish"), and the locale's language code when given.</summary>
    public TestGameBuilder WithLanguage(string systemLanguage, string? code = null) => WithDevice(d =>
    {
        d.SystemLanguage = systemLanguage;
        if (code is not null) d.LanguageCode = code;
    });

    public TestGameBuilder WithCountry(string code) => WithDevice(d => d.Country = code);

    public TestGameBuilder WithScreen(int width, int height) => WithDevice(d => (d.ScreenWidth, d.ScreenHeight) = (width, height));

    public TestGameBuilder WithAppVersion(string version) => WithDevice(d => d.AppVersion = version);

    /// <summary>The seed of the game's random numbers; null seeds from the clock.</summary>
    public TestGameBuilder WithSeed(int? seed) => Set(() => _seed = seed);

    public TestGameBuilder WithWallClock(DateTimeOffset utc) => Set(() => _wallClock = utc);

    /// <summary>Whether real time moves with each frame's delta (the default) or only by hand.</summary>
    public TestGameBuilder WithRealTimeFollowingFrames(bool follows) => Set(() => _realTimeFollowsFrames = follows);

    /// <summary>A real HTTP client (loopback servers) or a fake of the test's own instead of the host's fake.</summary>
    public TestGameBuilder WithHttp(Func<MainThreadQueue, IHttp> http) => Set(() => _http = http);

    /// <summary>Answers the host's fake HTTP; a handler returning null leaves the request pending.</summary>
    public TestGameBuilder WithFakeHttp(Func<string, FakeResponse?> handler) => Set(() => _fakeHttp = handler);

    public TestGameBuilder WithLaunch(LaunchOptions launch) => Set(() => _launch = launch);

    /// <summary>Recording analytics and social SDKs, reachable as <see cref="TestGame.Analytics"/> and <see cref="TestGame.Social"/>.</summary>
    public TestGameBuilder WithRecordedAnalytics() => Set(() => _recorders = true);

    /// <summary>Analytics SDKs of the test's choosing, made once the host (its data folder and clock) exists.</summary>
    public TestGameBuilder WithAnalytics(Func<HeadlessHost, IEventAnalyticsSdk?> eventAnalytics, Func<HeadlessHost, ISocialSdk?> social) => Set(() =>
    {
        _eventAnalytics = eventAnalytics;
        _social = social;
    });

    /// <summary>
    /// A bridge to the device of the test's own (a <see cref="FakeAndroidBridge"/>), made once the
    /// host exists; by default the desktop's bridge over the device facts.
    /// </summary>
    public TestGameBuilder WithAndroid(Func<HeadlessHost, IAndroidBridge?> android) => Set(() => _android = android);

    /// <summary>The device id is the data folder's install id, made and kept as the desktop does.</summary>
    public TestGameBuilder WithInstallId() => Set(() => _installId = true);

    /// <summary>The ad networks of the game's scene data, in adapter order, in place of the game's own list.</summary>
    public TestGameBuilder WithNetworks(IReadOnlyList<AdNetworkEntry> networks) => Set(() => _networks = networks);

    /// <summary>The in-app web view service (a <see cref="FakeWebViewService"/>); by default none.</summary>
    public TestGameBuilder WithWebViews(IWebViewService webViews) => Set(() => _webViews = webViews);

    /// <summary>The two commercial ad SDKs, made once the host's game exists.</summary>
    public TestGameBuilder WithAdSdks(Func<HeadlessHost, (Trazo.Platform.Admob.IAdmobSdk? Admob, Trazo.Platform.Unity.IUnityAdsSdk? UnityAds)> sdks) => Set(() => _adSdks = sdks);

    /// <summary>Preferences stored before the game boots, as a returning player has them.</summary>
    public TestGameBuilder WithPrefs(Action<PreferenceStore> prefs) => Set(() => _prefs.Add(prefs));

    /// <summary>Every scene of the game as its catalogue registers them; booting starts where the game starts.</summary>
    public TestGameBuilder WithGameScenes() => WithSceneSet((g, p) => SceneCatalog.Register(g, p, _networks));

    /// <summary>Scenes registered together by one call that returns the scene they start with.</summary>
    public TestGameBuilder WithSceneSet(Func<Game, TrazoPlatform, string?> register) => Set(() => _sceneSet = register);

    /// <summary>The game's level scene over the content's levels, or over the given ones.</summary>
    public TestGameBuilder WithLevelScene(IReadOnlyList<LevelData>? levels = null) => WithScene(t =>
    {
        if (levels is null) LevelScene.Register(t.Game, t.Platform);
        else t.Game.Scenes.Register(SceneNames.Level, g => LevelScene.Build(g, t.Platform, levels));
    });

    public TestGameBuilder WithScene(string name, Action<Game> build) => WithScene(t => t.Game.Scenes.Register(name, build));

    public TestGameBuilder WithScene(string name, Action<Game, TrazoPlatform> build) =>
        WithScene(t => t.Game.Scenes.Register(name, g => build(g, t.Platform)));

    public TestGameBuilder WithEmptyScenes(params string[] names)
    {
        foreach (var n in names) WithScene(n, _ => { });
        return this;
    }

    public TestGameBuilder WithStage(ITestStage stage) => Set(() => _stages.Add(stage));

    /// <summary>Builds the game without booting it.</summary>
    public TestGame Build()
    {
        ClassWideInstances.Reset();
        var device = _baseDevice ?? new DeviceInfo();
        foreach (var d in _device) d(device);
        var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsDir = _content,
            DataDir = _dataDir,
            Device = device,
            Seed = _seed,
            WallClock = _wallClock,
            Http = _http,
        });
        host.RealTimeFollowsFrames = _realTimeFollowsFrames;
        if (_fakeHttp is not null) host.FakeHttp.Handler = _fakeHttp;
        foreach (var p in _prefs) p(host.Game.Prefs);
        if (_installId) host.Device.DeviceId = InstallId.Load(host.DataDir, host.Log);
        RecordingAnalytics? analytics = _recorders ? new() : null;
        RecordingSocial? social = _recorders ? new() : null;
        var (admob, unityAds) = _adSdks?.Invoke(host) ?? (null, null);
        var platform = new TrazoPlatform
        {
            Launch = _launch,
            Admob = admob,
            UnityAds = unityAds,
            EventAnalytics = analytics ?? _eventAnalytics?.Invoke(host),
            Social = social ?? _social?.Invoke(host),
            Android = _android is null ? new DeviceBridge(host.Device) : _android(host),
            WebViews = _webViews,
        };
        host.Game.Services.Provide(platform);
        var game = new TestGame(host, platform, analytics, social, [.. _stages]);
        if (_sceneSet is not null) game.FirstScene = _sceneSet(host.Game, platform);
        foreach (var s in _scenes) s(game);
        foreach (var s in _stages) s.Register(game);
        return game;
    }

    /// <summary>Builds the game and boots a scene, the catalogue's first one by default.</summary>
    public TestGame Boot(string? scene = null) => Build().Boot(scene);

    private TestGameBuilder WithScene(Action<TestGame> register) => Set(() => _scenes.Add(register));

    private TestGameBuilder Set(Action set)
    {
        set();
        return this;
    }
}
