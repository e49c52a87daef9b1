using System.Collections.Concurrent;
namespace Trazo.Engine.Platform;

/// <summary>
/// Callbacks posted from any thread, run on the main thread at the start of the next frame: the one
/// hand-over to the main thread, behind <see cref="Game.Schedule"/> and <see cref="Scenes.Component.Schedule"/>.
/// Services below the game (the HTTP clients) post their completions here directly.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    internal void Drain(Action<Exception> failed)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failed(e);
            }
        }
    }
}
