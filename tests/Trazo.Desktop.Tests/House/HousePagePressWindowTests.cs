using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Trazo.Ads.House;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;
using Trazo.Engine.Input;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform.WebView;
using Trazo.Ui;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Tests.House;

/// <summary>
/// The player's own pointer on a house page, in the real window with the real browser: presses made
/// with xdotool on the X server, read by the window's input as a player's are, reach the page's own
/// handlers, and a store link the page follows goes to the system once per press.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HousePagePressWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private const string StoreLink = "market://details?id=com.lumen.orbitgarden";
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-house-press").FullName;
    private readonly RaylibInput _input = new();
    private readonly List<InputEvent> _events = [];
    private WatchedWebViews _views = null!;

    [ChromiumWindowFact(NeedsPointerTool = true)]
    public void A_real_press_on_play_free_reaches_the_page_and_hands_its_store_link_to_the_system_once() => InProcessWindow.Run(() =>
    {
        WatchedWebViews? views = null;
        using var run = new GameWindowRun(xvfb, _dir, "Admob.fill=0;Unity.fill=0", (run, game) => game
            .WithWebViews(views = new WatchedWebViews(run.Own(ChromiumWebViewService.Start(new Trazo.Engine.Logging.MemoryLog(), run.DataDir, null, Environment.GetEnvironmentVariable("PATH"))))));
        _views = views!;
        run.UntilSplash();
        var more = run.Test.Game.Ui.ScreenRect(Button(run, "More games"));
        Press(run, new System.Numerics.Vector2(more.X + more.Width / 2, more.Y + more.Height / 2));
        var house = InNuestraController.esta!;
        Assert.True(Polled(run, () => house.webViewInter is InAppWebView { Frame: not null }), run.Tail());
        var view = (InAppWebView)house.webViewInter!;

        // The stand-in's campaigns only answer "coming soon"; a live one's button leads to the store.
        view.EvaluateJS($$"""
            var cta = document.querySelector('.cta');
            cta.addEventListener('click', function () { location.href = '{{StoreLink}}'; });
            var r = cta.getBoundingClientRect();
            trazo.postMessage('cta ' + JSON.stringify({ text: cta.textContent, x: r.x + r.width / 2, y: r.y + r.height / 2 }));
            """);
        var before = PageReport(run, "cta ");
        Assert.Equal("Play free", before.GetProperty("text").GetString());
        Assert.Empty(run.Test.Host.Urls.Opened);

        var frame = view.Frame!;
        var rect = view.ScreenRect;
        var at = new System.Numerics.Vector2(
            rect.X + before.GetProperty("x").GetSingle() * rect.Width / frame.Width,
            rect.Y + before.GetProperty("y").GetSingle() * rect.Height / frame.Height);
        Press(run, at);

        Assert.True(Polled(run, () => run.Test.Host.Urls.Opened.Count > 0), run.Tail());
        view.EvaluateJS("trazo.postMessage('after ' + JSON.stringify({ text: document.querySelector('.cta').textContent }))");
        Assert.Equal("Coming soon to your store!", PageReport(run, "after ").GetProperty("text").GetString());
        Polled(run, count: 60);
        Assert.Equal([StoreLink], run.Test.Host.Urls.Opened);

        // A page that sends itself to another page of the server is still drawn there.
        var hits = new Uri(run.ServerAddress, "admin/hits").AbsoluteUri;
        // Taken before the move: the new page's first frame may come before its load is seen, and a
        // page that stands still sends no other.
        var version = view.Frame!.Version;
        view.EvaluateJS("location.href = '/admin/hits'");
        Assert.True(Polled(run, () => _views.Loaded.Contains(hits)), $"{hits} did not load: {string.Join(", ", _views.Loaded)}");
        Assert.True(Polled(run, () => view.Frame!.Version > version), "no frame of the page it went to");
        Polled(run, count: 30);
        var shot = run.Shot();
        var r = view.ScreenRect;
        var inked = shot.Count((int)r.X, (int)r.Y, (int)r.Right, (int)r.Bottom, c => c.R < 120 && c.G < 120 && c.B < 120);
        Assert.True(inked > 500, $"the view shows no text of {hits}: {inked} dark pixels");
    });

    private static ButtonWidget Button(GameWindowRun run, string label) =>
        run.Test.Game.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<ButtonWidget>())
            .Last(b => b is not null && b.Owner.ActiveInHierarchy && UiKit.Label(b)?.Text == label)!;

    // What the page sent the game through its channel.
    private JsonElement PageReport(GameWindowRun run, string prefix)
    {
        string? message = null;
        Assert.True(Polled(run, () => (message = _views.Messages.LastOrDefault(m => m.StartsWith(prefix, StringComparison.Ordinal))) is not null), run.Tail());
        return JsonDocument.Parse(message![prefix.Length..]).RootElement.Clone();
    }

    // A player's press: the pointer moved there, held down for a few frames, let go.
    private void Press(GameWindowRun run, System.Numerics.Vector2 at)
    {
        var window = GetWindowPosition();
        Pointer("mousemove", "--sync", Px(window.X + at.X), Px(window.Y + at.Y));
        Polled(run, count: 3);
        Pointer("mousedown", "1");
        Polled(run, count: 4);
        Pointer("mouseup", "1");
        Polled(run, count: 3);
    }

    // Frames of the game in the window, fed with the window's own input, while the browser works.
    private bool Polled(GameWindowRun run, Func<bool>? until = null, int count = 0)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; count > 0 ? i < count : clock.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            if (until?.Invoke() == true) return true;
            _events.Clear();
            _input.Collect(_events);
            foreach (var e in _events) run.Test.Host.Queue(e);
            run.Frames(count: 1);
        }
        return until?.Invoke() ?? true;
    }

    private void Pointer(params string[] args) => RealInput.Xdotool(xvfb, args);

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
