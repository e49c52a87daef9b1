/*
 * Checks when, and on which thread, delegates given to Schedule and RunOnMainThread run in a
 * headless game. The usual path is to build a host, step one frame so that the counter stands at
 * 1, queue work from the test thread or from a worker thread, and then step on. The Owner
 * component writes its updates to a journal that the queued delegates also write to, so one
 * ordered list shows what ran before what. The worker is joined before more frames run, so the
 * test and the worker take turns on the shared lists.
 */
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;

namespace Trazo.Engine.Tests.Core;

public class ScheduleTests
{
    /// <summary>Notes each frame's Update, so a scheduled call can be placed among the frames.</summary>
    private sealed class Owner : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void Update() => Journal.Add($"Update {Game.Time.FrameCount}");
    }

    private static (HeadlessHost Host, Owner Owner) Make()
    {
        var host = new HeadlessHost();
        var owner = host.Game.CreateObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>Runs <paramref name="work"/> on a real thread of its own and waits for it.</summary>
    private static T OnOtherThread<T>(Func<T> work)
    {
        // The closure writes this local from the worker thread, and the Join below makes that
        // write visible here. The work must not throw: nothing catches an exception on that
        // thread, and .NET ends the process for it.
        var result = default(T);
        var thread = new Thread(() => result = work());
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the worker thread did not finish");
        return result!;
    }

    [Fact]
    public void A_call_scheduled_from_another_thread_runs_once_on_the_main_thread_at_the_start_of_the_next_frame()
    {
        // The owner joins the game before the first step, so that step already journals "Update
        // 1".
        var (host, owner) = Make();
        using var _ = host;
        host.Step();
        var main = Environment.CurrentManagedThreadId;
        var runs = new List<(int Thread, bool IsMain, long Frame)>();

        // Both values are read on the worker after it has queued the call, which lets the asserts
        // below tell the two threads apart.
        var (workerIsMain, worker) = OnOtherThread(() =>
        {
            owner.Schedule(() =>
            {
                runs.Add((Environment.CurrentManagedThreadId, host.Game.IsMainThread, host.Game.Time.FrameCount));
                owner.Journal.Add("scheduled");
            });
            return (host.Game.IsMainThread, Environment.CurrentManagedThreadId);
        });
        Assert.NotEqual(main, worker);
        Assert.False(workerIsMain);
        Assert.True(host.Game.IsMainThread);
        // The worker has already finished, so an empty list proves that Schedule only queued the
        // call and did not run it there.
        Assert.Empty(runs);

        // Drops "Update 1", so the journal compared below begins with frame 2.
        owner.Journal.Clear();
        host.RunFrames(3);

        var run = Assert.Single(runs);
        // One frame was stepped before, so 2 is the next one: the counter has already advanced
        // when queued calls run, yet no Update of that frame has happened. Single also shows that
        // the call is not repeated in frames 3 and 4.
        Assert.Equal((main, true, 2L), run);
        Assert.Equal(["scheduled", "Update 2", "Update 3", "Update 4"], owner.Journal);
    }

    [Fact]
    public void A_call_scheduled_on_the_main_thread_waits_for_the_next_frame()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Step();
        owner.Journal.Clear();

        owner.Schedule(() => owner.Journal.Add("scheduled by the component"));
        host.Game.Schedule(() => owner.Journal.Add("scheduled by the game"));
        // Being on the main thread already makes no difference to Schedule; RunOnMainThread is the
        // one that runs inline.
        Assert.Empty(owner.Journal);
        host.RunFrames(2);

        // Calls made through the component and through the game keep the order in which they were
        // made, and both come before the Update of frame 2.
        Assert.Equal(["scheduled by the component", "scheduled by the game", "Update 2", "Update 3"], owner.Journal);
    }

    /// <summary>
    /// The cases differ in order: in the first and last the component is gone before Schedule is
    /// called, in the middle two the call is already queued when destruction is requested. So the
    /// owner's state has to count when the call is due, not only when it is queued.
    /// </summary>
    [Theory]
    [InlineData("destroyed in an earlier frame")]
    [InlineData("destruction asked for before the frame")]
    [InlineData("its object destroyed")]
    [InlineData("its scene unloaded")]
    public void A_call_scheduled_for_a_component_that_is_gone_never_runs(string how)
    {
        using var host = new HeadlessHost();
        Owner? owner = null;
        // The scene's builder assigns owner, so it stays null until the boot and first step below
        // have built scene "a".
        host.Game.Scenes.Register("a", g => owner = g.CreateObject("owner").AddComponent<Owner>());
        host.Game.Scenes.Register("b", g => g.CreateObject("other"));
        host.Boot("a");
        host.Step();
        var ran = 0;
        var bystander = 0;

        switch (how)
        {
            case "destroyed in an earlier frame":
                host.Game.Destroy(owner!);
                host.Step();
                Assert.True(owner!.IsDestroyed);
                // Scheduling on a destroyed component has to be quietly accepted, since an
                // exception on the worker would not be caught.
                OnOtherThread(() => { owner.Schedule(() => ran++); return 0; });
                break;
            case "destruction asked for before the frame":
                OnOtherThread(() => { owner!.Schedule(() => ran++); return 0; });
                host.Game.Destroy(owner!);
                break;
            case "its object destroyed":
                OnOtherThread(() => { owner!.Schedule(() => ran++); return 0; });
                host.Game.Destroy(owner!.Owner);
                break;
            default:
                // What an SDK callback meets when it arrives after the player has left the scene.
                host.Game.Scenes.Load("b");
                // The step lets the scene change take effect, so the component is gone before the
                // worker schedules.
                host.Step();
                OnOtherThread(() => { owner!.Schedule(() => ran++); return 0; });
                break;
        }
        // Queued through the game, with no component behind it. Its single run proves that the
        // queue was drained, so a zero in ran means the call was dropped and not merely late.
        host.Game.Schedule(() => bystander++);
        host.RunFrames(3);

        Assert.Equal(0, ran);
        Assert.Equal(1, bystander);
        Assert.True(owner!.IsDestroyed);
    }

    [Fact]
    public void The_main_thread_is_the_one_that_steps_the_game_even_when_another_made_it()
    {
        // The constructing thread has ended by the time the game is stepped, so a game that took
        // its maker for the main thread would fail here.
        var host = OnOtherThread(() => new HeadlessHost());
        using var _ = host;
        var seen = new List<bool>();
        // Schedules while the scene is being built and notes what the game says of the thread when
        // the call finally runs.
        host.Game.Scenes.Register("s", g => g.CreateObject("o").AddComponent<Owner>().Schedule(() => seen.Add(g.IsMainThread)));
        host.Boot("s");

        host.Step();

        Assert.True(host.Game.IsMainThread);
        Assert.Equal([true], seen);
        Assert.False(OnOtherThread(() => host.Game.IsMainThread));
    }

    [Fact]
    public void Run_on_main_thread_runs_at_once_on_the_main_thread_and_at_the_next_frame_from_another()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Step();
        owner.Journal.Clear();

        owner.RunOnMainThread(() => owner.Journal.Add("component, main thread"));
        host.Game.RunOnMainThread(() => owner.Journal.Add("game, main thread"));
        // No frame was stepped since the journal was cleared, so both entries can only come from
        // inline runs.
        Assert.Equal(["component, main thread", "game, main thread"], owner.Journal);
        // An inline run has the caller's stack beneath it, so the exception comes straight out of
        // RunOnMainThread.
        Assert.Throws<InvalidOperationException>(() => owner.RunOnMainThread(() => throw new InvalidOperationException("reaches the caller")));

        OnOtherThread(() =>
        {
            owner.RunOnMainThread(() => owner.Journal.Add($"component, worker, main {host.Game.IsMainThread}"));
            host.Game.RunOnMainThread(() => owner.Journal.Add($"game, worker, main {host.Game.IsMainThread}"));
            return 0;
        });
        // Still the two inline entries: the worker's calls are waiting for the next frame.
        Assert.Equal(2, owner.Journal.Count);
        host.Step();

        Assert.Equal(["component, main thread", "game, main thread", "component, worker, main True", "game, worker, main True", "Update 2"], owner.Journal);
    }

    [Fact]
    public void Run_on_main_thread_from_another_thread_is_dropped_once_the_component_is_gone()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.Step();
        var ran = 0;
        OnOtherThread(() => { owner.RunOnMainThread(() => ran++); return 0; });
        // The call was queued while the component was alive, so this shows that RunOnMainThread
        // from a worker follows the same drop rule as Schedule.
        host.Game.Destroy(owner);
        host.RunFrames(2);
        Assert.Equal(0, ran);
    }
}
