/*
 * Checks that a log message always ends up as one harmlessly printable line. The first tests call
 * SafeText.ForLine directly for its escapes, its length cap and its handling of surrogate pairs.
 * The later ones go through FileLog, which applies the same escaping to the file and the terminal
 * but filters only the terminal by level, and through MemoryLog, which stores the raw message and
 * passes it on to an inner log.
 */
using System.Diagnostics;
using Trazo.Engine.Logging;
using Trazo.Engine.Tests.Prefs;
using Trazo.Engine.Timing;

// Not "Logging": that name would hide Trazo.Engine.Logging from the other test folders.
namespace Trazo.Engine.Tests.Logs;

public sealed class SafeLogTests : IDisposable
{
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Escapes are four upper-case hex digits, except the short forms for CR, LF and tab.
    /// char.IsControl does not cover the bidirectional marks, and the joiner U+200D must stay
    /// although it is an invisible format character too, so neither a control test nor a whole
    /// Unicode category gives the right set.
    /// </summary>
    [Theory]
    [InlineData("plain text, ñ and ü", "plain text, ñ and ü")]
    [InlineData("\u001B[2J\u001B[31mred", "\\u001B[2J\\u001B[31mred")]
    [InlineData("line\r\nfake 2020-01-01 [Error] line", "line\\r\\nfake 2020-01-01 [Error] line")]
    [InlineData("bell\u0007 nul\u0000 del\u007F tab\t", "bell\\u0007 nul\\u0000 del\\u007F tab\\t")]
    [InlineData("C1 CSI \u009B31m NEL \u0085", "C1 CSI \\u009B31m NEL \\u0085")]
    // Bidirectional controls could make a line read in another order than it was written.
    [InlineData("file\u202Etxt.exe", "file\\u202Etxt.exe")]
    [InlineData("\u202A\u202B\u202C\u202D", "\\u202A\\u202B\\u202C\\u202D")]
    [InlineData("iso \u2066\u2067\u2068\u2069 marks \u200E\u200F\u061C", "iso \\u2066\\u2067\\u2068\\u2069 marks \\u200E\\u200F\\u061C")]
    [InlineData("Arabic \u0627\u0644 and a joiner \u200D stay", "Arabic \u0627\u0644 and a joiner \u200D stay")]
    public void Control_and_bidirectional_characters_are_written_as_escapes(string message, string expected)
    {
        Assert.Equal(expected, SafeText.ForLine(message));
    }

    // Built in code: the test runner would turn lone surrogates in inline data into U+FFFD.
    [Fact]
    public void Lone_surrogates_are_written_as_escapes_and_pairs_kept()
    {
        Assert.Equal("lone \\uD800 and \\uDC00, pair \uD83D\uDE00", SafeText.ForLine("lone \uD800 and \uDC00, pair \uD83D\uDE00"));
        // A high surrogate at the very end has no next char to look at, so the pair check must
        // stop at the end of the string.
        Assert.Equal("ends high \\uD83D", SafeText.ForLine("ends high \uD83D"));
        // The first low surrogate stands alone, and escaping it must not throw off the pairing of
        // the two chars after it.
        Assert.Equal("\\uDE00\uD83D\uDE00", SafeText.ForLine("\uDE00\uD83D\uDE00"));
    }

    [Fact]
    public void A_long_message_is_cut_with_its_length_noted_and_one_at_the_cap_is_kept_whole()
    {
        var atCap = new string('a', SafeText.MaxLength);
        // Same, not Equal: text that needs no change comes back as the same instance, without a
        // copy.
        Assert.Same(atCap, SafeText.ForLine(atCap));

        var cut = SafeText.ForLine(new string('b', 12345));
        Assert.Equal(new string('b', SafeText.MaxLength) + " ... (12345 characters)", cut);

        // Escapes count toward the cap, so a body of control bytes cannot grow the line sixfold.
        var escaped = SafeText.ForLine(new string('\u001B', 5000));
        Assert.EndsWith(" ... (5000 characters)", escaped);
        // The suffix noting 5000 takes 22 chars, so 40 leaves a little slack. The number in it
        // counts the chars of the input, not of the escaped text.
        Assert.InRange(escaped.Length, SafeText.MaxLength, SafeText.MaxLength + 40);

        // A pair is never split at the cut.
        var pairs = SafeText.ForLine(string.Concat(Enumerable.Repeat("\uD83D\uDE00", 3000)));
        // A half left alone by the cut would show up as an escape.
        Assert.DoesNotContain("\\u", pairs);
    }

    [Fact]
    public void An_exception_with_its_stack_trace_stays_whole_on_one_line()
    {
        Exception caught;
        try
        {
            Deep(12);
            // Ends the try block for the compiler, which otherwise rejects the use of caught below
            // as unassigned. Were Deep to return, this exception would pass the catch and fail the
            // test.
            throw new UnreachableException();
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }
        var text = caught.ToString();
        var line = SafeText.ForLine("Stopped on an error: " + text);

        Assert.DoesNotContain('\n', line);
        // The note added by a cut ends this way, so its absence shows that the whole trace fitted.
        Assert.DoesNotContain("characters)", line);
        Assert.Equal(text.Split('\n').Length, line.Split("\\n").Length);
    }

    [Fact]
    public void Log_txt_gets_every_level_escaped_and_the_terminal_warnings_and_errors_only()
    {
        var terminal = new StringWriter();
        var path = _dir.File("log.txt");
        using (var log = new FileLog(path, LogLevel.Warning, terminal, new ManualClock()))
        {
            ILog l = log;
            l.Debug("aaa trace");
            l.Info("Scene loaded");
            l.Warning("Sin configuración: Received an invalid status line: '\u001B]0;owned\u0007\rHTTP\u0000'");
            l.Error("stopped");
        }

        var file = File.ReadAllLines(path);
        // ReadAllLines also breaks at a lone CR, so the one in the warning would give a fifth line
        // if it were written raw.
        Assert.Equal(4, file.Length);
        Assert.Contains("[Debug] aaa trace", file[0]);
        Assert.Contains("[Info] Scene loaded", file[1]);
        Assert.EndsWith("[Warning] Sin configuración: Received an invalid status line: '\\u001B]0;owned\\u0007\\rHTTP\\u0000'", file[2]);
        Assert.All(file, l => Assert.DoesNotContain(l, char.IsControl));

        var shown = terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, shown.Length);
        // The terminal gets the very same line, timestamp and escapes included.
        Assert.Equal(file[2], shown[0]);
        Assert.Contains("[Error] stopped", shown[1]);
    }

    [Fact]
    public void Verbose_shows_every_level_on_the_terminal()
    {
        var terminal = new StringWriter();
        // With a null path the log has only its terminal.
        using (var log = new FileLog(null, LogLevel.Debug, terminal))
        {
            log.Write(LogLevel.Debug, "aaa trace");
            log.Write(LogLevel.Info, "Scene loaded");
        }
        Assert.Equal(2, terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Memory_log_keeps_the_raw_text_and_hands_it_on()
    {
        var terminal = new StringWriter();
        var memory = new MemoryLog(new FileLog(null, LogLevel.Debug, terminal));
        memory.Write(LogLevel.Warning, "a\u001Bb");

        // Tests that look at Entries see the message as it was passed; the escaping happens in the
        // FileLog behind.
        Assert.Equal("a\u001Bb", Assert.Single(memory.Entries).Message);
        Assert.EndsWith("a\\u001Bb" + Environment.NewLine, terminal.ToString());
    }

    private static void Deep(int n)
    {
        // The line break in the message puts a CR LF into the text ahead of those of the stack
        // trace.
        if (n == 0) throw new InvalidOperationException("deep\r\nsecond line");
        Deep(n - 1);
    }
}
