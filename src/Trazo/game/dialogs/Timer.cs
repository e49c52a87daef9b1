using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;

namespace Trazo.Gameplay.Dialogs;

/// <summary>Runs an action after a delay in game time, as a waiting task of a given component.</summary>
public static class Timer
{
    public delegate void Task();

    /// <summary>The component that scheduled last.</summary>
    public static Component? behaviour;

    /// <summary>The task dies with <paramref name="_behaviour"/>: if it goes first, the action never runs.</summary>
    public static void Schedule(Component _behaviour, float delay, Task task)
    {
        behaviour = _behaviour;
        _behaviour.StartTask(DoTask(task, delay));
    }

    public static IEnumerator<Wait?> DoTask(Task task, float delay)
    {
        yield return Wait.Seconds(delay);
        task();
    }
}
