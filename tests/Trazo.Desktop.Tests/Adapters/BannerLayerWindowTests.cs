using System.Drawing;
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.Tests.WebView;
using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform.WebView;
using Trazo.Ui;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Adapters;

/// <summary>
/// The house banner against the rest of the screen, in one running game with the real browser, the
/// real ad SDK stand-ins and the display's real pointer: the splash's buttons stay clear of it at
/// three window sizes, and it stays under every full-screen ad that opened before it (the house
/// interstitial, a Unity interstitial, the house rewarded page), coming back when the ad closes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BannerLayerWindowTests(XvfbDisplay xvfb) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("trazo-banner-layer").FullName;

    [ChromiumWindowFact(NeedsPointerTool = true)]
    public void The_house_banner_keeps_clear_of_the_splash_buttons_and_under_every_full_screen_ad() => InProcessWindow.Run(() =>
    {
        // No banner fill but the house one; Unity fills interstitials only; no app-open ad.
        using var run = Open("Admob.fill=0;Unity.banner.fill=0;Unity.rewarded.fill=0;Unity.interstitial.close_delay_s=0");
        var real = run.Real;
        try
        {
            run.UntilSplash();
            var house = InNuestraController.esta!;
            // The browser's first page, after the Admob banner's no-fill: slow on a busy machine.
            Assert.True(real.Frames(() => Drawn(house.webViewBanner), count: 1800), "the house banner never drew");

            foreach (var (w, h) in new[] { (360, 640), (960, 540), (1920, 1080) })
            {
                real.Resize(w, h);
                SplashClearOfBanner(run, house, $"{w}x{h}");
            }
            real.Resize(540, 960);
            Assert.True(real.Frames(() => Drawn(house.webViewBanner), count: 300), "the house banner did not redraw at 540x960");

            // "More games": the house interstitial; a banner shown meanwhile (as a scene load does) stays under it.
            real.Click(run.Test.Game.Ui.ScreenRect(run.Test.Button("Entrada3")));
            Assert.True(real.Frames(() => Drawn(house.webViewInter), count: 900), "the house interstitial never drew");
            var inter = (InAppWebView)house.webViewInter!;
            ReshowBanner(run, house);
            UnderThenBack(run, house, inter.Surface!, () =>
                real.Click(run.Test.Game.Ui.ScreenRect(house.botonCerrarInterstitial!.GetComponent<ButtonWidget>()!)));

            // Level select opens a Unity interstitial at once; its banner comes after the Admob banner's failure.
            run.PassInterstitialGap();
            real.Click(run.Test.Game.Ui.ScreenRect(run.Test.Button("Jugar")));
            Surface? unity = null;
            Assert.True(real.Frames(() => (unity = run.Test.Game.Surfaces.Find("Unity.interstitial")) is not null), "no Unity interstitial came");
            Assert.True(real.Frames(() => Drawn(house.webViewBanner), count: 900), "no house banner on the level select");
            var unityCard = unity!;
            UnderThenBack(run, house, unityCard, () =>
                real.Click(run.Test.Game.Ui.ScreenRect(unityCard.Content.SelfAndDescendants().Single(o => o.Name == "Close").GetComponent<ButtonWidget>()!)));

            // The level's hint button: the house rewarded page, locked, with a banner shown over it.
            real.Click(run.Test.Game.Ui.ScreenRect(run.Test.Game.FindByName("Nivel0")!.Find("Boton")!.GetComponent<ButtonWidget>()!));
            Assert.True(real.Frames(() => run.Test.Scene == SceneNames.Level), run.Tail());
            real.Frames(count: 10);
            var hints = run.Test.Game.Prefs.GetInt("ayudas", 0);
            real.Click(run.Test.Game.Ui.ScreenRect(run.Test.Button("BotonPistas")));
            Assert.True(real.Frames(() => house.isIncentivadoOpen()), "the house rewarded page did not open");
            Assert.True(real.Frames(() => Drawn(house.webViewIncentivado), count: 900), "the rewarded page never drew");
            ReshowBanner(run, house);
            var rewarded = (InAppWebView)house.webViewIncentivado!;
            UnderThenBack(run, house, rewarded.Surface!, () =>
            {
                run.Test.Host.AdvanceRealTime(InNuestraController.RewardedLockSeconds + 1);
                real.Frames(count: 2);
                real.Click(run.Test.Game.Ui.ScreenRect(house.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!));
            });
            Assert.Equal(hints + 1, run.Test.Game.Prefs.GetInt("ayudas", 0));
        }
        finally
        {
            // The process's one window goes back to its size for the tests after this one.
            SetWindowSize(540, 960);
            real.Frames(count: 3);
        }
    });

    /// <summary>
    /// "Privacy" and "Ad settings" end above the house banner and the banner is drawn whole below
    /// them; a real press just inside the bottom edge of "Privacy" reaches the button, not the banner.
    /// </summary>
    private static void SplashClearOfBanner(GameWindowRun run, InNuestraController house, string size)
    {
        var banner = (InAppWebView)house.webViewBanner!;
        Assert.True(run.Real.Frames(() => Drawn(banner) && banner.Frame!.Width == (int)banner.ScreenRect.Width && banner.Frame.Height == (int)banner.ScreenRect.Height, count: 600),
            $"{size}: the banner page was not drawn at its new size");
        run.Real.Frames(count: 5);
        var strip = banner.ScreenRect;
        var shot = run.Shot();
        Assert.True(Matching(shot, banner) >= 0.8, $"{size}: the house banner is not drawn whole at {strip}");
        var face = new RColor((byte)Math.Round(Style.InkSoft.R * 255), (byte)Math.Round(Style.InkSoft.G * 255), (byte)Math.Round(Style.InkSoft.B * 255), (byte)255);
        foreach (var name in new[] { "Entrada4", "Entrada5" })
        {
            var r = run.Test.Game.Ui.ScreenRect(run.Test.Button(name));
            Assert.True(r.Bottom <= strip.Top, $"{size}: '{name}' ends at {r.Bottom}, the banner begins at {strip.Top}");
            // The face shows down to its bottom edge: nothing is drawn over it.
            var y = (int)r.Bottom - 3;
            var faceRow = shot.Count((int)(r.X + r.Width * 0.1f), y, (int)(r.X + r.Width * 0.3f), y + 1, c => Screenshot.Near(c, face, 12));
            Assert.True(faceRow >= (int)(r.Width * 0.2f) - 2, $"{size}: '{name}' is covered at its bottom edge ({faceRow} face pixels)");
        }
        var privacy = run.Test.Game.Ui.ScreenRect(run.Test.Button("Entrada4"));
        var opened = run.Test.Host.Urls.Opened.Count;
        run.Real.Click(new Vector2(privacy.X + privacy.Width * 0.2f, privacy.Bottom - 3));
        Assert.True(run.Test.Host.Urls.Opened.Count == opened + 1 && run.Test.Host.Urls.Opened[^1].EndsWith("privacy.php", StringComparison.Ordinal),
            $"{size}: a press at the bottom of Privacy did not open the privacy page: {string.Join(", ", run.Test.Host.Urls.Opened)}");
    }

    // Shows the house banner again while a full-screen ad is up, as the waterfall's last step does on
    // a scene load: a new view, so it opens after the ad.
    private static void ReshowBanner(GameWindowRun run, InNuestraController house)
    {
        var before = house.webViewBanner;
        house.mostrarBanner(0);
        Assert.True(run.Real.Frames(() => house.webViewBanner != before && Drawn(house.webViewBanner), count: 900),
            $"the banner shown again never drew: {Describe(house.webViewBanner)}");
    }

    /// <summary>
    /// The banner, opened after <paramref name="ad"/>, is under it: the window shows none of the
    /// banner's page and a real press in the strip never reaches the banner. Once <paramref name="close"/>
    /// has closed the ad, the banner is drawn again and takes a press.
    /// </summary>
    private static void UnderThenBack(GameWindowRun run, InNuestraController house, Surface ad, Action close)
    {
        var banner = (InAppWebView)house.webViewBanner!;
        var strip = banner.Surface!;
        var all = run.Test.Game.Surfaces.All;
        Assert.True(all.ToList().IndexOf(strip) < all.ToList().IndexOf(ad), $"the banner stacks over {ad.Name}");
        var presses = 0;
        var forward = strip.Pointer;
        strip.Pointer = e =>
        {
            if (e.Kind == SurfacePointerKind.Down) presses++;
            forward?.Invoke(e);
        };
        run.Real.Frames(count: 5);
        // The same frame drawn without the banner is what the strip must show: the ad alone.
        strip.Visible = false;
        var alone = run.Shot();
        strip.Visible = true;
        var live = run.Shot();
        var (differs, leaks, same, samples) = Compare(live, alone, banner);
        Assert.True(differs * 10 >= samples, $"the banner's page looks like what {ad.Name} shows there ({differs} of {samples} samples differ): the check would see nothing");
        Assert.True(leaks == 0 && same * 20 >= samples * 19, $"the banner shows over {ad.Name}: {leaks} samples of its page on screen, {same} of {samples} as the ad alone");
        var rect = banner.ScreenRect;
        run.Real.Click(new Vector2(rect.X + rect.Width * 0.2f, rect.Y + rect.Height / 2));
        Assert.Equal(0, presses);
        Assert.False(ad.IsClosed);

        close();
        Assert.True(ad.IsClosed, $"{ad.Name} did not close");
        Assert.True(run.Real.Frames(() => Matching(run.Shot(), banner) >= 0.8, count: 120), $"the banner did not come back after {ad.Name}");
        run.Real.Click(new Vector2(rect.X + rect.Width * 0.2f, rect.Y + rect.Height / 2));
        Assert.Equal(1, presses);
    }

    // Over the banner's rectangle: samples where its page differs from the ad alone, those of them
    // where the window shows the page instead of the ad, and samples where the window shows the ad alone.
    private static (int Differs, int Leaks, int Same, int Samples) Compare(Screenshot live, Screenshot alone, InAppWebView banner)
    {
        var frame = banner.Frame!;
        var r = banner.ScreenRect;
        var (differs, leaks, same, samples) = (0, 0, 0, 0);
        for (var y = 2; y < frame.Height - 2; y += Math.Max(1, frame.Height / 7))
            for (var x = 2; x < frame.Width - 2; x += Math.Max(1, frame.Width / 19))
            {
                var i = (y * frame.Width + x) * 4;
                var page = new RColor(frame.Rgba[i], frame.Rgba[i + 1], frame.Rgba[i + 2], (byte)255);
                var (sx, sy) = ((int)r.X + x, (int)r.Y + y);
                samples++;
                if (Screenshot.Near(live[sx, sy], alone[sx, sy], 6)) same++;
                if (Screenshot.Near(page, alone[sx, sy], 24)) continue;
                differs++;
                if (Screenshot.Near(live[sx, sy], page, 24)) leaks++;
            }
        return (differs, leaks, same, samples);
    }

    private static string Describe(IWebView? view) =>
        view is InAppWebView v ? $"frame {v.Frame is not null}, showing {v.Showing}, gone {v.Gone}, at {v.ScreenRect}" : "no banner view";

    private static bool Drawn(IWebView? view) => view is InAppWebView { Frame: not null, Showing: true };

    // The share of sampled pixels of the view's latest frame that the window shows where the view sits.
    private static double Matching(Screenshot shot, InAppWebView view) => shot.Matching(view.Frame!, view.ScreenRect);

    private GameWindowRun Open(string networks) => new(xvfb, _dir, networks, (run, game) => game
        .WithPrefs(p => p.SetInt("ayudas", 0))
        .WithAdSdks(h =>
        {
            var sdks = run.Own(AdSdks.Create(h.Game, run.Site));
            return (sdks.Admob, sdks.UnityAds);
        })
        .WithWebViews(run.Own(ChromiumWebViewService.Start(new Trazo.Engine.Logging.MemoryLog(), run.DataDir, null, Environment.GetEnvironmentVariable("PATH")))));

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
