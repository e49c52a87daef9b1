using System.Collections.Concurrent;
using Trazo.Desktop.Sdks;
using Trazo.Desktop.Tests.Window;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Platform.Admob;
using static Raylib_cs.Raylib;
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
    private readonly ConcurrentQueue<string> _events = new();

    [WindowFact]
    public void An_interstitial_and_a_rewarded_ad_show_and_close_by_clicks_with_one_reward() => InProcessWindow.Run(() =>
    {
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
        Assert.True(window.Frames(() => Volatile.Read(ref interstitial) is not null));
        Watch(interstitial!, "inter");
        interstitial!.Show();
        window.Frames(count: 2);
        var screen = sdks.Admob.Sdk.Stage.Screens.Single();
        Assert.Equal("Admob.interstitial", screen.Name);
        Assert.Same(screen, host.Game.Surfaces.All.Single());
        ShowsPicture(window.Capture(), screen);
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
        rewarded!.Show(r => _events.Enqueue($"rewarded reward {r.Type} {r.Amount}"));
        window.Frames(count: 2);
        var second = sdks.Admob.Sdk.Stage.Screens.Single();
        ShowsPicture(window.Capture(), second);
        SaveForReadme(window, "ad-rewarded.png");
        window.Frames(count: 75);
        ClickButton(window, host, second, "Close");
        Assert.True(second.IsClosed);
        Assert.True(window.Frames(() => _events.Contains("rewarded closed")));
        window.Frames(count: 5);

        Assert.Equal(
        [
            "inter opened", "inter impression", "inter paid 1500 USD", "inter closed",
            "rewarded opened", "rewarded impression", "rewarded paid 1500 USD", "rewarded reward Reward 1", "rewarded closed",
        ], _events);
    });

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
        var where = at ?? screen.Rect;
        var picture = screen.Picture!;
        Assert.Equal((360, 640), (picture.Width, picture.Height));
        var pixels = picture.Pixels.ToArray();
        RColor At(int x, int y)
        {
            var i = (y * picture.Width + x) * 4;
            return new RColor(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        var probed = new HashSet<(byte, byte, byte)>();
        for (var fy = 0.14f; fy < 0.58f; fy += 0.02f)
        {
            for (var fx = 0.05f; fx < 0.95f; fx += 0.05f)
            {
                var (sx, sy) = ((int)(where.X + fx * where.Width), (int)(where.Y + fy * where.Height));
                var (px, py) = ((int)(fx * picture.Width), (int)(fy * picture.Height));
                var expected = At(px, py);
                var flat = true;
                for (var dy = -3; dy <= 3 && flat; dy++)
                    for (var dx = -3; dx <= 3 && flat; dx++)
                        flat = Screenshot.Near(At(px + dx, py + dy), expected, 0);
                if (!flat) continue;
                Assert.True(Screenshot.Near(shot[sx, sy], expected, 6), $"screen ({sx}, {sy}) is {shot[sx, sy]}, the picture there {expected}");
                probed.Add((expected.R, expected.G, expected.B));
            }
        }
        Assert.True(probed.Count >= 2, $"the probes saw only {probed.Count} colour(s) of the picture");
    }

    private static void SaveForReadme(TestWindow window, string name)
    {
        if (Environment.GetEnvironmentVariable("TRAZO_AD_SCREENSHOTS") != "1") return;
        var path = Path.Combine(LoopbackAdNetwork.RepoRoot(), "docs", "screenshots", name);
        window.Capture(image => Assert.True(ExportImage(image, path), $"could not write {path}"));
    }

    private static void ClickButton(TestWindow window, HeadlessHost host, Surface screen, string name)
    {
        var button = screen.Content.SelfAndDescendants().Single(o => o.Name == name).GetComponent<ButtonWidget>()!;
        window.Click(host.Game.Ui.ScreenRect(button), framesAfter: 1);
    }
}
