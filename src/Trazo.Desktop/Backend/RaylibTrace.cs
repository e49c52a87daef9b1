using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trazo.Engine.Logging;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Sends the window library's own messages (which it prints to standard output by default) through
/// the game's log, at the matching level, so the terminal shows them only when they matter.
/// </summary>
public static unsafe class RaylibTrace
{
    private static ILog? _log;
    private static int _probing;

    public static bool Installed => _log is not null;

    /// <summary>Call before the window opens, so its start-up lines are caught too.</summary>
    public static void Install(ILog log)
    {
        _log = log;
        SetTraceLogCallback(&OnTrace);
        SetTraceLogLevel(TraceLogLevel.Info);
    }

    /// <summary>
    /// Runs a probe whose failure the host reports itself (the audio device: "running silent"): the
    /// library's warnings meanwhile are logged as information.
    /// </summary>
    public static T WhileProbing<T>(Func<T> probe)
    {
        Interlocked.Increment(ref _probing);
        try
        {
            return probe();
        }
        finally
        {
            Interlocked.Decrement(ref _probing);
        }
    }

    public static LogLevel LevelOf(int raylibLevel, bool probing) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => probing ? LogLevel.Info : LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        TraceLogLevel.Info => LogLevel.Info,
        _ => LogLevel.Debug,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        // An exception must not cross back into native code.
        try
        {
            var message = Logging.GetLogMessage((nint)format, (nint)args);
            _log?.Write(LevelOf(level, Volatile.Read(ref _probing) > 0), "raylib: " + message.TrimEnd());
        }
        catch (Exception)
        {
        }
    }
}
