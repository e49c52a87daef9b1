using Trazo.Engine.Http;

namespace Trazo.Engine.Tasks;

/// <summary>
/// What a waiting task waits for before it resumes. Tasks are iterators of waits; yielding null is
/// the same as <see cref="Frame"/>.
/// </summary>
public abstract record Wait
{
    public static Wait Frame { get; } = new FrameWait();

    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Game seconds: scaled by the time scale, so a scale of 0 holds the task.</summary>
    public static Wait Seconds(double seconds) => new GameSecondsWait(seconds);

    /// <summary>Real seconds, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new RealSecondsWait(seconds);

    public static Wait Request(HttpRequest request) => new RequestWait(request);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Runs another routine to its end inside this task.</summary>
    public static Wait Routine(IEnumerator<Wait?> routine) => new RoutineWait(routine);
}

internal sealed record FrameWait : Wait;

internal sealed record EndOfFrameWait : Wait;

internal sealed record GameSecondsWait(double Duration) : Wait;

internal sealed record RealSecondsWait(double Duration) : Wait;

internal sealed record RequestWait(HttpRequest Pending) : Wait;

internal sealed record UntilWait(Func<bool> Condition) : Wait;

internal sealed record RoutineWait(IEnumerator<Wait?> Inner) : Wait;
