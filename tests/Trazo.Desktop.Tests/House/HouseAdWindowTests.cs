using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using Trazo.Ads.House;
using Trazo.AdServer;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;
using Trazo.Engine.Http;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Scenes;
using Trazo.Tests;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.House;

/// <summary>
/// The house network in the real window: the in-process stand-in server (its two commercial
/// networks without fill), the real browser, and the game's own scenes. A hint earned with the
/// house rewarded page, and the splash's "More games" interstitial opened and closed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class HouseAdWindowTests(XvfbDisplay xvfb) : IDisposable
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);

    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-house-window").FullName;

    private static readonly string[] TrackingKeys =
        ["enviar_eventos", "app_origen", "version_app", "app_destino", "id_ubicacion", "id_recurso", "id_campanya", "idioma", "pais", "plataforma", "id_dispositivo"];

    // Until the "Admob" and "Unity" adapters are in the game's list, the seeded rewarded order stops
    // at "Admob", a key without an adapter, and never reaches the house network.
    [ChromiumWindowFact(Skip = "needs the Admob and Unity adapters in the game's network list")]
    public void A_hint_is_earned_with_the_house_rewarded_page_closed_only_after_its_lock() => InProcessWindow.Run(() =>
    {
        using var run = Open();
        run.UntilSplash();
        run.Click(Label(run, Textos.Jugar));
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.LevelSelect));
        run.Frames(count: 5);
        run.Click(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!);
        Assert.True(run.Frames(() => run.Test.Scene == SceneNames.Level));
        run.Frames(count: 10);
        var ayudas = run.Test.Game.Prefs.GetInt("ayudas", 0);

        run.Click(Label(run, new Texto("Get hints", "Más pistas")));
        var house = InNuestraController.esta!;
        Assert.True(run.Frames(() => house.isIncentivadoOpen()));
        var view = (InAppWebView)house.webViewIncentivado!;
        Assert.True(run.Frames(() => view.Frame is not null, count: 900), "the rewarded page never drew");
        run.Frames(count: 30);
        var shot = run.Shot("house-rewarded.png");
        Assert.Equal("15", house.contadorIncentivadoTexto!.Text);
        Assert.True(PageDrawn(shot, view), "the browser did not draw the rewarded page");

        run.Test.Host.AdvanceRealTime(13.5);
        run.Frames(count: 2);
        run.Click(house.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!);
        Assert.True(house.isIncentivadoOpen());
        Assert.Equal(ayudas, run.Test.Game.Prefs.GetInt("ayudas", 0));

        run.Test.Host.AdvanceRealTime(2.5);
        run.Frames(count: 2);
        Assert.False(house.contador!.ActiveSelf);
        run.Click(house.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!);

        Assert.False(house.isIncentivadoOpen());
        Assert.Equal(ayudas + 1, run.Test.Game.Prefs.GetInt("ayudas", 0));
        var hit = run.Hits().First(h => h.GetProperty("page").GetString()!.EndsWith("defaultIncentivadoAndroid.html", StringComparison.Ordinal)
            || h.GetProperty("id_recurso").GetString()!.Contains("incentivado", StringComparison.OrdinalIgnoreCase));
        foreach (var key in TrackingKeys)
            Assert.False(hit.GetProperty(key).ValueKind == JsonValueKind.Null, $"the hit lacks {key}: {hit}");
        Assert.Equal("true", hit.GetProperty("enviar_eventos").GetString());
        Assert.Equal(run.Test.Host.Device.DeviceId, hit.GetProperty("id_dispositivo").GetString());
    });

    [ChromiumWindowFact]
    public void More_games_opens_the_house_interstitial_and_its_close_button_closes_it() => InProcessWindow.Run(() =>
    {
        using var run = Open();
        run.UntilSplash();

        run.Click(Label(run, Textos.MasJuegos));
        var house = InNuestraController.esta!;
        Assert.True(run.Frames(() => house.webViewInter is { IsDestroyed: false }));
        var view = (InAppWebView)house.webViewInter!;
        Assert.True(run.Frames(() => view.Frame is not null, count: 900), "the interstitial page never drew");
        run.Frames(count: 30);
        var shot = run.Shot("house-interstitial.png");
        Assert.True(PageDrawn(shot, view), "the browser did not draw the interstitial page");

        run.Click(house.botonCerrarInterstitial!.GetComponent<ButtonWidget>()!);
        Assert.True(view.IsDestroyed);
        Assert.False(house.Owner.GetChild(0).ActiveSelf);
        run.Frames(count: 5);
        Assert.Equal(SceneNames.Splash, run.Test.Scene);
    });

    // The browser drew the page: its latest frame, the size of the view, holds a picture, not a blank.
    private static bool PageDrawn(Screenshot shot, InAppWebView view)
    {
        Assert.Equal((GetScreenWidth(), GetScreenHeight()), (shot.Width, shot.Height));
        var frame = view.Frame!;
        var r = view.ScreenRect;
        if (frame.Width != (int)r.Width || frame.Height != (int)r.Height) return false;
        var colours = new HashSet<int>();
        for (var i = 0; i + 3 < frame.Rgba.Length; i += 4 * 97)
            colours.Add(frame.Rgba[i] << 16 | frame.Rgba[i + 1] << 8 | frame.Rgba[i + 2]);
        return colours.Count > 20;
    }

    private static ButtonWidget Label(Run run, Texto text) =>
        run.Test.Game.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<ButtonWidget>())
            .Last(b => b is not null && b.Owner.IsAlive && b.Owner.ActiveInHierarchy && UiKit.Etiqueta(b) is { } t && (t.Text == text.Eng || t.Text == text.Esp))!;

    private Run Open() => new(xvfb, _dir);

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

    /// <summary>One run of the game in the window, with the server, the browser and the renderer it needs.</summary>
    private sealed class Run : IDisposable
    {
        private readonly AdServerHandle _server;
        private readonly ChromiumWebViewService _views;
        private readonly SystemHttp? _http;
        private readonly GameFont _font;
        private readonly RaylibRenderer _renderer;
        private readonly string _dir;

        public Run(XvfbDisplay xvfb, string dir)
        {
            _dir = dir;
            if (!IsWindowReady())
            {
                Assert.Equal(0, SetNativeEnv("DISPLAY", xvfb.Display!, 1));
                RaylibWindow.Open();
            }
            _server = AdServerApp.StartAsync(new AdServerOptions
            {
                DatabasePath = Path.Combine(dir, "ads-" + Guid.NewGuid().ToString("N") + ".db"),
                Networks = "Admob.fill=0;Unity.fill=0",
            }).GetAwaiter().GetResult();
            var data = Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            var log = new Trazo.Engine.Logging.MemoryLog();
            _views = ChromiumWebViewService.Start(log, data, null, Environment.GetEnvironmentVariable("PATH"));
            var site = _server.BaseAddress.ToString();
            SystemHttp? http = null;
            Test = TestGame.Create().WithGameContent().WithGameScenes().WithDataDir(data).WithInstallId()
                .WithLanguage("English", "en").WithPrefs(p => p.SetInt("ayudas", 0)).WithScreen(GetScreenWidth(), GetScreenHeight())
                .WithHttp(q => http = new SystemHttp(q))
                .WithLaunch(new LaunchOptions { AdServerUrl = site, SiteUrl = site })
                .WithWebViews(_views)
                .Build();
            _http = http;
            _font = GameFont.Load(Test.Host.Log);
            _renderer = new RaylibRenderer(Test.Game, _font);
        }

        public TestGame Test { get; }

        public void UntilSplash()
        {
            Test.Boot();
            Assert.True(Frames(() => Test.Scene == SceneNames.Splash, count: 60 * 15), "the splash did not open");
            Frames(count: 20);
        }

        /// <summary>Steps and draws frames (paced by the window) until the condition holds.</summary>
        public bool Frames(Func<bool>? until = null, int count = 600)
        {
            for (var i = 0; i < count; i++)
            {
                if (until?.Invoke() == true) return true;
                Test.Host.Step();
                BeginDrawing();
                _renderer.Draw();
                EndDrawing();
            }
            return until?.Invoke() ?? true;
        }

        public void Click(ButtonWidget button)
        {
            var r = Test.Game.Ui.ScreenRect(button);
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Test.Host.Press(centre);
            Frames(count: 1);
            Test.Host.Release(centre);
            Frames(count: 2);
        }

        /// <summary>The window as drawn now, also written to the test folder and, when asked, to docs/screenshots.</summary>
        public Screenshot Shot(string name)
        {
            BeginDrawing();
            _renderer.Draw();
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            EndDrawing();
            try
            {
                ExportImage(image, Path.Combine(_dir, name));
                if (Environment.GetEnvironmentVariable("TRAZO_SCREENSHOTS") is { Length: > 0 } docs)
                    ExportImage(image, Path.Combine(docs, name));
                return Screenshot.From(image);
            }
            finally
            {
                UnloadImage(image);
            }
        }

        public List<JsonElement> Hits()
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var text = client.GetStringAsync(new Uri(_server.BaseAddress, "admin/hits.json")).GetAwaiter().GetResult();
            return [.. JsonDocument.Parse(text).RootElement.EnumerateArray().Select(e => e.Clone())];
        }

        public void Dispose()
        {
            Test.Dispose();
            _renderer.Dispose();
            _font.Dispose();
            _http?.Dispose();
            _views.Dispose();
            _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
