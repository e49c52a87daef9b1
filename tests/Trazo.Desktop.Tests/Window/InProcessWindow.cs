using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// The test process's one window belongs to the thread that opened it (its GL context is current
/// there only), while xunit may run two tests of a collection on different threads. Every
/// in-process window test runs its body here, on one thread kept for the whole run.
/// </summary>
public static class InProcessWindow
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Thread WindowThread;

    /// <summary>Whether the caller runs on the thread that owns the window's GL context.</summary>
    public static bool OnWindowThread => Thread.CurrentThread == WindowThread;

    static InProcessWindow()
    {
        var thread = new Thread(() =>
        {
            foreach (var item in Work.GetConsumingEnumerable())
                lock (ClassWideGames.Gate) item();
        })
        { IsBackground = true, Name = "window tests" };
        WindowThread = thread;
        thread.Start();
    }

    public static void Run(Action body)
    {
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }
}
