/*
 * Parses small input scripts and checks both sides of the format: the events handed out for each
 * frame, and the error raised for a bad line or a missing file.
 */
using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine.Input;



namespace Trazo.Desktop.Tests;

public class ScriptedInputTests
{
    [Fact]
    public void Events_are_grouped_by_frame_in_file_order_skipping_blanks_and_comments()
    {
        // The raw string drops the shared indentation, so only the "5 up" line keeps leading
        // spaces.
        var script = ScriptedInput.Parse("""
            # a stroke, then back
            3 down 10 20

            3 move 11.5 21
            4 MOVE 30 40
              5 up 30 40
            9 back
            """);

        Assert.Equal([InputEvent.Down(10, 20), InputEvent.Move(11.5f, 21)], script.EventsFor(3));
        Assert.Equal([InputEvent.Move(30, 40)], script.EventsFor(4));
        Assert.Equal([InputEvent.Up(30, 40)], script.EventsFor(5));
        Assert.Equal([InputEvent.BackKey()], script.EventsFor(9));
        Assert.Empty(script.EventsFor(6));
        // Counts events, not frames: frame 3 holds two of the five.
        Assert.Equal(5, script.Count);
    }

    /// <summary>
    /// Frame 0 is refused, and so are a decimal comma and Infinity, although Infinity parses as a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("x down 1 2", "frame")]
    [InlineData("0 down 1 2", "frame")]
    [InlineData("4", "event")]
    [InlineData("4 tap 1 2", "unknown event 'tap'")]
    [InlineData("4 down 1", "two coordinates")]
    [InlineData("4 move 1 2 3", "two coordinates")]
    [InlineData("4 up 1,5 2", "two coordinates")]
    [InlineData("4 down Infinity 2", "two coordinates")]
    [InlineData("4 back 1 2", "no coordinates")]
    public void A_bad_line_is_an_error_naming_its_line(string bad, string says)
    {
        // The bad text is the third line, so the expected "3" shows that comment lines count in
        // the numbering.
        var e = Assert.Throws<HostOptionsException>(() => ScriptedInput.Parse($"# fine\n1 down 5 5\n{bad}\n", "stroke.txt"));

        Assert.StartsWith("stroke.txt:3:", e.Message);
        Assert.Contains(says, e.Message);
        Assert.Contains(bad, e.Message);
    }

    [Fact]
    public void A_missing_file_is_a_clear_error()
    {
        var e = Assert.Throws<HostOptionsException>(() => ScriptedInput.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.txt")));

        Assert.Contains("--input", e.Message);
    }
}
