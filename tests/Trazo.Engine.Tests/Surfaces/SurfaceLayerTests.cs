/*
 * Checks how the engine's surfaces, rectangles laid over the scene, draw, lay out, take presses,
 * outlive a scene load and receive pictures. xUnit builds a new instance per test, so each test
 * gets its own booted SurfaceStage, whose scene holds one screen-filling button, and disposes it
 * afterwards. A test opens surfaces through Game.Surfaces, hangs widgets under their Content,
 * steps the headless host where a frame is needed, then reads the result back from Game.Ui.
 */
using System.Drawing;
using System.Numerics;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Surfaces;

public sealed class SurfaceLayerTests : IDisposable
{
    private readonly SurfaceStage _stage = new();

    private Game Game => _stage.Game;

    [Fact]
    public void Surfaces_draw_after_every_scene_widget_even_a_dialog_on_top_and_in_opening_order()
    {
        var dialog = Game.CreateObject("Dialog").AddComponent<ImageWidget>(i =>
        {
            i.Stretch();
            i.SortOrder = 1000;
        });
        var first = Game.Surfaces.Open("First", new RectangleF(0, 0, 540, 100));
        var firstImage = Game.CreateObject("Face", first.Content).AddComponent<ImageWidget>(i => i.Stretch());
        var (second, secondButton, _) = _stage.OpenWithButton("Second", new RectangleF(0, 50, 540, 100));
        _stage.Host.Step();

        var list = Game.Ui.DrawList();

        // The dialog's SortOrder of 1000 lifts it over the game button but not over a surface:
        // sort order is settled within the scene, and surfaces follow in the order they were
        // opened.
        Assert.Equal([_stage.GameButton, dialog, firstImage, secondButton], list);
        Assert.Equal([_stage.GameButton, dialog], Game.Ui.SceneDrawList());
        Assert.Equal([firstImage], Game.Ui.SurfaceDrawList(first));
        Assert.Equal([first, second], Game.Surfaces.All);
        // Where they overlap the later one is on top, for presses too.
        Assert.Same(second, Game.Surfaces.TopAt(new Vector2(10, 75)));
        // The point (10, 75) lies in both surfaces, as First spans y 0 to 100 and Second y 50 to
        // 150, so the answer depends on stacking alone.
        Assert.Same(secondButton, Game.Ui.ButtonAt(new Vector2(10, 75)));
    }

    [Fact]
    public void Content_lays_out_inside_the_surface_rectangle_in_reference_pixels_and_is_cut_to_it()
    {
        _stage.Host.SetScreenSize(1080, 1920);
        var surface = Game.Surfaces.Open("Banner", new RectangleF(100, 1700, 880, 200));
        var back = Game.CreateObject("Back", surface.Content).AddComponent<ImageWidget>(i => i.Stretch());
        var close = Game.CreateObject("Close", back.Owner).AddComponent<ButtonWidget>(b =>
            b.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(40, 40), new Vector2(1, 0)));
        var overhang = Game.CreateObject("Overhang", surface.Content).AddComponent<TextWidget>(t =>
            t.Place(new Vector2(0, 0), new Vector2(0, -50), new Vector2(100, 100), new Vector2(0, 0)));

        // The surface rectangle is in screen pixels and is not scaled, unlike the offsets and
        // sizes of the widgets inside it.
        Assert.Equal(new RectangleF(100, 1700, 880, 200), Game.Ui.ScreenRect(back));
        // Scale 2: 10 reference pixels in from the top-right corner, 80 screen pixels wide.
        Assert.Equal(new RectangleF(980 - 20 - 80, 1720, 80, 80), Game.Ui.ScreenRect(close));
        Assert.Equal(surface.Rect, Game.Ui.ClipRect(overhang));
        Assert.Null(Game.Ui.ClipRect(_stage.GameButton));

        // Moving the surface must lay its content out again: the right edge is now 1080, so the
        // button starts at 1080 - 20 - 80 = 980.
        surface.Rect = new RectangleF(0, 0, 1080, 200);
        Assert.Equal(new RectangleF(1080 - 20 - 80, 20, 80, 80), Game.Ui.ScreenRect(close));
    }

    [Fact]
    public void Content_survives_a_scene_load_and_the_layer_says_when_the_screen_changes_size()
    {
        var (surface, button, _) = _stage.OpenWithButton("Banner", new RectangleF(0, 860, 540, 100));
        var sizes = new List<Vector2>();
        Game.Surfaces.ScreenResized += sizes.Add;
        // Keep the old button before loading, because building the scene again overwrites
        // GameButton on the stage.
        var oldGameButton = _stage.GameButton;

        Game.Scenes.Load(SurfaceStage.SceneName);
        _stage.Host.Step();

        Assert.True(oldGameButton.IsDestroyed);
        Assert.False(button.IsDestroyed);
        Assert.Same(surface, Game.Surfaces.Find("Banner"));
        Assert.Equal([_stage.GameButton, button], Game.Ui.DrawList());
        _stage.Host.Click(button);
        Assert.Equal(1, button.Clicks);

        _stage.Host.SetScreenSize(1080, 1920);
        _stage.Host.RunFrames(2);
        // Two frames run after the resize, yet one event is expected: the layer reports the
        // change, not each frame at the new size.
        Assert.Equal([new Vector2(1080, 1920)], sizes);
    }

    [Fact]
    public void A_picture_updated_from_another_thread_through_the_main_thread_queue_shows_at_the_next_frame()
    {
        var surface = Game.Surfaces.Open("Page", new RectangleF(0, 0, 2, 1));
        var picture = new SurfacePicture();
        surface.Picture = picture;
        var onMain = Environment.CurrentManagedThreadId;
        var updatedOn = 0;

        var worker = new Thread(() =>
        {
            byte[] pixels = [255, 0, 0, 255, 0, 0, 255, 255];
            Game.MainThread.Post(() =>
            {
                updatedOn = Environment.CurrentManagedThreadId;
                picture.Update(pixels, 2, 1);
            });
        });
        worker.Start();
        // Joining proves the post has been made, so a version still at 0 shows that the action
        // waits in the queue until the main thread steps.
        worker.Join();
        Assert.NotEqual(onMain, worker.ManagedThreadId);
        Assert.Equal(0, picture.Version);

        _stage.Host.Step();

        Assert.Equal(1, picture.Version);
        Assert.Equal(onMain, updatedOn);
        Assert.Equal((2, 1), (picture.Width, picture.Height));
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 255], picture.Pixels.ToArray());
    }

    /// <summary>
    /// A 2 x 1 picture needs 2 * 1 * 4 = 8 bytes, so 7 and 9 miss by one either way. The last two
    /// cases have a byte count that agrees with the product (0 * 0 * 4 = 0 and -1 * -1 * 4 = 4), so
    /// only a check on the dimensions themselves can refuse them.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 1)]
    [InlineData(9, 2, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(4, -1, -1)]
    public void A_picture_refuses_pixels_that_do_not_match_its_size(int bytes, int width, int height)
    {
        var picture = new SurfacePicture();

        Assert.ThrowsAny<ArgumentException>(() => picture.Update(new byte[bytes], width, height));
        Assert.Equal(0, picture.Version);
    }

    public void Dispose() => _stage.Dispose();
}
