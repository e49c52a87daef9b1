using System.Globalization;
using System.Text.RegularExpressions;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The game's reading of its configuration answer, for the values the console writes: an integer is a
/// decimal number (digits, an optional sign, fraction and exponent) cut toward zero, and anything else is 0;
/// a placement's number is the last "-"-separated piece of its id; a resolution loses "px" and blanks and
/// splits at "x". The editor refuses every value the game would read as 0 or could not place.
/// </summary>
internal static partial class GameReading
{
    /// <summary>The network keys the game's adapters answer to (matched ignoring case).</summary>
    public static readonly string[] NetworkKeys = ["Admob", "Unity", "Nuestra"];

    /// <summary>The integer the game reads from this text: cut toward zero, 0 for anything not a decimal number.</summary>
    public static long Integer(string text)
    {
        if (!DecimalNumber().IsMatch(text) || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
        {
            return 0;
        }

        return (long)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
    }

    /// <summary>Seconds above 0, written as a whole number; else the problem, naming the field.</summary>
    public static int? Seconds(string field, string text, List<FieldProblem> problems)
    {
        var read = Integer(text);
        if (read <= 0)
        {
            problems.Add(new FieldProblem(field, $"the game reads \"{text}\" as {read}; give a whole number of seconds above 0"));
            return null;
        }

        if (text.Trim() != read.ToString(CultureInfo.InvariantCulture))
        {
            problems.Add(new FieldProblem(field, $"give whole seconds: the game would read \"{text}\" as {read}"));
            return null;
        }

        return (int)read;
    }

    /// <summary>The comma-separated pieces of a list field, trimmed; none for an empty text.</summary>
    public static List<string> Pieces(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries) is [""] ? [] : [.. text.Split(',', StringSplitOptions.TrimEntries)];

    /// <summary>The 1-based number the game takes from the id's last "-"-separated piece (0 when it does not read).</summary>
    public static long PlacementNumber(string id) => Integer(id.Split('-')[^1]);

    /// <summary>Width and height as the game reads them, or null when it could not.</summary>
    public static (int Width, int Height)? Resolution(string text)
    {
        var pieces = text.Replace("px", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Split('x');
        return pieces.Length >= 2
               && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
               && int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            ? (w, h)
            : null;
    }

    [GeneratedRegex(@"^\s*[+-]?(\d+(\.\d*)?|\.\d+)([eE][+-]?\d+)?\s*$", RegexOptions.CultureInvariant)]
    private static partial Regex DecimalNumber();
}
