/*
 * Checks that surfaces are ordered by level first and by opening time within a level, and that
 * drawing, hit tests, taps and the back key all follow that order. The tests open surfaces on a
 * SurfaceStage, whose scene has a button and an input spy underneath, so input that leaks through
 * to the game is noticed. The remaining tests need no stage: they check how SurfacePicture crops
 * or shrinks a picture to fit a rectangle.
 */
using System.Drawing;
using System.Numerics;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Surfaces;

/// <summary>Banners stay below full-screen surfaces whenever they open, for drawing, presses and the back key alike.</summary>
public sealed class SurfaceStackingTests : IDisposable
{
    /// <summary>
    /// Sits on the bottom edge of the 540 x 960 stage, since 893 + 67 = 960. InStrip lies inside it
    /// and inside the full-screen rectangles too, so they all compete for that point.
    /// </summary>
    private static readonly RectangleF Strip = new(0, 893, 540, 67);
    private static readonly Vector2 InStrip = new(270, 920);

    /// <summary>
    /// xUnit creates the class anew for each test case, so no surfaces carry over from one to the
    /// next.
    /// </summary>
    private readonly SurfaceStage _stage = new();

    private Game Game => _stage.Game;

    [Fact]
    public void A_banner_opened_over_a_full_screen_ad_goes_under_it_and_is_back_on_top_of_the_game_when_the_ad_closes()
    {
        var journal = new List<string>();
        var (early, earlyButton, _) = OpenBanner("EarlyBanner", journal);
        // No level is given, and such a surface counts as full-screen.
        var ad = Game.Surfaces.Open("Interstitial", new RectangleF(0, 0, 540, 960));
        ad.Modal = true;
        var adFace = Game.CreateObject("Face", ad.Content).AddComponent<ButtonWidget>(b => b.Stretch());
        ad.Back = () =>
        {
            journal.Add("ad");
            return true;
        };
        // Re-shown on a scene load while the ad is up: it opens after the ad.
        var (late, lateButton, lateEvents) = OpenBanner("LateBanner", journal);
        // Starts at y = 60 but still covers InStrip. Opened after the ad at the same level, it
        // must win the hit tests there until it is closed.
        var page = Game.Surfaces.Open("Page", new RectangleF(0, 60, 540, 900), SurfaceLevel.FullScreen);
        _stage.Host.Step();

        // All runs from bottom to top: the late banner comes before the ad although it was opened
        // after it.
        Assert.Equal([early, late, ad, page], Game.Surfaces.All);
        var drawn = Game.Ui.DrawList();
        // A lower index is drawn earlier, and so lies underneath.
        Assert.True(drawn.IndexOf(lateButton) < drawn.IndexOf(adFace), "the late banner is drawn over the ad");
        Assert.Same(page, Game.Surfaces.TopAt(InStrip));
        Assert.Same(page, Game.Surfaces.TargetAt(InStrip));
        page.Close();

        _stage.Tap(InStrip);
        // The key press is handled in the following Step, so the journal is only read after that.
        _stage.Host.Back();
        _stage.Host.Step();

        Assert.Equal(1, adFace.Clicks);
        Assert.Equal((0, 0), (earlyButton.Clicks, lateButton.Clicks));
        Assert.Empty(lateEvents);
        Assert.Equal(["ad"], journal);
        // Neither the tap nor the back key may reach the game while the ad is up.
        Assert.Empty(_stage.Spy.Seen);

        ad.Close();
        _stage.Tap(InStrip);
        _stage.Host.Back();
        _stage.Host.Step();

        Assert.Equal(1, lateButton.Clicks);
        // Only the upper banner is asked: its Back returns true, so the early one adds nothing to
        // the journal.
        Assert.Equal(["ad", "LateBanner"], journal);
        var after = Game.Ui.DrawList();
        Assert.True(after.IndexOf(_stage.GameButton) < after.IndexOf(lateButton), "the banner is not above the game");
    }

    [Fact]
    public void Within_a_level_the_one_opened_later_is_on_top()
    {
        var (first, _, _) = OpenBanner("First", []);
        var fullFirst = Game.Surfaces.Open("FullFirst", new RectangleF(0, 0, 540, 960));
        var (second, _, _) = OpenBanner("Second", []);
        var fullSecond = Game.Surfaces.Open("FullSecond", new RectangleF(0, 0, 540, 960), SurfaceLevel.FullScreen);
        var (third, _, _) = OpenBanner("Third", []);

        // Opened as banner, full, banner, full, banner; the levels separate them, and each group
        // keeps its opening order.
        Assert.Equal([first, second, third, fullFirst, fullSecond], Game.Surfaces.All);
        Assert.Equal([SurfaceLevel.Banner, SurfaceLevel.Banner, SurfaceLevel.Banner, SurfaceLevel.FullScreen, SurfaceLevel.FullScreen],
            Game.Surfaces.All.Select(s => s.Level));

        fullFirst.Close();
        fullSecond.Close();
        Assert.Same(third, Game.Surfaces.TopAt(InStrip));
    }

    // A 360 x 640 creative (9:16) and a 640 x 100 banner (6.4:1) laid into window shapes.
    [Theory]
    [InlineData(PictureFit.Stretch, 360, 640, 960, 540, 0, 0, 360, 640, 0, 0, 960, 540)]
    [InlineData(PictureFit.Contain, 360, 640, 960, 540, 0, 0, 360, 640, 328.125f, 0, 303.75f, 540)]
    [InlineData(PictureFit.Contain, 360, 640, 1920, 1080, 0, 0, 360, 640, 656.25f, 0, 607.5f, 1080)]
    [InlineData(PictureFit.Contain, 360, 640, 1080, 2400, 0, 0, 360, 640, 0, 240, 1080, 1920)]
    [InlineData(PictureFit.Contain, 360, 640, 540, 960, 0, 0, 360, 640, 0, 0, 540, 960)]
    [InlineData(PictureFit.Cover, 360, 640, 960, 540, 0, 218.75f, 360, 202.5f, 0, 0, 960, 540)]
    [InlineData(PictureFit.Cover, 360, 640, 1080, 2400, 36, 0, 288, 640, 0, 0, 1080, 2400)]
    [InlineData(PictureFit.Cover, 640, 100, 320, 50, 0, 0, 640, 100, 0, 0, 320, 50)]
    [InlineData(PictureFit.Cover, 640, 100, 360, 50, 0, 5.5556f, 640, 88.8889f, 0, 0, 360, 50)]
    public void A_picture_keeps_its_shape_by_its_fit(PictureFit fit, int pw, int ph, float rw, float rh,
        float sx, float sy, float sw, float sh, float tx, float ty, float tw, float th)
    {
        // Contain takes the smaller scale: 360 x 640 in 960 x 540 gives 540 / 640 = 0.84375, so
        // the width is 303.75 and the left margin (960 - 303.75) / 2 = 328.125. Cover takes the
        // larger, 960 / 360 = 2.667, so only 540 / 2.667 = 202.5 rows show, starting at (640 -
        // 202.5) / 2 = 218.75.
        var picture = new SurfacePicture { Fit = fit };
        // Four bytes for each pixel.
        picture.Update(new byte[pw * ph * 4], pw, ph);

        // Source is in the picture's pixels, target in the units of the rectangle.
        var (source, target) = picture.Place(new RectangleF(0, 0, rw, rh));

        Near(new RectangleF(sx, sy, sw, sh), source);
        Near(new RectangleF(tx, ty, tw, th), target);
        // Stretch may distort, so only the other fits must keep the ratio.
        if (fit != PictureFit.Stretch)
            Assert.Equal(source.Width / source.Height, target.Width / target.Height, 3);
    }

    [Fact]
    public void A_contained_picture_is_placed_anew_in_a_resized_rectangle()
    {
        var picture = new SurfacePicture { Fit = PictureFit.Contain };
        picture.Update(new byte[360 * 640 * 4], 360, 640);

        // The shapes match here, so the picture fills the rectangle. The next call reuses the same
        // picture and must not depend on this one; its margin is added to the rectangle's own X of
        // 10.
        Near(new RectangleF(10, 20, 540, 960), picture.Place(new RectangleF(10, 20, 540, 960)).Target);
        Near(new RectangleF(10 + 328.125f, 20, 303.75f, 540), picture.Place(new RectangleF(10, 20, 960, 540)).Target);
    }

    /// <summary>
    /// The tolerance is needed because some expected values, such as 88.8889, are rounded.
    /// </summary>
    private static void Near(RectangleF expected, RectangleF actual) =>
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01 && Math.Abs(expected.Y - actual.Y) < 0.01
            && Math.Abs(expected.Width - actual.Width) < 0.01 && Math.Abs(expected.Height - actual.Height) < 0.01, $"expected {expected}, got {actual}");

    /// <summary>
    /// Every banner gets the same Strip, so only the stacking decides which one receives a tap. Its
    /// Back writes the banner's name to the caller's journal, which shows who was asked and in what
    /// order.
    /// </summary>
    private (Surface Surface, ButtonWidget Button, List<SurfacePointerEvent> Events) OpenBanner(string name, List<string> journal)
    {
        var surface = Game.Surfaces.Open(name, Strip, SurfaceLevel.Banner);
        var button = Game.CreateObject(name + "Button", surface.Content).AddComponent<ButtonWidget>(b => b.Stretch());
        var events = new List<SurfacePointerEvent>();
        surface.Pointer = events.Add;
        surface.Back = () =>
        {
            journal.Add(name);
            return true;
        };
        return (surface, button, events);
    }

    public void Dispose() => _stage.Dispose();
}
