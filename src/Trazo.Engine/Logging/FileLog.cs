/*
 * Stamps each message with UTC time and level, then writes it to the log file and, if asked, to
 * standard error. One lock covers both writes and the disposal, so lines from several threads come
 * out whole and in the same order in both places. A null path or a file that cannot be opened
 * leaves only the echo.
 */
using Trazo.Engine.Timing;

namespace Trazo.Engine.Logging;

/// <summary>Writes <c>log.txt</c> in the data folder and echoes to standard error.</summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _echo;
    private readonly object _gate = new();
    private readonly IWallClock _clock;

    /// <param name="clock">The time stamped on each line; the system's calendar clock by default.</param>
    public FileLog(string? path, bool echoToStderr = true, IWallClock? clock = null)
    {
        _echo = echoToStderr;
        _clock = clock ?? new SystemWallClock();
        if (path is null) return;
        try
        {
            // GetFullPath comes first because a bare name such as "log.txt" has an empty directory
            // part, which CreateDirectory rejects.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Warning] log file unavailable: {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{_clock.UtcNow.UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}";
        lock (_gate)
        {
            _file?.WriteLine(line);
            if (_echo) Console.Error.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
