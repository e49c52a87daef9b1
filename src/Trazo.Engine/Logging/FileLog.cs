using System.Globalization;
using Trazo.Engine.Timing;

namespace Trazo.Engine.Logging;

/// <summary>
/// Writes every line to <c>log.txt</c> in the data folder and echoes those from
/// <see cref="TerminalLevel"/> up to the terminal (standard error). Each message is escaped and cut
/// to one line first (<see cref="SafeText"/>), so no caller can let outside text drive the terminal.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? _file;
    private readonly TextWriter? _terminal;
    private readonly IWallClock _clock;
    private readonly object _gate = new();

    /// <param name="path">log.txt; null writes the terminal only.</param>
    /// <param name="terminalLevel">The lightest level echoed to the terminal.</param>
    /// <param name="terminal">Standard error unless given; pass <see cref="TextWriter.Null"/> for no echo.</param>
    public FileLog(string? path, LogLevel terminalLevel = LogLevel.Warning, TextWriter? terminal = null, IWallClock? clock = null)
    {
        TerminalLevel = terminalLevel;
        _terminal = terminal ?? Console.Error;
        _clock = clock ?? new SystemWallClock();
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _terminal.WriteLine($"[Warning] log file unavailable: {SafeText.ForLine(e.Message)}");
        }
    }

    public LogLevel TerminalLevel { get; }

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{_clock.UtcNow.UtcDateTime:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {SafeText.ForLine(message ?? "")}");
        lock (_gate)
        {
            _file?.WriteLine(line);
            if (level >= TerminalLevel) _terminal?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
