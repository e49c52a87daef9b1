/*
 * Runs the desktop host as a separate process and judges it by its screenshot, log, exit code and
 * error output. RunDemo gives the demo scripted input, a frame count and a fixed time step, and
 * the tests compare the picture with the constants of DemoScene. The option and input file tests
 * start the host without a display and expect it to refuse. Files go to a folder unique to each
 * test, deleted afterwards.
 */
using System.Globalization;
using System.Text;
using Trazo.Desktop.Demo;
using RColor = Raylib_cs.Color;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// The real host in a real window under Xvfb: scripted input in, a screenshot out, pixels checked.
/// The window is 540 x 960, the reference size, so layout pixels are screen pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(XvfbDisplay xvfb) : IDisposable
{
    /// <summary>
    /// Lies in the empty band between the card and the button, so neither can be mistaken for the
    /// stroke.
    /// </summary>
    private const int StrokeY = 640;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trazo-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Engine channels run from 0 to 1 and Raylib's from 0 to 255; rounding keeps the result within
    /// half a step, where a bare cast would cut it down.
    /// </summary>
    private static RColor Rgb(Trazo.Engine.Widgets.Color c) => new((byte)Math.Round(c.R * 255), (byte)Math.Round(c.G * 255), (byte)Math.Round(c.B * 255), (byte)255);

    private static bool IsStroke(RColor c) => Screenshot.Near(c, Rgb(DemoScene.StrokeColor), 40);

    // Between the card and the button, where only the stars can be this warm (the card is too).
    private static bool IsStar(RColor c) => c.R > 235 && c.G is > 120 and < 225 && c.B < 90;

    /// <summary>
    /// The name separates the data folder and screenshot of each run, so two runs in one test share
    /// no files.
    /// </summary>
    private (DesktopResult Result, Screenshot Shot, string DataDir) RunDemo(string name, int frames, string input)
    {
        var run = DesktopProcess.Play(xvfb.Display, Path.Combine(_dir, name + "-data"), Path.Combine(_dir, "shots", name + ".png"), frames, 0.0166667f, input, "--demo");
        return (run.Result, run.Shot, run.DataDir);
    }

    [WindowFact]
    public void The_start_scene_shows_its_title_and_the_replayed_stroke_where_it_was_drawn()
    {
        // Each line is a frame number, an action and a position. The pointer goes down at x = 90
        // in frame 5, moves 30 pixels a frame from 120 in frame 6 to 450 in frame 17, and lifts in
        // frame 18, well before the run's 30 frames end.
        var script = new StringBuilder("# a straight stroke across the empty middle of the screen\n");
        script.AppendLine($"5 down 90 {StrokeY}");
        for (var i = 1; i <= 12; i++) script.AppendLine($"{5 + i} move {90 + i * 30} {StrokeY}");
        script.AppendLine($"18 up 450 {StrokeY}");

        var (_, shot, data) = RunDemo("stroke", 30, script.ToString());

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 50, "the window looks blank");
        Assert.True(Screenshot.Near(shot[5, 5], Rgb(RaylibRenderer.Background), 2));

        // The title: dark ink where it stands, none in the empty band below the card.
        static bool Dark(RColor c) => c.R + c.G + c.B < 300;
        var titleTop = (int)DemoScene.TitleTop.Y;
        Assert.True(shot.Count(40, titleTop, 500, titleTop + (int)DemoScene.TitleSize.Y, Dark) > 1500, "no title text");
        Assert.Equal(0, shot.Count(0, 560, 540, 740, Dark));

        // The stroke along its path, and nowhere else.
        for (var x = 90; x <= 450; x += 15) Assert.True(IsStroke(shot[x, StrokeY]), $"no stroke at {x},{StrokeY}: {shot[x, StrokeY]}");
        Assert.False(IsStroke(shot[270, StrokeY - 25]));
        Assert.False(IsStroke(shot[270, StrokeY + 25]));
        // Together with the next count this confines the stroke to rows 625..654, because Count
        // leaves out its end row.
        Assert.Equal(0, shot.Count(0, 0, 540, StrokeY - 15, IsStroke));
        Assert.Equal(0, shot.Count(0, StrokeY + 15, 540, 960, IsStroke));
        // Nothing was clicked in this run, so no star may appear.
        Assert.Equal(0, shot.Count(0, 540, 540, 766, IsStar));

        // The button in its resting face colour.
        Assert.True(Screenshot.Near(shot[130, 800], Rgb(DemoScene.ButtonFace), 3), $"button face {shot[130, 800]}");
        Assert.Contains("Scene loaded: Demo", File.ReadAllText(Path.Combine(data, "log.txt")));
    }

    [WindowFact]
    public void A_pressed_button_looks_pressed_its_click_bursts_stars_and_fixed_steps_repeat_exactly()
    {
        // Frames 5 and 8 make a full click, which bursts the stars. The press in frame 15 is never
        // released, so the button is still held when the run ends at 20 frames and the picture
        // shows both effects.
        const string script = "5 down 270 810\n8 up 270 810\n15 down 150 820\n";

        var (_, first, _) = RunDemo("button", 20, script);
        var (_, second, _) = RunDemo("button-again", 20, script);

        var pressed = Rgb(DemoScene.ButtonFace.Darker(0.8f));
        Assert.True(Screenshot.Near(first[130, 800], pressed, 3), $"pressed face {first[130, 800]}, expected {pressed}");
        Assert.True(first.Count(0, 540, 540, 766, IsStar) > 20, "no stars above the button");
        // Presses that land on the button must not draw on the canvas as well.
        Assert.Equal(0, first.Count(0, 0, 540, 960, IsStroke));
        // Pixel equality can be demanded because time advances by a fixed step and not by the
        // clock.
        Assert.True(first.SamePixels(second), "two runs with the same fixed step and input differ");
    }

    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--nope", "", "unknown option")]
    public void Bad_options_end_with_exit_code_2_and_say_why(string option, string value, string says)
    {
        // An empty value stands for an option given alone. No display is passed, so the refusal
        // must not depend on a window, and the test also runs where Xvfb is missing.
        var result = DesktopProcess.Run(null, value.Length == 0 ? [option] : [option, value]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(says, result.Stderr);
    }

    [Fact]
    public void A_bad_input_file_ends_with_exit_code_2_naming_the_line()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "bad.txt");
        // The first line is valid and the second has an unknown action, so the message must count
        // lines from 1 and name the second.
        File.WriteAllText(file, "1 down 10 10\n2 jump 3 4\n");

        var result = DesktopProcess.Run(null, "--input", file, "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("bad.txt:2:", result.Stderr);
    }

    public void Dispose()
    {
        // Runs refused for a bad option may leave no folder behind.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
