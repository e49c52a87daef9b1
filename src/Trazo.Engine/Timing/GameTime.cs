namespace Trazo.Engine.Timing;

/// <summary>Frame time: the scaled game clock, the unscaled frame delta and the time scale.</summary>
public sealed class GameTime
{
    private readonly IRealClock _real;
    private float _timeScale = 1f;

    public GameTime(IRealClock real) => _real = real;

    /// <summary>Scale applied to game time; 0 pauses game-time waits and <see cref="DeltaTime"/>.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (sum of scaled deltas).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public double RealtimeSinceStartup => _real.Seconds;

    public long FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
