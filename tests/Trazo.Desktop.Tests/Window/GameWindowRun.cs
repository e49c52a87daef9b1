using System.Drawing;
using System.Numerics;
using Raylib_cs;
using Trazo.AdServer;
using Trazo.Engine.Http;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;
using Trazo.Platform;
using Trazo.Gameplay;
using Trazo.Tests;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// One run of the whole game in the window, from its first start, against an in-process stand-in
/// server with the given networks' settings, over real HTTP. Runs inside <see cref="InProcessWindow.Run"/>.
/// </summary>
public sealed class GameWindowRun : IDisposable
{
    private readonly AdServerHandle _server;
    private readonly SystemHttp? _http;
    private readonly TestWindow _window;
    private readonly List<IDisposable> _owned = [];
    private readonly XvfbDisplay _xvfb;
    private RealInput? _real;

    /// <param name="configure">
    /// Adds what the test needs to the game (it sees <see cref="DataDir"/> and <see cref="Site"/>);
    /// what it hands to <see cref="Own"/> is disposed with the run.
    /// </param>
    public GameWindowRun(XvfbDisplay xvfb, string dir, string networks, Func<GameWindowRun, TestGameBuilder, TestGameBuilder> configure)
    {
        TestWindow.Open(xvfb);
        _xvfb = xvfb;
        _server = AdServerApp.StartAsync(new AdServerOptions
        {
            DatabasePath = Path.Combine(dir, "ads-" + Guid.NewGuid().ToString("N") + ".db"),
            Networks = networks,
        }).GetAwaiter().GetResult();
        DataDir = Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Site = _server.BaseAddress.ToString();
        SystemHttp? http = null;
        Test = configure(this, TestGame.Create().WithGameContent().WithGameScenes().WithDataDir(DataDir).WithInstallId()
                .WithLanguage("English", "en").WithScreen(GetScreenWidth(), GetScreenHeight())
                .WithHttp(q => http = new SystemHttp(q))
                .WithLaunch(new LaunchOptions { AdServerUrl = Site, SiteUrl = Site }))
            .Build();
        _http = http;
        _window = new TestWindow(Test.Host);
    }

    public TestGame Test { get; }

    /// <summary>The game's data folder.</summary>
    public string DataDir { get; }

    /// <summary>The stand-in server's address, the game's ad server and web site.</summary>
    public string Site { get; }

    public Uri ServerAddress => _server.BaseAddress;

    /// <summary>
    /// Frames to wait for a web page's first picture: half a minute at the window's rate, as a
    /// browser starting on a busy machine can take that long; a page that draws ends the wait at once.
    /// </summary>
    public const int FirstPageFrames = 1800;

    /// <summary>The server's token for studio tools: its admin pages answer a signed-in session or this, in X-Admin-Token.</summary>
    public string ServerToken => _server.AdminToken;

    /// <summary>Keeps <paramref name="owned"/> for disposal after the game, the renderer and the game's HTTP.</summary>
    public T Own<T>(T owned) where T : IDisposable
    {
        _owned.Add(owned);
        return owned;
    }

    /// <summary>Whether <see cref="UntilSplash"/> has booted the game.</summary>
    public bool Started { get; private set; }

    /// <summary>
    /// Moves the game's real time past the longest pause the server's configuration sets between two
    /// interstitials (the single gap and the per-show ones), so the next one passes pacing.
    /// </summary>
    public void PassInterstitialGap()
    {
        var controller = Trazo.Ads.Core.PubliController.publiController!;
        Test.Host.AdvanceRealTime(Math.Max(controller.tiempoEntreInterstitials, controller.tiempos_entre_inters is { Count: > 0 } gaps ? gaps.Max() : 0) + 1);
    }

    public void UntilSplash()
    {
        Started = true;
        Test.Boot();
        Assert.True(Frames(() => Test.Scene == SceneNames.Splash, count: 60 * 15), "the splash did not open");
        Frames(count: 20);
    }

    /// <summary>Steps and draws frames (paced by the window) until the condition holds.</summary>
    public bool Frames(Func<bool>? until = null, int count = 600) => _window.Frames(until, count);

    public void Click(ButtonWidget button) => Click(Test.Game.Ui.ScreenRect(button));

    /// <summary>The display's real pointer and the window's real size (xdotool), read back each frame as the game's window loop does.</summary>
    public RealInput Real => _real ??= new RealInput(_xvfb, Test.Host, _window.Draw);

    public void ClickOn(Surface screen, string name) =>
        Click(screen.Content.SelfAndDescendants().Single(o => o.Name == name).GetComponent<ButtonWidget>()!);

    public void Stroke(IReadOnlyList<Vector2> points)
    {
        Test.Host.Press(points[0]);
        Frames(count: 1);
        foreach (var p in points.Skip(1))
        {
            Test.Host.Move(p);
            Frames(count: 1);
        }
        Test.Host.Release(points[^1]);
        Frames(count: 1);
    }

    /// <summary>The window as drawn now; <paramref name="keep"/> sees its picture first.</summary>
    public Screenshot Shot(Action<Image>? keep = null) => _window.Capture(keep);

    /// <summary>The game's latest log lines, for a failure's message.</summary>
    public string Tail(int count = 40) => string.Join('\n', Test.Messages.TakeLast(count));

    private void Click(RectangleF r) => _window.Click(r, framesAfter: 2);

    public void Dispose()
    {
        Test.Dispose();
        _window.Dispose();
        _http?.Dispose();
        foreach (var owned in _owned) owned.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
