using System.Collections.Concurrent;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// Runs callbacks one after another on a thread-pool thread, in the order they were posted: how a
/// network SDK reports its events from its own thread. A callback that throws is handed to
/// <c>failed</c> and the next one still runs.
/// </summary>
public sealed class SerialWorker(Action<Exception> failed)
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private int _running;

    public void Post(Action action)
    {
        _queue.Enqueue(action);
        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    private void Drain()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var action))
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
            Volatile.Write(ref _running, 0);
            // Something posted between the last dequeue and the reset would otherwise wait forever.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }
}
