/*
 * Draws scenes of a headless host with the real renderer in the process's own window, then checks
 * pixels read back from the frame. Test bodies run inside InProcessWindow.Run because the GL
 * context belongs to that thread. Each test describes its scene in HeadlessOptions, lets
 * TestWindow boot it at the window's size, and samples points worked out from the widget
 * placements on a 540 x 960 screen. The other part of this partial class covers surfaces and
 * shares the colours, DrawFrame, Capture and the display fixture.
 */
using System.Numerics;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

using Trazo.Desktop.Backend;


namespace Trazo.Desktop.Tests.Window;

/// <summary>The renderer in this process, in a window on the fixture's display, drawing a picture it loads from a folder of ours.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class RendererTests(XvfbDisplay xvfb) : IDisposable
{
    /// <summary>
    /// Equals #DC1EC8, so a widget tinted with that hex value can be matched against it as well.
    /// </summary>
    private static readonly RColor Magenta = new(220, 30, 200, 255);
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder name is unique to one test and
    /// Dispose can delete the whole tree.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "trazo-assets-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_picture_keeps_its_aspect_in_its_rect_and_is_released_once_no_longer_drawn() => InProcessWindow.Run(() =>
    {
        Directory.CreateDirectory(Path.Combine(_assets, "levels"));
        // The source must not be square: at 2:1 in a square rectangle, a stretched picture would
        // cover the points sampled above and below it.
        var picture = GenImageColor(200, 100, Magenta);
        Assert.True(ExportImage(picture, Path.Combine(_assets, "levels", "wide.png")));
        UnloadImage(picture);
        using var host = new HeadlessHost(new HeadlessOptions
        {
            AssetsDir = _assets,
            Scenes =
            [
                ("Pictures", game =>
                {
                    game.CreateObject("Wide").AddComponent<ImageWidget>(i =>
                    {
                        i.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
                        i.Picture = new Picture("levels/wide.png");
                    });
                    game.CreateObject("Missing").AddComponent<ImageWidget>(i =>
                    {
                        // Anchored to the top centre, this widget stays clear of the wide picture,
                        // whose rectangle starts at y = 330.
                        i.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(80, 80));
                        i.Picture = new Picture("levels/none.png");
                        i.Color = Trazo.Engine.Widgets.Color.Hex("#1D3557");
                    });
                }),
            ],
        });

        using var window = TestWindow.Start(xvfb, host, "Pictures");
        var renderer = window.Renderer;

        // Nothing has been drawn before this, so the very first frame must already show the
        // picture.
        var shot = Capture(renderer);
        // 300 x 300 at the centre (270, 480): the 2:1 picture fills 300 x 150 of it.
        Assert.True(Screenshot.Near(shot[270, 480], Magenta, 4), $"{shot[270, 480]}");
        // The picture covers 120..420 x 405..555, so these two points lie just inside opposite
        // corners, and the next two lie 10 pixels above and below it. Presence is checked with a
        // tolerance of 4 and absence with 60, so a faint trace of magenta fails too.
        Assert.True(Screenshot.Near(shot[124, 410], Magenta, 4));
        Assert.True(Screenshot.Near(shot[416, 550], Magenta, 4));
        Assert.False(Screenshot.Near(shot[270, 395], Magenta, 60));
        Assert.False(Screenshot.Near(shot[270, 565], Magenta, 60));
        // A picture that is not there: its colour stands in, and the log says so once.
        Assert.True(Screenshot.Near(shot[270, 100], new RColor(0x1D, 0x35, 0x57, 255), 4), $"{shot[270, 100]}");
        Assert.Single(host.Log.Entries, e => e.Message.Contains("Picture not found: levels/none.png", StringComparison.Ordinal));
        Assert.Equal(1, renderer.LoadedPictures);

        host.Game.FindByName("Wide")!.SetActive(false);
        // Release is delayed: after 60 undrawn frames the picture must still be held, and after
        // 150 in all it must be gone. A change to the renderer's delay has to stay between those
        // two counts.
        window.Frames(count: 60);
        Assert.Equal(1, renderer.LoadedPictures);
        window.Frames(count: 90);
        Assert.Equal(0, renderer.LoadedPictures);
        Assert.False(Screenshot.Near(Capture(renderer)[270, 480], Magenta, 60));
    });

    [WindowFact]
    public void What_lies_outside_a_scroll_views_viewport_is_not_drawn() => InProcessWindow.Run(() =>
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Scenes =
            [
                ("Scroll", game =>
                {
                    var view = game.CreateObject("View");
                    var content = game.CreateObject("Content", view);
                    content.AddComponent<ImageWidget>(i =>
                    {
                        // The last argument hangs the content by its top centre, so by placement
                        // it covers 70..470 x 380..980 and spills out left, right and below.
                        i.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(400, 600), new Vector2(0.5f, 0));
                        i.Color = Trazo.Engine.Widgets.Color.Hex("#DC1EC8");
                    });
                    view.AddComponent<ScrollView>(v =>
                    {
                        v.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
                        v.Content = content;
                        v.ContentHeight = 600;
                    });
                }),
            ],
        });
        using var window = TestWindow.Start(xvfb, host, "Scroll");

        var shot = window.Capture();

        // The viewport spans 170..370 x 380..580; the content reaches well beyond it.
        Assert.True(Screenshot.Near(shot[270, 480], Magenta, 4), $"{shot[270, 480]}");
        Assert.True(Screenshot.Near(shot[175, 385], Magenta, 4));
        // The four counted regions surround the viewport but start 10 pixels away from it, which
        // leaves its edge out of the check.
        Assert.Equal(0, shot.Count(0, 0, 540, 370, c => Screenshot.Near(c, Magenta, 40)));
        Assert.Equal(0, shot.Count(0, 590, 540, 960, c => Screenshot.Near(c, Magenta, 40)));
        Assert.Equal(0, shot.Count(0, 0, 160, 960, c => Screenshot.Near(c, Magenta, 40)));
        Assert.Equal(0, shot.Count(380, 0, 540, 960, c => Screenshot.Near(c, Magenta, 40)));
    });

    [WindowFact]
    public void The_window_clipboard_keeps_text_with_Spanish_letters_intact() => InProcessWindow.Run(() =>
    {
        // No scene is needed here, but the clipboard belongs to the window, so one must be open.
        TestWindow.Open(xvfb);
        var clipboard = new RaylibClipboard();

        clipboard.SetText("¿Añadimos el trazo? ¡Sí!");

        Assert.Equal("¿Añadimos el trazo? ¡Sí!", clipboard.GetText());
    });

    private static void DrawFrame(RaylibRenderer renderer) => TestWindow.DrawFrame(renderer);

    /// <summary>
    /// Draws without stepping the host, so the game's state is the same before and after the
    /// capture.
    /// </summary>
    private static Screenshot Capture(RaylibRenderer renderer)
    {
        return Screenshot.OfFrame(renderer.Draw);
    }

    public void Dispose()
    {
        // Tests that write no picture never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_assets)) Directory.Delete(_assets, recursive: true);
    }
}
