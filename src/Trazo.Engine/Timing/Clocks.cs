using System.Diagnostics;

namespace Trazo.Engine.Timing;

/// <summary>Seconds of real time since the game started, untouched by the time scale.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

/// <summary>The calendar clock (UTC) that the ad pacing and start-up rules read.</summary>
public interface IWallClock
{
    DateTimeOffset UtcNow { get; }
}

public sealed class SystemRealClock : IRealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class SystemWallClock : IWallClock
{
    // The one reading of the system's calendar; everything else asks an IWallClock.
#pragma warning disable RS0030
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}

/// <summary>
/// A settable clock for tests and fixed-step runs: real time moves only when told, and the wall
/// clock moves with it from a settable base.
/// </summary>
public sealed class ManualClock : IRealClock, IWallClock
{
    private DateTimeOffset _wallBase;
    private double _wallBaseSeconds;

    public ManualClock(DateTimeOffset? wall = null) => _wallBase = wall ?? new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public double Seconds { get; private set; }

    public DateTimeOffset UtcNow => _wallBase + TimeSpan.FromSeconds(Seconds - _wallBaseSeconds);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "time does not run backwards");
        Seconds += seconds;
    }

    public void SetWall(DateTimeOffset utc)
    {
        _wallBase = utc;
        _wallBaseSeconds = Seconds;
    }
}
