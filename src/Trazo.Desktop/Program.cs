using System.Runtime.InteropServices;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Desktop.Demo;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.WebView;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Reports;
using Trazo.Engine.Timing;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Sdks.AdNetwork;
using Trazo.Sdks.Analytics;
using Trazo.Sdks.Social;
using static Raylib_cs.Raylib;

// The composition root: options, data folder, services, the window, then the frame loop.
MemoryRelease.LimitAllocatorPools();
HostOptions options;
ScriptedInput? script = null;
try
{
    options = HostOptions.Parse(args).WithEnvironment(Environment.GetEnvironmentVariable);
    if (options.InputFile is { } inputFile) script = ScriptedInput.Load(inputFile);
}
catch (HostOptionsException e)
{
    Console.Error.WriteLine($"trazo: {e.Message}");
    Console.Error.WriteLine("Run with --help for the options.");
    return HostOptions.UsageExitCode;
}
if (options.ShowHelp)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

var dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
using var log = new FileLog(Path.Combine(dataDir, "log.txt"), options.Verbose ? LogLevel.Debug : LogLevel.Warning);
// Installed before the window opens, so raylib's messages from opening it can reach the log.
RaylibTrace.Install(log);
log.Write(LogLevel.Info, $"Trazo starting; data folder {dataDir}");

// Ctrl+C and SIGTERM end the loop normally, so the preference store is saved on the way out.
using var stop = new CancellationTokenSource();
// Setting Cancel keeps the runtime from ending the process at once; the loop sees the token before
// its next frame.
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Cancel();
});

// The web view's browser starts now, in the background, so the first page does not wait for it.
using var webViews = ChromiumWebViewService.Start(log, dataDir, options.ChromiumPath, Environment.GetEnvironmentVariable("PATH"));

// Nothing but the log, the signal handlers and the browser exists yet, and their using
// declarations clean up on the early return.
try
{
    RaylibWindow.Open();
    // A size asked for is taken as it is, even past the monitor (screenshots of large windows under Xvfb).
    if (options.Size is { } size)
    {
        // The minimum size is lowered first so that it cannot hold back a smaller size that was
        // asked for.
        SetWindowMinSize(1, 1);
        SetWindowSize(size.Width, size.Height);
    }
}
catch (InvalidOperationException e)
{
    log.Write(LogLevel.Error, e.Message);
    return 1;
}

var adServer = LocalAdServer.StartIfNeeded(options, dataDir, log);
// An address given by the user wins; one that is missing becomes the in-process server's, which
// serves as both ad server and site. If that server failed to start, the address stays null.
var launch = options.ToLaunchOptions() with
{
    AdServerUrl = options.AdServerUrl ?? adServer?.BaseAddress.ToString(),
    SiteUrl = options.SiteUrl ?? adServer?.BaseAddress.ToString(),
};

var clock = options.FixedDt is null ? null : new ManualClock();
var mainThread = new MainThreadQueue();
using var http = new SystemHttp(mainThread);
var services = new GameServices
{
    Log = log,
    Prefs = new PreferenceStore(dataDir, log),
    Http = http,
    Files = new GameFiles(Path.Combine(AppContext.BaseDirectory, "content"), dataDir),
    MainThread = mainThread,
    Device = DeviceFacts.Create(options, dataDir, log),
    Clipboard = new RaylibClipboard(),
    Urls = new AddressOpener(new SystemUrlOpener(log), log),
    RealClock = clock ?? (IRealClock)new SystemRealClock(),
    WallClock = clock ?? (IWallClock)new SystemWallClock(),
    // A fixed step asks for a reproducible run, so the shared random numbers repeat too.
    Random = new GameRandom(options.FixedDt is null ? null : 1),
};
var game = new Game(services);
var adServerUrl = TrazoSettings.AdServer(new TrazoPlatform { Launch = launch });
// What the ads, the analytics and the mediation did goes to the ad server in the background; its
// answers are small, so the cap is too.
using var reportHttp = new SystemHttp(mainThread, maxAnswerBytes: 64 * 1024);
var reports = new ReportQueue(dataDir, adServerUrl, new ReportSender(AdSetup.IdApp.ToString(System.Globalization.CultureInfo.InvariantCulture), services.Device.DeviceId, services.Device.Country),
    reportHttp, services.WallClock, log);
var exitCode = 0;
using (var font = GameFont.Load(log))
using (var renderer = new RaylibRenderer(game, font))
using (var audio = new AudioMixer(game, RaylibTrace.WhileProbing(() => new RaylibAudioOutput(() => game.Time.RealtimeSinceStartup))))
{
    if (!audio.Ready) log.Write(LogLevel.Info, "No audio device: running silent");
    // Both ad SDK stand-ins ask the ad network of the run's ad server.
    using var adSdks = AdSdks.Create(game, adServerUrl, reporter: new AdReporter(reports, services.WallClock));
    try
    {
        var platform = new TrazoPlatform
        {
            Launch = launch,
            EventAnalytics = new EventAnalyticsAdapter(new EventAnalyticsSdk(dataDir, services.WallClock) { Reports = reports }),
            Social = new SocialAdapter(new SocialSdk(dataDir, services.WallClock, game.Schedule, services.RealClock)
            {
                Reports = reports,
                ScreenAfterInit = options.SocialOverlay,
                Display = game,
            }),
            Android = new DeviceBridge(services.Device),
            Admob = adSdks.Admob,
            UnityAds = adSdks.UnityAds,
            WebViews = webViews,
            Reports = reports,
        };
        var first = options.Demo ? DemoScene.Register(game) : SceneCatalog.Register(game, platform) ?? DemoScene.Register(game);
        game.Device.ScreenWidth = GetScreenWidth();
        game.Device.ScreenHeight = GetScreenHeight();
        using var memory = new MemoryRelease(game);
        game.Boot(first);

        var control = options.Control ? new ControlChannel(Console.In, Console.Out) : null;
        if (control is not null) script ??= ScriptedInput.Parse("");
        var loop = new WindowLoop(game, renderer, audio, new RaylibInput(), script, options.FixedDt, clock);
        while (!stop.IsCancellationRequested && !game.Quitting && !WindowShouldClose())
        {
            if (control is not null && !control.BeforeFrame(loop.Frame, script!, WriteShot, SetTargetFPS)) break;
            loop.RunFrame();
            memory.AfterFrame();
            if (options.Frames is { } frames && loop.Frame >= frames) break;
        }
        control?.Ended(loop.Frame);
        if (options.ScreenshotPath is { } shot && WriteShot(shot) is not null) exitCode = 1;
        log.Write(LogLevel.Info, $"Trazo quitting after {loop.Frame} frames");

        // Null once written, else why not.
        string? WriteShot(string path)
        {
            var full = Path.GetFullPath(path);
            if (RaylibWindow.Screenshot(full, renderer.Draw))
            {
                log.Write(LogLevel.Info, $"Screenshot written: {full}");
                return null;
            }
            log.Write(LogLevel.Error, $"Screenshot could not be written: {full}");
            return $"the screenshot could not be written: {full}";
        }
    }
    catch (Exception e)
    {
        log.Write(LogLevel.Error, $"Trazo stopped on an error: {e}");
        exitCode = 1;
    }
    finally
    {
        game.Quit();
    }
}
RaylibWindow.Close();
// What is still in memory goes to disk; a batch on its way stays there for the next run.
if (!reports.CloseAsync().Wait(TimeSpan.FromSeconds(5))) log.Write(LogLevel.Warning, "Reports: the queue did not close within 5 s");
webViews.Dispose();
LocalAdServer.Stop(adServer);
return exitCode;
