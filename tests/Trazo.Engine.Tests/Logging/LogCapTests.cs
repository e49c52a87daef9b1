/*
 * Checks that FileLog holds log.txt and its one rotated copy, log.txt.1, within a byte cap without
 * losing or splitting lines. Each test writes through a log in its own temporary folder and closes
 * it before reading the files back. The cap of 4096 bytes is small enough that a few dozen lines
 * force a rotation, and TextWriter.Null swallows the terminal output.
 */
using System.Text;
using Trazo.Engine.Logging;
using Trazo.Engine.Tests.Prefs;
using Trazo.Engine.Timing;

namespace Trazo.Engine.Tests.Logs;

public sealed class LogCapTests : IDisposable
{
    private const long Cap = 4096;
    private readonly TempDataDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogTxt => _dir.File("log.txt");

    [Fact]
    public void A_flood_of_lines_keeps_log_txt_and_one_rotated_copy_under_the_cap_with_the_newest_lines()
    {
        using (var log = new FileLog(LogTxt, LogLevel.Error, TextWriter.Null, new ManualClock(), Cap))
        {
            for (var i = 0; i < 2000; i++) log.Write(LogLevel.Debug, $"message {i} " + new string('x', 60));
        }

        Assert.Equal(["log.txt", "log.txt.1"], _dir.Names());
        Assert.InRange(new FileInfo(LogTxt).Length, 1, Cap);
        // A line is well under 200 bytes, so a copy ending further below the cap than that was
        // rotated too early.
        Assert.InRange(new FileInfo(LogTxt + ".1").Length, Cap - 200, Cap);
        var current = File.ReadAllLines(LogTxt);
        var older = File.ReadAllLines(LogTxt + ".1");
        Assert.EndsWith("message 1999 " + new string('x', 60), current[^1]);
        // No line is lost or split across the two files at the turn.
        Assert.Equal(Number(older[^1]) + 1, Number(current[0]));
        Assert.All(older.Concat(current), l => Assert.Matches(@"\[Debug\] message \d+ x{60}$", l));
    }

    [Fact]
    public void A_game_started_over_a_full_log_rotates_it_on_its_first_line_and_keeps_what_it_had()
    {
        // 4087 of 4096 bytes are taken, and the 9 left cannot hold even "[Info] started".
        File.WriteAllText(LogTxt, new string('o', (int)Cap - 10) + "\n");
        File.WriteAllText(LogTxt + ".1", "the oldest copy\n");

        using (var log = new FileLog(LogTxt, LogLevel.Error, TextWriter.Null, new ManualClock(), Cap))
        {
            log.Write(LogLevel.Info, "started");
        }

        Assert.StartsWith(new string('o', 100), File.ReadAllText(LogTxt + ".1"));
        Assert.Single(File.ReadAllLines(LogTxt), l => l.EndsWith("[Info] started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_counts_in_bytes_so_text_of_many_byte_characters_stays_under_the_cap_too()
    {
        using (var log = new FileLog(LogTxt, LogLevel.Error, TextWriter.Null, new ManualClock(), Cap))
        {
            // 102 chars become 204 bytes in UTF-8, so a count of chars would overrun the cap.
            for (var i = 0; i < 300; i++) log.Write(LogLevel.Debug, new string('ñ', 100) + "\uD83D\uDE00");
        }

        Assert.InRange(new FileInfo(LogTxt).Length, 1, Cap);
        Assert.InRange(new FileInfo(LogTxt + ".1").Length, 1, Cap);
        // ReadAllText drops a byte order mark, so one in the file would make these differ by
        // three.
        Assert.Equal(Encoding.UTF8.GetByteCount(File.ReadAllText(LogTxt)), new FileInfo(LogTxt).Length);
    }

    /// <summary>
    /// The parts are timestamp, [Debug], message and number, so index 3 relies on a timestamp
    /// without spaces.
    /// </summary>
    private static int Number(string line) => int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
}
