/*
 * Checks the path from window pixels to the game: the camera's conversion, the pointer's state
 * from frame to frame, which widget takes a press, and layout in nested rectangles. Input queued
 * on the headless host takes effect at the next Step, so each check follows one. Several expected
 * numbers rest on the host's default screen of 540 x 960, where one layout unit is one pixel.
 */
using System.Numerics;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Core;

public class InputAndCameraTests
{
    /// <summary>
    /// The window's height spans 10 units, so 960 pixels give 96 per unit: x = (0 - 270) / 96 =
    /// -2.8125 and y = (480 - 960) / 96 = -5. At width 1080 the right edge is (1080 - 540) / 96 =
    /// 5.625.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(540, 960, 270, 0, 0, 5)]
    [InlineData(540, 960, 0, 960, -2.8125, -5)]
    [InlineData(1080, 960, 1080, 480, 5.625, 0)] // wider window: more world to the sides, same height
    public void Screen_to_world_is_ten_units_high_centred_and_y_up(int w, int h, float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(w, h);
        var world = host.Game.Camera.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(0f, world.Z);
        var back = host.Game.Camera.WorldToScreen(world);
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
    }

    [Fact]
    public void Pointer_press_and_release_show_for_one_frame_each_and_back_is_seen()
    {
        using var host = new HeadlessHost();
        var input = host.Game.Input;
        host.Press(new Vector2(10, 20));
        host.Step();
        Assert.True(input.PointerPressed && input.PointerHeld);
        host.Move(new Vector2(30, 40));
        host.Step();
        Assert.False(input.PointerPressed);
        Assert.Equal(new Vector2(30, 40), input.PointerPosition);
        host.Release(new Vector2(30, 40));
        host.Back();
        host.Step();
        Assert.True(input.PointerReleased && input.BackPressed);
        // Held ends in the same frame that shows the release, not one frame later.
        Assert.False(input.PointerHeld);
        host.Step();
        Assert.False(input.PointerReleased || input.BackPressed);
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_on_it_and_the_topmost_widget_takes_the_press()
    {
        using var host = new HeadlessHost();
        var clicks = 0;
        var obj = host.Game.CreateObject("button");
        var button = obj.AddComponent<ButtonWidget>(b => b.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80)));
        button.OnClick.Add(() => clicks++);
        host.Step();

        host.Click(button);
        Assert.Equal(1, clicks);

        // Pressed on it, released elsewhere: no click.
        host.Press(new Vector2(270, 480));
        // (270, 480) is the centre of the default screen, and so of the button.
        host.Step();
        Assert.True(button.IsPressed);
        host.Release(new Vector2(10, 10));
        host.Step();
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // A panel laid over it takes the press.
        host.Game.CreateObject("panel").AddComponent<ImageWidget>(i => i.Stretch());
        // The panel was created after the button and neither has a sort order set, so the later
        // one lies on top.
        host.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Screen_layout_scales_with_the_window_and_nests_in_the_parent_rectangle()
    {
        using var host = new HeadlessHost();
        var panel = host.Game.CreateObject("panel");
        panel.AddComponent<ImageWidget>(i => i.Place(new Vector2(0, 0), new Vector2(20, 40), new Vector2(200, 100)));
        var label = host.Game.CreateObject("label", panel);
        label.AddComponent<TextWidget>(t => t.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(50, 20)));

        var r = host.Game.Ui.ScreenRect(label.RequireComponent<TextWidget>());
        // With no pivot given, the label's corner matches its anchor, the panel's lower right: x =
        // 20 + 200 - 50 = 170, y = 40 + 100 - 20 = 120.
        Assert.Equal(new System.Drawing.RectangleF(170, 120, 50, 20), r);

        host.SetScreenSize(1080, 1920);
        r = host.Game.Ui.ScreenRect(label.RequireComponent<TextWidget>());
        // Twice the window in both directions doubles offsets and sizes alike.
        Assert.Equal(new System.Drawing.RectangleF(340, 240, 100, 40), r);
    }
}
