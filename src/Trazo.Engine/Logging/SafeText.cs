using System.Globalization;
using System.Text;

namespace Trazo.Engine.Logging;

/// <summary>
/// Makes a message fit for one line of a log file or a terminal. Messages carry text from outside
/// (response bodies, error texts, page messages): a control character could move the cursor, rewrite
/// the screen or start a line that looks like the log's own, so every one is written as an escape.
/// So is every bidirectional control (embeddings, overrides, isolates, directional marks): one could
/// make a line read in another order than it was written.
/// </summary>
public static class SafeText
{
    /// <summary>Longer messages are cut here; an exception with its stack trace fits well inside.</summary>
    public const int MaxLength = 4000;

    public static string ForLine(string message, int maxLength = MaxLength)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length <= maxLength && !NeedsEscape(message)) return message;

        var text = new StringBuilder(Math.Min(message.Length, maxLength) + 32);
        for (var i = 0; i < message.Length; i++)
        {
            if (text.Length >= maxLength)
            {
                text.Append(" ... (").Append(message.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
                break;
            }
            var c = message[i];
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                text.Append(c).Append(message[++i]);
                continue;
            }
            switch (c)
            {
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || IsBidiControl(c))
                        text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else
                        text.Append(c);
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>U+202A-202E, U+2066-2069, U+200E/200F and U+061C.</summary>
    public static bool IsBidiControl(char c) => c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') or '\u200E' or '\u200F' or '\u061C';

    private static bool NeedsEscape(string message)
    {
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (char.IsControl(c) || IsBidiControl(c)) return true;
            if (char.IsHighSurrogate(c) && i + 1 < message.Length && char.IsLowSurrogate(message[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }
}
