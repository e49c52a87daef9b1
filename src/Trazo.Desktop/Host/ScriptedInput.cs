using System.Globalization;
using Trazo.Engine.Input;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>
/// Input replayed from a file: one event per line, <c>FRAME down X Y</c>, <c>FRAME move X Y</c>,
/// <c>FRAME up X Y</c> or <c>FRAME back</c>, in screen pixels. Frames count from 1 (the first frame
/// the game runs). Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptedInput
{
    /// <summary>
    /// Holds just the frames that have events, each with a list of at least one; frames may come in
    /// any order in the file.
    /// </summary>
    private readonly Dictionary<long, List<InputEvent>> _byFrame;

    private ScriptedInput(Dictionary<long, List<InputEvent>> byFrame) => _byFrame = byFrame;

    /// <summary>
    /// Counts the events of the whole script, not the frames that have them.
    /// </summary>
    public int Count => _byFrame.Values.Sum(l => l.Count);

    /// <summary>The events of one frame, in file order.</summary>
    public IReadOnlyList<InputEvent> EventsFor(long frame) => _byFrame.TryGetValue(frame, out var list) ? list : [];

    /// <summary>
    /// Turns a failed read into HostOptionsException, so that a missing file is reported in the
    /// same way as a bad option.
    /// </summary>
    public static ScriptedInput Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostOptionsException($"--input: cannot read '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    /// <exception cref="HostOptionsException">Naming the first bad line.</exception>
    public static ScriptedInput Parse(string text, string sourceName = "input")
    {
        var script = new ScriptedInput([]);
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (script.TryAdd(line) is { } error) throw new HostOptionsException($"{sourceName}:{n + 1}: {error}: '{line}'");
        }
        return script;
    }

    /// <summary>Adds one event line to the script; returns what is wrong with it, or null once added.</summary>
    public string? TryAdd(string line)
    {
        line = line.Trim();
        if (line.Length == 0) return "expected a frame number from 1";
        var e = ParseLine(line, out var frame, out var error);
        if (error is not null) return error;
        if (!_byFrame.TryGetValue(frame, out var list)) _byFrame[frame] = list = [];
        list.Add(e);
        return null;
    }

    /// <summary>
    /// A null error means success. On an error the returned event means nothing, so the caller has
    /// to look at error first. "12 down 100 200" gives frame 12 and a press at x 100, y 200.
    /// </summary>
    private static InputEvent ParseLine(string line, out long frame, out string? error)
    {
        error = null;
        frame = 0;
        // A null separator splits on any white space, so tabs and runs of spaces work as well.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
        {
            error = "expected a frame number from 1";
            return default;
        }
        if (parts.Length < 2)
        {
            error = "expected an event after the frame (down, move, up, wheel, back)";
            return default;
        }
        var kind = parts[1].ToLowerInvariant();
        if (kind == "back")
        {
            if (parts.Length != 2) error = "back takes no coordinates";
            return InputEvent.BackKey();
        }
        if (kind == "wheel")
        {
            // Notches as the window reports them: positive is the wheel turned up.
            if (parts.Length != 5 || !Coordinate(parts[2], out var wx) || !Coordinate(parts[3], out var wy) || !Coordinate(parts[4], out var notches))
            {
                error = "wheel expects two coordinates in pixels and the notches (positive: turned up)";
                return default;
            }
            return InputEvent.Wheel(wx, wy, notches);
        }
        // From here on only these three kinds are left, which is why the last arm of the switch
        // below can stand for "up".
        if (kind is not ("down" or "move" or "up"))
        {
            error = $"unknown event '{parts[1]}' (down, move, up, wheel, back)";
            return default;
        }
        if (parts.Length != 4 || !Coordinate(parts[2], out var x) || !Coordinate(parts[3], out var y))
        {
            error = $"{kind} expects two coordinates in pixels";
            return default;
        }
        return kind switch
        {
            "down" => InputEvent.Down(x, y),
            "move" => InputEvent.Move(x, y),
            _ => InputEvent.Up(x, y),
        };
    }

    /// <summary>
    /// Fractions and negative values pass, and nothing compares them with the window's size; NaN
    /// and infinity do not.
    /// </summary>
    private static bool Coordinate(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
