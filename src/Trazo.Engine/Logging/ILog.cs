namespace Trazo.Engine.Logging;

/// <summary>Ordered by weight, so a threshold is a comparison.</summary>
public enum LogLevel
{
    /// <summary>Routine traces: kept in log.txt, shown on the terminal only with --verbose.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>The engine log: what the game reports, at four levels.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);

    void Debug(string message) => Write(LogLevel.Debug, message);

    void Info(string message) => Write(LogLevel.Info, message);

    void Warning(string message) => Write(LogLevel.Warning, message);

    void Error(string message) => Write(LogLevel.Error, message);
}
