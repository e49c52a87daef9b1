/*
 * Runs an iterator of waits as a task that advances only when Step is called. Step asks Ready
 * whether the armed wait is over, then runs the innermost routine to its next yield, where Arm
 * records the new wait. Nested routines share one stack, so a parent continues in the same step in
 * which its inner routine ends. An EndOfFrameWait resumes only when endOfFramePhase is true, and
 * other armed waits only when it is false.
 */
using Trazo.Engine.Scenes;

namespace Trazo.Engine.Tasks;

/// <summary>
/// A waiting task owned by a component. It resumes on the main thread only, and ends with its
/// owner (destroyed or deactivated) or when stopped.
/// </summary>
public sealed class GameTask
{
    private readonly Stack<IEnumerator<Wait?>> _stack = new();
    private Wait? _wait;
    /// <summary>
    /// Compared with game time for GameSecondsWait and with real time for RealSecondsWait; other
    /// waits leave it 0 and unread.
    /// </summary>
    private double _until;

    internal GameTask(Component owner, IEnumerator<Wait?> routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool WaitsForEndOfFrame => _wait is EndOfFrameWait;

    /// <summary>Advances the task if its wait is over. Returns false once it has ended.</summary>
    internal bool Step(Game game, bool endOfFramePhase)
    {
        if (!IsRunning) return false;
        if (!Ready(game, endOfFramePhase)) return true;
        try
        {
            while (_stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    continue;
                }
                var next = top.Current ?? Wait.Frame;
                if (next is RoutineWait nested)
                {
                    // Nothing is armed here, so the inner routine starts within this same step.
                    _stack.Push(nested.Inner);
                    continue;
                }
                Arm(game, next);
                // The routine may have called Stop while it ran, so the flag decides, not the fact
                // that it yielded.
                return IsRunning;
            }
        }
        catch (Exception e)
        {
            // An exception from a nested routine ends the whole task; its parents on the stack do
            // not resume.
            game.ReportError(GameErrorSource.Task, $"Task of {Owner.GetType().Name} on '{Owner.Owner.Name}'", e);
        }
        IsRunning = false;
        return false;
    }

    private void Arm(Game game, Wait wait)
    {
        _wait = wait;
        _until = wait switch
        {
            GameSecondsWait g => game.Time.Time + g.Duration,
            RealSecondsWait r => game.Time.RealtimeSinceStartup + r.Duration,
            _ => 0,
        };
        ArmedFrame = game.Time.FrameCount;
    }

    internal long ArmedFrame { get; private set; } = -1;

    private bool Ready(Game game, bool endOfFramePhase)
    {
        switch (_wait)
        {
            case null:
                return true;
            case EndOfFrameWait:
                return endOfFramePhase;
            case FrameWait:
                // Armed in frame 10, it resumes in frame 11 at the earliest.
                return !endOfFramePhase && game.Time.FrameCount > ArmedFrame;
            default:
                if (endOfFramePhase) return false;
                // A wait armed in this frame is first checked in the next one.
                if (game.Time.FrameCount <= ArmedFrame) return false;
                return _wait switch
                {
                    GameSecondsWait => game.Time.Time >= _until,
                    RealSecondsWait => game.Time.RealtimeSinceStartup >= _until,
                    RequestWait r => r.Pending.IsDone,
                    UntilWait u => u.Condition(),
                    _ => true,
                };
        }
    }
}
