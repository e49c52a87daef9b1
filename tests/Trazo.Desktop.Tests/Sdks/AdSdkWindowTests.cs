/*
 * Runs the ad SDKs against a loopback ad network inside a real window and checks what a player
 * would see: picture pixels, label texts and sizes, clicks and the order of events. Each test
 * starts the network, boots a blank scene, creates the SDKs on the network's address and only then
 * opens the window, after which an ad is loaded, shown, captured and clicked. Ad callbacks write
 * to one event queue, and the small helpers look up widgets by object name. ShowsPicture is shared
 * with the app-open ad's window test, which passes its own rectangle.
 */
using System.Collections.Concurrent;
using Trazo.Desktop.Backend;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Platform.Admob;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Sdks;

/// <summary>
/// Both kinds of full-screen ad of the "Admob" stand-in in a real window: loaded over loopback HTTP,
/// shown through the platform interfaces, drawn by the renderer (the creative's picture filling the
/// screen) and closed by scripted clicks. With <c>TRAZO_AD_SCREENSHOTS=1</c> it also writes
/// <c>docs/screenshots/ad-interstitial.png</c> and <c>ad-rewarded.png</c> for the README.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdSdkWindowTests(XvfbDisplay xvfb)
{
    /// <summary>
    /// Filled by the handlers of Watch and the reward callback, in the order they fire. A
    /// concurrent queue lets them enqueue from whichever thread raises them while the test polls
    /// it. xUnit makes a new instance for each test, so it starts empty.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();

    /// <summary>
    /// Plays both ads one after the other on the same SDKs and window, then compares the whole
    /// event history in one go.
    /// </summary>
    [WindowFact]
    public void An_interstitial_and_a_rewarded_ad_show_and_close_by_clicks_with_one_reward() => InProcessWindow.Run(() =>
    {
        // The two formats get different pictures, so the second picture check cannot pass on
        // pixels left over from the first ad. The network outlives its users: disposal runs
        // backwards, window first, then SDKs, host and network.
        using var network = new LoopbackAdNetwork
        {
            Fill = format => LoopbackAdNetwork.Answer(closeDelay: 1, countdown: 1, picture: format == "interstitial" ? "kettle-quest-full" : "marea-match-full"),
        };
        using var host = new HeadlessHost(new HeadlessOptions { Scenes = [("Blank", _ => { })] });
        TestWindow.Boot(xvfb, host, "Blank");
        using var sdks = AdSdks.Create(host.Game, network.BaseUrl);
        using var window = new TestWindow(host);
        IAdmobSdk admob = sdks.Admob;

        IAdmobInterstitialAd? interstitial = null;
        admob.LoadInterstitial("unit-i", new AdmobAdRequest(), (ad, _) => interstitial = ad);
        // Frames keeps drawing until the condition holds and returns whether it did. The load
        // callback assigns a captured local, so Volatile.Read makes the poll see a value written
        // by another thread.
        Assert.True(window.Frames(() => Volatile.Read(ref interstitial) is not null));
        // Handlers go on before Show, otherwise the opened and impression events could be missed
        // and the final list would not match.
        Watch(interstitial!, "inter");
        interstitial!.Show();
        window.Frames(count: 2);
        var screen = sdks.Admob.Sdk.Stage.Screens.Single();
        Assert.Equal("Admob.interstitial", screen.Name);
        // The SDK's stage and the game's surface list must hold the very same object, and nothing
        // else may be on screen.
        Assert.Same(screen, host.Game.Surfaces.All.Single());
        ShowsPicture(window.Capture(), screen);
        // Several frames have been drawn by now, so a count of 1 shows that the picture's texture
        // is uploaded once and reused, not sent again for each frame.
        Assert.Equal(1, window.Renderer.SurfaceTextureUploads);
        // The close button appears after the network's close delay of 1 s.
        window.Frames(count: 70);
        SaveForReadme(window, "ad-interstitial.png");
        ClickButton(window, host, screen, "Close");
        Assert.True(screen.IsClosed);
        Assert.True(window.Frames(() => _events.Contains("inter closed")));

        IAdmobRewardedInterstitialAd? rewarded = null;
        admob.LoadRewardedInterstitial("unit-r", new AdmobAdRequest(), (ad, _) => rewarded = ad);
        Assert.True(window.Frames(() => Volatile.Read(ref rewarded) is not null));
        Watch(rewarded!, "rewarded");
        // The reward lands in the same queue as the other events, so its place between payment and
        // closing is checked too.
        rewarded!.Show(r => _events.Enqueue($"rewarded reward {r.Type} {r.Amount}"));
        window.Frames(count: 2);
        var second = sdks.Admob.Sdk.Stage.Screens.Single();
        ShowsPicture(window.Capture(), second);
        // Taken before the 75 frames below, while the ad has only just opened.
        SaveForReadme(window, "ad-rewarded.png");
        window.Frames(count: 75);
        ClickButton(window, host, second, "Close");
        Assert.True(second.IsClosed);
        Assert.True(window.Frames(() => _events.Contains("rewarded closed")));
        // A few extra frames give a late or repeated event the chance to arrive before the list is
        // compared.
        window.Frames(count: 5);

        // The comparison is exact and ordered: a second reward, a missing event or a "failed"
        // entry breaks it. The paid value is in micros, so 1500 stands for 0.0015 USD.
        Assert.Equal(
        [
            "inter opened", "inter impression", "inter paid 1500 USD", "inter closed",
            "rewarded opened", "rewarded impression", "rewarded paid 1500 USD", "rewarded reward Reward 1", "rewarded closed",
        ], _events);
    });

    /// <summary>
    /// Shows a banner and a rewarded ad together, checks the Spanish texts and that they are really
    /// drawn, then measures the labels at five screen sizes. The 5 s countdown is what the
    /// "Recompensa en 5 s" check reads shortly after the ad opens.
    /// </summary>
    [WindowFact]
    public void On_a_spanish_system_the_test_ads_speak_spanish_and_every_label_lies_whole_inside_its_ad() => InProcessWindow.Run(() =>
    {
        using var network = new LoopbackAdNetwork
        {
            Fill = format => LoopbackAdNetwork.Answer(closeDelay: 0, countdown: 5, picture: format == "banner" ? "marea-match-banner" : "pebble-pilot-full"),
        };
        using var host = new HeadlessHost(new HeadlessOptions { Scenes = [("Blank", _ => { })] });
        // Set before the boot and before the SDKs exist, so the ads are built with the language
        // already in place.
        host.Device.SystemLanguage = "Spanish";
        TestWindow.Boot(xvfb, host, "Blank");
        using var sdks = AdSdks.Create(host.Game, network.BaseUrl);
        using var window = new TestWindow(host);
        // The npa extra is what the "no personalizado" part of the labels answers to. The banner
        // gets it through the SDK's own request, the rewarded ad through the platform request's
        // Extras.
        var npa = new Trazo.Sdks.Admob.AdmobSdkRequest([], new Dictionary<string, string> { ["npa"] = "1" });

        var banner = sdks.Admob.Sdk.CreateBanner("ca-app-pub-3940256099942544/6300978111", Trazo.Sdks.Admob.AdmobSdkBannerPosition.Bottom);
        banner.LoadAd(npa);
        Assert.True(window.Frames(() => banner.Screen is not null), "the banner never came");
        window.Frames(count: 2);
        var bannerShot = window.Capture(image => Keep(image, "es-ad-banner.png"));
        var bannerLabel = host.Game.Ui.ScreenRect(banner.Screen!.Content.SelfAndDescendants().Single(o => o.Name == "TestAd").GetComponent<TextWidget>()!);
        Assert.True(LightPixels(bannerShot, bannerLabel) > 20, "no text drawn in the banner's test-ad line");
        IAdmobRewardedInterstitialAd? rewarded = null;
        sdks.Admob.LoadRewardedInterstitial("ca-app-pub-3940256099942544/5354046379", new AdmobAdRequest { Extras = new Dictionary<string, string> { ["npa"] = "1" } }, (ad, _) => rewarded = ad);
        Assert.True(window.Frames(() => Volatile.Read(ref rewarded) is not null), "the rewarded ad never loaded");
        rewarded!.Show(_ => { });
        window.Frames(count: 3);
        // The banner is still on the stage, so a plain Single would throw; the full-screen ad is
        // the modal one.
        var screen = sdks.Admob.Sdk.Stage.Screens.Single(s => s.Modal);

        var shot = window.Capture(image => Keep(image, "es-ad-rewarded.png"));
        Assert.Equal("Anuncio de prueba · Admob · no personalizado", Text(banner.Screen!, "TestAd"));
        Assert.Equal("Instalar", Text(banner.Screen!, "Cta"));
        Assert.StartsWith("Anuncio de prueba · Admob\nno personalizado\n", Text(screen, "TestAd"));
        Assert.Equal("Recompensa en 5 s", Text(screen, "Countdown"));
        Assert.Equal(("Cerrar", "Instalar"), (Label(screen, "Close"), Label(screen, "Cta")));
        // The words are drawn: the top bar's label shows light pixels on the dark bar.
        var label = host.Game.Ui.ScreenRect(screen.Content.SelfAndDescendants().Single(o => o.Name == "TestAd").GetComponent<TextWidget>()!);
        Assert.True(LightPixels(shot, label) > 50, "no text drawn in the rewarded ad's top bar");

        // Every label of both ads, measured with the window's font, at the window's size and at others.
        foreach (var (w, h) in new[] { (host.Game.Device.ScreenWidth, host.Game.Device.ScreenHeight), (360, 640), (640, 360), (1920, 1080), (1080, 1920) })
        {
            host.SetScreenSize(w, h);
            host.Step();
            foreach (var ad in new[] { banner.Screen!, screen }) LabelsWhole(window.Font, host, ad, $"{w}x{h}");
            // Pressing Close here does not end the ad but brings up a question, whose texts are
            // measured as well. Resume then takes the ad back to its normal state, which the next
            // size starts from.
            window.Click(host.Game.Ui.ScreenRect(screen.Content.SelfAndDescendants().Single(o => o.Name == "Close").GetComponent<ButtonWidget>()!), framesAfter: 0);
            LabelsWhole(window.Font, host, screen, $"{w}x{h}, asking before closing");
            window.Click(host.Game.Ui.ScreenRect(screen.Content.SelfAndDescendants().Single(o => o.Name == "Resume").GetComponent<ButtonWidget>()!), framesAfter: 0);
        }
        banner.Destroy();
    });

    // The renderer's line spacing.
    private const float LineSpacing = 1.2f;

    /// <summary>
    /// Every visible text of the ad, laid out as the renderer lays it out with the game's font, fits
    /// its rectangle, and the rectangle lies inside the ad.
    /// </summary>
    private static void LabelsWhole(GameFont font, HeadlessHost host, Surface ad, string when)
    {
        // Hidden, inactive and empty texts take no room on screen and are left out. The check
        // below that some remain keeps the loop from passing with nothing measured.
        var texts = ad.Content.SelfAndDescendants().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<TextWidget>())
            .Where(t => t.Visible && t.Text.Length > 0).ToList();
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var rect = host.Game.Ui.ScreenRect(text);
            // Font sizes are in canvas units, so they are scaled to pixels, with a floor of one
            // pixel.
            var size = MathF.Max(1f, text.FontSize * host.Game.Ui.ScaleFactor);
            var lines = text.Wrap ? TextLayout.Wrap(text.Text, rect.Width, s => font.Measure(s, size)) : [.. text.Text.Split('\n')];
            // Line spacing counts between lines but not after the last one. Two lines at 20 px
            // need 2 * 20 * 1.2 - 4 = 44 px, which is 20 + 4 + 20.
            var height = lines.Count * size * LineSpacing - (size * LineSpacing - size);
            var widest = lines.Max(l => font.Measure(l, size));
            var where = $"{when}: \"{text.Text}\" ({ad.Name} {text.Owner.Name})";
            Assert.True(widest <= rect.Width + 0.5f && height <= rect.Height + 0.5f, $"{where} needs {widest:0} x {height:0} px in {rect.Width:0} x {rect.Height:0}");
            // Contains is strict, so a label flush with the ad's edge could fail by a rounding
            // error; the second test forgives half a pixel.
            Assert.True(ad.Rect.Contains(rect) || RectangleFClose(ad.Rect, rect), $"{where} at {rect} leaves the ad at {ad.Rect}");
        }
    }

    /// <summary>
    /// Each edge may stick out by up to half a pixel: with an outer right edge at 400, 400.3 passes
    /// and 400.6 does not.
    /// </summary>
    private static bool RectangleFClose(System.Drawing.RectangleF outer, System.Drawing.RectangleF inner) =>
        inner.Left >= outer.Left - 0.5f && inner.Top >= outer.Top - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Counts pixels whose three channels are all above 150, so white or light grey text counts and
    /// a saturated colour does not. The right and bottom edges are excluded, and an empty rectangle
    /// gives 0.
    /// </summary>
    private static int LightPixels(Screenshot shot, System.Drawing.RectangleF r)
    {
        var light = 0;
        for (var y = (int)r.Top; y < (int)r.Bottom; y++)
            for (var x = (int)r.Left; x < (int)r.Right; x++)
                if (shot[x, y].R > 150 && shot[x, y].G > 150 && shot[x, y].B > 150) light++;
        return light;
    }

    /// <summary>
    /// Single makes a missing or duplicated object name throw, so a renamed widget fails the test
    /// instead of being skipped.
    /// </summary>
    private static string Text(Surface screen, string name) =>
        screen.Content.SelfAndDescendants().Single(o => o.Name == name).GetComponent<TextWidget>()!.Text;

    /// <summary>
    /// Starts from the button's object and searches its children for the caption, where Text reads
    /// the component on the named object itself.
    /// </summary>
    private static string Label(Surface screen, string button) =>
        screen.Content.SelfAndDescendants().Single(o => o.Name == button).GetComponentInChildren<TextWidget>()!.Text;

    // With TRAZO_KEEP_SHOTS=DIR the window's picture is kept there for a person to look at.
    private static void Keep(Image image, string name)
    {
        // An unset or empty variable means nothing is kept.
        if (Environment.GetEnvironmentVariable("TRAZO_KEEP_SHOTS") is not { Length: > 0 } dir) return;
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        Assert.True(ExportImage(image, path), $"could not write {path}");
    }

    /// <summary>
    /// Turns each event of the ad into one line that starts with the given name, so two ads can
    /// share the queue. Failures are recorded too and show up with their reason in the list
    /// comparison.
    /// </summary>
    private void Watch(IAdmobFullScreenAd ad, string name)
    {
        ad.OnAdFullScreenContentOpened += () => _events.Enqueue($"{name} opened");
        ad.OnAdImpressionRecorded += () => _events.Enqueue($"{name} impression");
        ad.OnAdPaid += v => _events.Enqueue($"{name} paid {v.ValueMicros} {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => _events.Enqueue($"{name} closed");
        ad.OnAdFullScreenContentFailed += e => _events.Enqueue($"{name} failed {e}");
    }

    /// <summary>
    /// The creative's pixels on screen where no widget covers them (between the top bar and the
    /// bottom card): every probe in a flat patch of the picture shows that patch's colour, the
    /// picture drawn filling <paramref name="at"/> (the surface's rectangle unless given).
    /// </summary>
    internal static void ShowsPicture(Screenshot shot, Surface screen, System.Drawing.RectangleF? at = null)
    {
        // Probes are fractions of this rectangle and of the picture alike. In a 540 px wide
        // rectangle the fraction 0.5 is column 270 on screen and column 180 of the 360 px picture.
        var where = at ?? screen.Rect;
        var picture = screen.Picture!;
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        var pixels = picture.Pixels.ToArray();
        RColor At(int x, int y)
        {
            // Four bytes per pixel, row by row: pixel (10, 2) starts at (2 * 360 + 10) * 4 = 2920.
            var i = (y * picture.Width + x) * 4;
            return new RColor(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        var probed = new HashSet<(byte, byte, byte)>();
        // These ranges stay between the top bar and the bottom card. They also keep each probe
        // more than 3 pixels from the picture's border, so the neighbourhood below needs no bounds
        // check.
        for (var fy = 0.14f; fy < 0.58f; fy += 0.02f)
        {
            for (var fx = 0.05f; fx < 0.95f; fx += 0.05f)
            {
                var (sx, sy) = ((int)(where.X + fx * where.Width), (int)(where.Y + fy * where.Height));
                var (px, py) = ((int)(fx * picture.Width), (int)(fy * picture.Height));
                var expected = At(px, py);
                // Only probes whose 7 x 7 neighbourhood has exactly one colour are compared. Near
                // an edge in the picture, scaling blends colours and the screen pixel could match
                // neither side.
                var flat = true;
                for (var dy = -3; dy <= 3 && flat; dy++)
                    for (var dx = -3; dx <= 3 && flat; dx++)
                        flat = Screenshot.Near(At(px + dx, py + dy), expected, 0);
                if (!flat) continue;
                Assert.True(Screenshot.Near(shot[sx, sy], expected, 6), $"screen ({sx}, {sy}) is {shot[sx, sy]}, the picture there {expected}");
                probed.Add((expected.R, expected.G, expected.B));
            }
        }
        // A screen of one plain colour could match by chance, and a picture without flat patches
        // would compare nothing; two different colours rule out both.
        Assert.True(probed.Count >= 2, $"the probes saw only {probed.Count} colour(s) of the picture");
    }

    private static void SaveForReadme(TestWindow window, string name)
    {
        // Only the exact value 1 writes into the repository's docs folder; ordinary runs leave it
        // untouched.
        if (Environment.GetEnvironmentVariable("TRAZO_AD_SCREENSHOTS") != "1") return;
        var path = Path.Combine(LoopbackAdNetwork.RepoRoot(), "docs", "screenshots", name);
        window.Capture(image => Assert.True(ExportImage(image, path), $"could not write {path}"));
    }

    /// <summary>
    /// Clicks where the button is laid out now, then runs one frame, so callers can check the
    /// effect straight away.
    /// </summary>
    private static void ClickButton(TestWindow window, HeadlessHost host, Surface screen, string name)
    {
        var button = screen.Content.SelfAndDescendants().Single(o => o.Name == name).GetComponent<ButtonWidget>()!;
        window.Click(host.Game.Ui.ScreenRect(button), framesAfter: 1);
    }
}
