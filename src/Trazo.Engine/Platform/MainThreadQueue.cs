using System.Collections.Concurrent;
using Trazo.Engine.Logging;

namespace Trazo.Engine.Platform;

/// <summary>Callbacks posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    internal void Drain(ILog log)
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
                log.Error($"Main-thread callback failed: {e}");
            }
        }
    }
}
