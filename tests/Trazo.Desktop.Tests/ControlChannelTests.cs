/*
 * Feeds a ControlChannel a whole command text through a loop that stands in for the host's, then
 * checks the answer lines and what the commands did. Drive asks BeforeFrame ahead of each frame
 * and counts the frames that ran. Commands are read only while the channel holds a frame, so a
 * "run N" lets frames pass until N, and the lines after it act there.
 */
using Trazo.Desktop.Host;
using Trazo.Engine.Input;

namespace Trazo.Desktop.Tests;

/// <summary>The test-only control of --control, driven as the host's frame loop drives it.</summary>
public class ControlChannelTests
{
    // The host's loop: before each frame the channel may hold it; the frame then runs.
    private static (List<string> Answers, long Frames, List<string> Shots, List<int> Paces) Drive(string commands, ScriptedInput script, long quitAt = long.MaxValue)
    {
        var answers = new StringWriter();
        var channel = new ControlChannel(new StringReader(commands), answers);
        var (shots, paces) = (new List<string>(), new List<int>());
        long frame = 0;
        // The shot callback returns null for success or the error text to answer with, so the PNG
        // rule tested here is this stub's own.
        while (frame < quitAt && channel.BeforeFrame(frame, script, path => path.EndsWith(".png", StringComparison.Ordinal) ? Add(shots, path) : "not a PNG", paces.Add))
            frame++;
        // Called however the loop ended; it adds a line only when a "run" was still waiting, as
        // with quitAt 40 under "run 100".
        channel.Ended(frame);
        // Trimming '\r' keeps the expected lines the same whatever newline the writer uses.
        return ([.. answers.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'))], frame, shots, paces);
    }

    private static string? Add(List<string> shots, string path)
    {
        shots.Add(path);
        return null;
    }

    [Fact]
    public void Runs_to_each_frame_asked_takes_input_for_frames_to_come_and_writes_shots_between()
    {
        var script = ScriptedInput.Parse("");
        var (answers, frames, shots, paces) = Drive("run 3\n5 down 10 20\nshot /tmp/a.png\nfps 0\nrun 8\n", script);

        Assert.Equal(["control: at 3", "control: ok", "control: ok", "control: ok", "control: at 8"], answers);
        // The end of the commands ends the game where it stands.
        Assert.Equal(8, frames);
        Assert.Equal(["/tmp/a.png"], shots);
        Assert.Equal([0], paces);
        // Sent while the channel held frame 3, the event waits in the script under frame 5.
        Assert.Equal([InputEvent.Down(10, 20)], script.EventsFor(5));
    }

    [Theory]
    [InlineData("run 2\n1 down 1 1\n", "control: error: frame 1 has run already (now 2)")]
    [InlineData("run 2\nrun 2\n", "control: error: run expects a frame after 2, not '2'")]
    [InlineData("run 2\n4 tap 1 1\n", "control: error: unknown event 'tap' (down, move, up, wheel, back)")]
    [InlineData("run 2\nshot /tmp/a.txt\n", "control: error: not a PNG")]
    [InlineData("run 2\nfps fast\n", "control: error: fps expects frames a second from 0 to 1000, not 'fast'")]
    [InlineData("run 2\nstep\n", "control: error: unknown command 'step' (FRAME EVENT, run FRAME, shot PATH, fps N, quit)")]
    public void A_bad_command_is_answered_with_its_error_and_the_game_waits_for_the_next(string commands, string error)
    {
        // The appended "run 4" shows that the refused command neither ended the game nor moved the
        // frame on from 2.
        var (answers, frames, _, _) = Drive(commands + "run 4\nquit\n", ScriptedInput.Parse(""));

        Assert.Equal(["control: at 2", error, "control: at 4"], answers);
        Assert.Equal(4, frames);
    }

    [Fact]
    public void A_game_that_quits_before_the_frame_asked_says_where_it_ended()
    {
        var (answers, frames, _, _) = Drive("run 100\n", ScriptedInput.Parse(""), quitAt: 40);

        Assert.Equal(["control: quit at 40"], answers);
        Assert.Equal(40, frames);
    }
}
