/*
 * Drives one long scenario in a real window: a surface with its own picture and button lies over a
 * dialog, and the test reads pixels, the renderer's counters and the buttons' click counts. The
 * steps share one window and depend on their order, since each counter check builds on the frames
 * drawn before it. Real pointer events go out through xdotool and come back through RunPolled,
 * which feeds them to the headless game. The whole body runs inside InProcessWindow.Run, because
 * the drawing context belongs to that thread.
 */
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Trazo.Desktop.Backend;
using Trazo.Engine.Input;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trazo.Desktop.Tests.Window;

public sealed partial class RendererTests
{
    private static readonly RColor Green = new(20, 200, 60, 255);
    private static readonly RColor Orange = new(240, 140, 20, 255);

    [WindowFact(NeedsPointerTool = true)]
    public void A_surface_draws_its_picture_and_button_above_a_dialog_and_a_real_click_reaches_only_its_button() => InProcessWindow.Run(() =>
    {
        ButtonWidget dialogButton = null!;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes =
            [
                ("Dialog", game =>
                {
                    var panel = game.CreateObject("Dialog");
                    panel.AddComponent<ImageWidget>(i =>
                    {
                        i.Stretch();
                        // The dialog gets a high sort order, yet the surface opened later, with
                        // none set, must still be drawn above it.
                        i.SortOrder = 100;
                        i.Color = Trazo.Engine.Widgets.Color.Hex("#1D3557");
                    });
                    dialogButton = game.CreateObject("Yes", panel).AddComponent<ButtonWidget>(b =>
                    {
                        b.Place(new Vector2(0, 0), new Vector2(260, 480), new Vector2(200, 120), Vector2.Zero);
                        // Square corners keep the point (440, 590), sampled near the button's
                        // lower right corner at (460, 600), in the plain face colour.
                        b.CornerRadius = 0;
                        b.Face = Trazo.Engine.Widgets.Color.Hex("#F1FAEE");
                    });
                }),
            ],
        });
        TestWindow.Boot(xvfb, host, "Dialog");
        var surface = host.Game.Surfaces.Open("Ad", new RectangleF(120, 380, 300, 200));
        var picture = new SurfacePicture();
        picture.Update(Quadrants(Green, Orange), 20, 20);
        surface.Picture = picture;
        var adButton = host.Game.CreateObject("Install", surface.Content).AddComponent<ButtonWidget>(b =>
        {
            // Anchor and pivot are both the lower right corner, so the button ends 10 pixels short
            // of the surface's (420, 580), at (410, 570), and starts 100 x 60 before that.
            b.Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 60), new Vector2(1, 1));
            b.CornerRadius = 0;
            b.Face = Trazo.Engine.Widgets.Color.Hex("#DC1EC8");
        });
        host.Step();
        // Declared after the host, so it is disposed first: the renderer and font go while the
        // game they draw still exists.
        using var window = new TestWindow(host);
        var renderer = window.Renderer;

        for (var i = 0; i < 3; i++) window.Draw();
        var shot = window.Capture();

        // The picture fills 120..420 x 380..580, its top-left quarter green; the ad's button sits at
        // 310..410 x 510..570, over the dialog's button (260..460 x 480..600), which shows round it.
        Assert.True(Screenshot.Near(shot[150, 400], Green, 6), $"{shot[150, 400]}");
        // The 20 x 20 picture is stretched to 300 x 200, 15 by 10 window pixels for each of its
        // own. This point lies 270 and 40 pixels in, which is picture pixel (18, 4), right of the
        // green quarter; the next one is pixel (2, 18), below it.
        Assert.True(Screenshot.Near(shot[390, 420], Orange, 6), $"{shot[390, 420]}");
        Assert.True(Screenshot.Near(shot[150, 560], Orange, 6), $"{shot[150, 560]}");
        Assert.True(Screenshot.Near(shot[360, 540], new RColor(0xDC, 0x1E, 0xC8, 255), 4), $"{shot[360, 540]}");
        Assert.True(Screenshot.Near(shot[440, 590], new RColor(0xF1, 0xFA, 0xEE, 255), 4), $"{shot[440, 590]}");
        Assert.True(Screenshot.Near(shot[50, 50], new RColor(0x1D, 0x35, 0x57, 255), 4), $"{shot[50, 50]}");
        // Four frames have been drawn from one Update, so an unchanged picture is not uploaded
        // again.
        Assert.Equal(1, renderer.SurfaceTextureUploads);

        // A still picture is kept whole only. New pictures over the still dialog: the first is drawn with
        // the dialog, which is then kept beneath, so the next is only the surface drawn again over it.
        var drawn = renderer.FramesDrawn;
        // Neither counter has moved yet: frames in which nothing changes don't cause the scene
        // beneath to be kept.
        Assert.Equal((0, 0L), (renderer.ScenePicturesTaken, renderer.FramesOverKeptScene));
        picture.Update(Quadrants(Green, Orange), 20, 20);
        window.Draw();
        Assert.Equal((drawn + 1, 0L, 1), (renderer.FramesDrawn, renderer.FramesOverKeptScene, renderer.ScenePicturesTaken));
        picture.Update(Quadrants(Orange, Green), 20, 20);
        shot = window.Capture();
        // Only the first of the two updates adds to FramesDrawn; the second shows up in
        // FramesOverKeptScene instead.
        drawn++;
        Assert.True(Screenshot.Near(shot[150, 400], Orange, 6), $"{shot[150, 400]}");
        Assert.True(Screenshot.Near(shot[50, 50], new RColor(0x1D, 0x35, 0x57, 255), 4), $"{shot[50, 50]}");
        Assert.True(Screenshot.Near(shot[440, 590], new RColor(0xF1, 0xFA, 0xEE, 255), 4), $"{shot[440, 590]}");
        // One upload for each Update call so far, the one before the first frame included.
        Assert.Equal(3, renderer.SurfaceTextureUploads);
        Assert.Equal((drawn, 1), (renderer.FramesDrawn, renderer.FramesOverKeptScene));

        // The dialog itself changes: drawn anew beneath the surface, nothing of the kept one left.
        dialogButton.Face = Trazo.Engine.Widgets.Color.Hex("#E63946");
        shot = window.Capture();
        Assert.True(Screenshot.Near(shot[440, 590], new RColor(0xE6, 0x39, 0x46, 255), 4), $"{shot[440, 590]}");
        Assert.True(Screenshot.Near(shot[150, 400], Orange, 6), $"{shot[150, 400]}");
        Assert.Equal((drawn + 1, 1), (renderer.FramesDrawn, renderer.FramesOverKeptScene));

        // A real press and release of the display's pointer on the ad's button, polled by the window.
        var input = new RaylibInput();
        // xdotool takes positions on the display, so the window's own position is added to the
        // point (360, 540), the middle of the ad's button.
        var at = GetWindowPosition();
        Pointer("mousemove", "--sync", Screen(at.X + 360), Screen(at.Y + 540));
        RunPolled(host, renderer, input, 3);
        Pointer("mousedown", "1");
        RunPolled(host, renderer, input, 3);
        // Checked between press and release, so that a lost press shows up here and not merely as
        // a missing click.
        Assert.True(adButton.IsPressed);
        Pointer("mouseup", "1");
        RunPolled(host, renderer, input, 3);

        Assert.Equal(1, adButton.Clicks);
        Assert.Equal(0, dialogButton.Clicks);

        surface.Close();
        // The closed surface's texture is released by the time the next frame has been drawn,
        // hence the draw before the count is read.
        window.Draw();
        Assert.Equal(0, renderer.SurfaceTextureCount);
    });

    /// <summary>
    /// xdotool needs whole numbers, written the same under every culture.
    /// </summary>
    private static string Screen(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each pass collects what the poll at the end of an earlier frame brought in, so input sent
    /// just before the call can't show in the first pass; more than one frame is needed.
    /// </summary>
    private static void RunPolled(HeadlessHost host, RaylibRenderer renderer, RaylibInput input, int frames)
    {
        var events = new List<InputEvent>();
        for (var i = 0; i < frames; i++)
        {
            events.Clear();
            input.Collect(events);
            foreach (var e in events) host.Queue(e);
            host.Step();
            // Drawing ends the frame, which polls the window's events.
            DrawFrame(renderer);
        }
    }

    private void Pointer(params string[] args) => RealInput.Xdotool(xvfb, args);

    /// <summary>A 20 x 20 RGBA picture: its top-left quarter one colour, the rest another.</summary>
    private static byte[] Quadrants(RColor topLeft, RColor rest)
    {
        var pixels = new byte[20 * 20 * 4];
        for (var y = 0; y < 20; y++)
            for (var x = 0; x < 20; x++)
            {
                var c = x < 10 && y < 10 ? topLeft : rest;
                // Rows are packed without padding, 80 bytes each: pixel (3, 2) starts at (2 * 20 +
                // 3) * 4 = 172.
                var i = (y * 20 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        return pixels;
    }
}
