using Microsoft.Extensions.Logging;
using Trazo.Engine.Logging;
using EngineLevel = Trazo.Engine.Logging.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Trazo.Desktop.Host;

/// <summary>
/// The in-process stand-in server's warnings and errors, written to the game's own log: into log.txt
/// and onto the terminal as the game's own warnings are, with no console logger (and its thread) of the
/// server's beside it.
/// </summary>
internal sealed class ServerLog(ILog log) : ILoggerProvider
{
    public static void AddTo(ILoggingBuilder logging, ILog log)
    {
        logging.SetMinimumLevel(LogLevel.Warning);
        logging.AddProvider(new ServerLog(log));
    }

    public ILogger CreateLogger(string categoryName) => new Category(log, categoryName);

    public void Dispose()
    {
    }

    private sealed class Category(ILog log, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel is >= LogLevel.Warning and < LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = formatter(state, exception);
            if (exception is not null) text += " | " + exception;
            log.Write(logLevel == LogLevel.Warning ? EngineLevel.Warning : EngineLevel.Error, $"Stand-in ad server, {name}: {text}");
        }
    }
}
