/*
 * Carries the services that Game's constructor copies into its own properties; members that are
 * not required fall back to a new instance for each GameServices.
 */
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Timing;

namespace Trazo.Engine;

/// <summary>The outside world as the game sees it; hosts and tests choose the implementations.</summary>
public sealed class GameServices
{
    public required ILog Log { get; init; }

    public required PreferenceStore Prefs { get; init; }

    public required IHttp Http { get; init; }

    public required GameFiles Files { get; init; }

    /// <summary>
    /// SystemHttp and FakeHttp post answers to the queue they were built with; it must be this one,
    /// which Game.Step drains, or their requests never complete.
    /// </summary>
    public required MainThreadQueue MainThread { get; init; }

    public DeviceInfo Device { get; init; } = new();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();

    public IRealClock RealClock { get; init; } = new SystemRealClock();

    public IWallClock WallClock { get; init; } = new SystemWallClock();

    public GameRandom Random { get; init; } = new();
}
