using System.Collections.Concurrent;
using System.Globalization;

namespace Trazo.Desktop.Host;

/// <summary>
/// The test-only control of <c>--control</c>: window tests start the game once and drive it step by
/// step instead of starting it again for every checkpoint. Commands come one per line on standard
/// input, and the game stands still (neither stepping nor drawing) until one asks it to run on:
/// <list type="bullet">
/// <item><c>FRAME down|move|up X Y</c>, <c>FRAME wheel X Y NOTCHES</c>, <c>FRAME back</c>: an input
/// line as <c>--input</c> takes them, for a frame still to come;</item>
/// <item><c>run FRAME</c>: run until FRAME frames have run;</item>
/// <item><c>shot PATH</c>: write a PNG of the window as it is now;</item>
/// <item><c>fps N</c>: pace the frames to N a second from now on, 0 for as fast as they go (a run
/// whose input and waits all count frames, with nothing outside to wait for in real time);</item>
/// <item><c>quit</c>, or the end of the input: leave as after <c>--frames</c>.</item>
/// </list>
/// Every command is answered with one line on standard output starting "control: ": "at FRAME",
/// "quit at FRAME" (the game ended first), "ok", or "error: " and the reason.
/// </summary>
public sealed class ControlChannel
{
    public const string Prefix = "control: ";

    private readonly BlockingCollection<string?> _commands = [];
    private readonly TextWriter _answers;
    private long _runTo;
    private bool _running;

    public ControlChannel(TextReader commands, TextWriter answers)
    {
        _answers = answers;
        var reader = new Thread(() =>
        {
            while (commands.ReadLine() is { } line) _commands.Add(line);
            _commands.Add(null);
        })
        { IsBackground = true, Name = "control channel" };
        reader.Start();
    }

    /// <summary>
    /// Before frame <paramref name="frame"/> + 1: once the frames asked for have run, says so and takes
    /// commands until one asks for more. False: the game is to quit.
    /// </summary>
    public bool BeforeFrame(long frame, ScriptedInput script, Func<string, string?> shot, Action<int> pace)
    {
        if (frame < _runTo) return true;
        if (_running)
        {
            _running = false;
            Answer(Invariant($"at {frame}"));
        }
        while (_commands.Take()?.Trim() is { } line && line != "quit")
        {
            if (line.Length == 0) continue;
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var (verb, rest) = space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
            if (verb == "run")
            {
                if (long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var to) && to > frame)
                {
                    (_runTo, _running) = (to, true);
                    return true;
                }
                Answer(Invariant($"error: run expects a frame after {frame}, not '{rest}'"));
            }
            else if (verb == "fps")
            {
                var ok = int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps <= 1000;
                if (ok) pace(fps);
                Answer(ok ? "ok" : $"error: fps expects frames a second from 0 to 1000, not '{rest}'");
            }
            else if (verb == "shot")
                Answer(rest.Length == 0 ? "error: shot expects a path" : shot(rest) is { } error ? "error: " + error : "ok");
            else if (char.IsAsciiDigit(verb[0]))
            {
                var error = long.TryParse(verb, NumberStyles.None, CultureInfo.InvariantCulture, out var at) && at <= frame
                    ? Invariant($"frame {at} has run already (now {frame})")
                    : script.TryAdd(line);
                Answer(error is null ? "ok" : "error: " + error);
            }
            else Answer($"error: unknown command '{verb}' (FRAME EVENT, run FRAME, shot PATH, fps N, quit)");
        }
        return false;
    }

    /// <summary>The loop has ended: a run still asked for learns that the game quit first.</summary>
    public void Ended(long frame)
    {
        if (!_running) return;
        _running = false;
        Answer(Invariant($"quit at {frame}"));
    }

    private void Answer(string text)
    {
        _answers.WriteLine(Prefix + text);
        _answers.Flush();
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
