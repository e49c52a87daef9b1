using System.Drawing;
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
/// The app-open test ad's 9:16 picture in the real window, resized from outside while the ad is up:
/// whole and unstretched at every shape, on the ad's backdrop where the window is wider.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdPictureWindowTests(XvfbDisplay xvfb)
{
    private static readonly RColor Backdrop = new(0x1D, 0x25, 0x2D, 255);

    [WindowFact(NeedsPointerTool = true)]
    public void The_app_open_picture_keeps_its_shape_at_960x540_and_after_resizes_during_the_ad() => InProcessWindow.Run(() =>
    {
        using var network = new LoopbackAdNetwork { Fill = _ => LoopbackAdNetwork.Answer(closeDelay: 0, countdown: 0, picture: "kettle-quest-full") };
        using var host = new HeadlessHost(new HeadlessOptions { Scenes = [("Blank", _ => { })] });
        TestWindow.Boot(xvfb, host, "Blank");
        using var sdks = AdSdks.Create(host.Game, network.BaseUrl);
        using var window = new TestWindow(host);
        var real = new RealInput(xvfb, host, window.Draw);
        try
        {
            real.Resize(960, 540);
            IAdmobAppOpenAd? ad = null;
            ((IAdmobSdk)sdks.Admob).LoadAppOpen("unit-a", AdmobOrientation.Landscape, new AdmobAdRequest(), (a, _) => ad = a);
            Assert.True(real.Frames(() => Volatile.Read(ref ad) is not null), "no app-open ad loaded");
            ad!.Show();
            real.Frames(count: 3);
            var screen = sdks.Admob.Sdk.Stage.Screens.Single();
            Assert.Equal("Admob.app_open", screen.Name);
            Contained(window.Capture(), screen, "960x540");

            foreach (var (w, h) in new[] { (1920, 1080), (540, 960), (1080, 720) })
            {
                real.Resize(w, h);
                Contained(window.Capture(), screen, $"resized to {w}x{h}");
            }

            var go = screen.Content.SelfAndDescendants().Single(o => o.Name == "Continue").GetComponent<ButtonWidget>()!;
            real.Click(host.Game.Ui.ScreenRect(go));
            Assert.True(screen.IsClosed, "Continue did not close the app-open ad");
        }
        finally
        {
            SetWindowSize(540, 960);
            real.Frames(count: 3);
        }
    });

    /// <summary>
    /// The picture fills the window's height (or width) with its own shape, centred: its pixels are
    /// where a 9:16 picture of that size puts them, and the backdrop shows beside it.
    /// </summary>
    private static void Contained(Screenshot shot, Surface screen, string when)
    {
        var (w, h) = (shot.Width, shot.Height);
        Assert.Equal(new RectangleF(0, 0, w, h), screen.Rect);
        var scale = Math.Min(w / 360f, h / 640f);
        var at = new RectangleF((w - 360 * scale) / 2, (h - 640 * scale) / 2, 360 * scale, 640 * scale);
        AdSdkWindowTests.ShowsPicture(shot, screen, at);
        if (at.X < 8) return;
        // Beside the picture, between the top bar and the bottom card, only the backdrop.
        var (y0, y1) = ((int)(h * 0.14f), (int)(h * 0.58f));
        var side = (int)at.X - 4;
        var backdrop = shot.Count(0, y0, side, y1, c => Screenshot.Near(c, Backdrop, 6)) + shot.Count(w - side, y0, w, y1, c => Screenshot.Near(c, Backdrop, 6));
        Assert.True(backdrop == 2 * side * (y1 - y0), $"{when}: the picture spreads past {at}: {backdrop} of {2 * side * (y1 - y0)} pixels beside it are the backdrop");
    }
}
