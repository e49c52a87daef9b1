using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>Breaks text into lines that fit a width, at spaces; explicit newlines always break.</summary>
public static class TextLayout
{
    /// <param name="measure">Width of a piece of text at the size being drawn.</param>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                lines.Add("");
                continue;
            }
            var current = words[0];
            for (var i = 1; i < words.Length; i++)
            {
                var candidate = current + " " + words[i];
                if (measure(candidate) <= maxWidth)
                {
                    current = candidate;
                }
                else
                {
                    // A word wider than the line stays whole on a line of its own.
                    lines.Add(current);
                    current = words[i];
                }
            }
            lines.Add(current);
        }
        return lines;
    }
}
