using System.Globalization;
using System.Text;
using Trazo.Engine.Timing;

namespace Trazo.Engine.Logging;

/// <summary>
/// Writes every line to <c>log.txt</c> in the data folder and echoes those from
/// <see cref="TerminalLevel"/> up to the terminal (standard error). Each message is escaped and cut
/// to one line first (<see cref="SafeText"/>), so no caller can let outside text drive the terminal.
/// The file is bounded: a line that would take it past <see cref="MaxBytes"/> first moves it to
/// <c>log.txt.1</c> (replacing the older copy) and starts a new one, so the two never hold more
/// than twice the cap however much a page or a server makes the game write.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>Days of ordinary play write far less; a flood of lines rotates well before it fills a disk.</summary>
    public const long DefaultMaxBytes = 10 * 1024 * 1024;

    private readonly string? _path;
    private readonly TextWriter? _terminal;
    private readonly IWallClock _clock;
    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _size;

    /// <param name="path">log.txt; null writes the terminal only.</param>
    /// <param name="terminalLevel">The lightest level echoed to the terminal.</param>
    /// <param name="terminal">Standard error unless given; pass <see cref="TextWriter.Null"/> for no echo.</param>
    /// <param name="maxBytes">The file's cap, <see cref="DefaultMaxBytes"/> unless given.</param>
    public FileLog(string? path, LogLevel terminalLevel = LogLevel.Warning, TextWriter? terminal = null, IWallClock? clock = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        TerminalLevel = terminalLevel;
        MaxBytes = maxBytes;
        _terminal = terminal ?? Console.Error;
        _clock = clock ?? new SystemWallClock();
        if (path is null) return;
        _path = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            Open(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _terminal.WriteLine($"[Warning] log file unavailable: {SafeText.ForLine(e.Message)}");
        }
    }

    public LogLevel TerminalLevel { get; }

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{_clock.UtcNow.UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {SafeText.ForLine(message ?? "")}");
        lock (_gate)
        {
            if (_file is not null)
            {
                var bytes = Encoding.UTF8.GetByteCount(line) + _file.NewLine.Length;
                if (_size > 0 && _size + bytes > MaxBytes) Rotate();
                _file?.WriteLine(line);
                _size += bytes;
            }
            if (level >= TerminalLevel) _terminal?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Open(FileMode mode)
    {
        var stream = new FileStream(_path!, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
            Open(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a rotated copy the cap still holds: start the file again.
            try
            {
                Open(FileMode.Create);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                _terminal?.WriteLine($"[Warning] log file unavailable: {SafeText.ForLine(again.Message)}");
            }
        }
    }
}
