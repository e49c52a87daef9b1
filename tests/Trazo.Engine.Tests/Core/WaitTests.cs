/*
 * Checks that tasks, written as iterators that yield Wait values, resume at the right frame and
 * end with their component. Each test starts tasks on a component of a headless host and steps
 * frames by hand, so game time passes only as the test asks. The After, Forever and Throws
 * iterators at the end are the task bodies, and they report back through captured locals.
 */
using Trazo.Engine.Http;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;
using Trazo.Engine.Testing;

namespace Trazo.Engine.Tests.Core;

public class WaitTests
{
    private sealed class Host : Component
    {
    }

    private static (HeadlessHost Host, Component Owner) Make()
    {
        var host = new HeadlessHost();
        var owner = host.Game.CreateObject("o").AddComponent<Host>();
        return (host, owner);
    }

    [Fact]
    public void Game_seconds_stop_with_the_time_scale_at_zero_while_real_seconds_go_on()
    {
        var (host, owner) = Make();
        using var _ = host;
        bool gameDone = false, realDone = false;
        owner.StartTask(After(Wait.Seconds(1), () => gameDone = true));
        owner.StartTask(After(Wait.RealSeconds(1), () => realDone = true));
        // Set before any frame runs, so neither wait has made progress at normal speed.
        host.Game.Time.TimeScale = 0;

        host.RunSeconds(3);

        Assert.True(realDone);
        Assert.False(gameDone);
        host.Game.Time.TimeScale = 1;
        // The game-time wait still needs its full second, because nothing was counted at scale
        // zero. The extra 0.05 s is about three frames of margin against rounding.
        host.RunSeconds(1.05);
        Assert.True(gameDone);
    }

    /// <summary>
    /// The frame ranges follow from 60 frames per real second: 1 / 0.5 = 2 s is 120 frames and 1 /
    /// 2 = 0.5 s is 30 frames, each give or take one for rounding.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.0, 119, 121)]   // half speed: 1 game second takes 2 real seconds
    [InlineData(2f, 0.5, 29, 31)]
    public void Game_seconds_follow_the_time_scale(float scale, double _, int minFrames, int maxFrames)
    {
        var (host, owner) = Make();
        using var __ = host;
        host.Game.Time.TimeScale = scale;
        var done = false;
        owner.StartTask(After(Wait.Seconds(1), () => done = true));
        var frames = 0;
        // The cap stops the loop if the wait never ends; 1000 frames then falls outside the
        // expected range and fails the test.
        while (!done && frames < 1000)
        {
            host.Step();
            frames++;
        }
        Assert.InRange(frames, minFrames, maxFrames);
    }

    [Fact]
    public void A_request_wait_resumes_once_the_answer_arrives_on_the_main_thread()
    {
        var (host, owner) = Make();
        using var _ = host;
        host.FakeHttp.Handler = _ => null; // leave pending
        var request = host.Game.Http.Get("http://127.0.0.1/x");
        string? seen = null;
        owner.StartTask(After(Wait.Request(request), () => seen = request.Text));
        host.RunFrames(5);
        Assert.Null(seen);

        // Answering alone does not resume the task; the step after it does, and one step must be
        // enough.
        host.FakeHttp.Answer(request, new FakeResponse("hola"));
        host.Step();

        Assert.Equal("hola", seen);
    }

    [Fact]
    public void A_task_ends_with_its_component_and_a_failing_task_is_logged()
    {
        var (host, owner) = Make();
        using var _ = host;
        var ticks = 0;
        owner.StartTask(Forever(() => ticks++));
        owner.StartTask(Throws());
        // Opened before the frames run, because the task throws during them and its error has to
        // be collected here.
        using var expected = host.ExpectErrors();
        host.RunFrames(2);
        host.Game.Destroy(owner);
        // Two frames before the destroy and the first of these three give 3 ticks; the other two
        // must add none.
        host.RunFrames(3);

        // Destroyed between frames: it still runs in the next frame, and is gone at that frame's end.
        Assert.Equal(3, ticks);
        Assert.Single(host.Log.Lines(Logging.LogLevel.Error), l => l.Contains("boom"));
        Assert.Equal("boom", Assert.Single(expected.Errors).Exception.Message);
    }

    private static IEnumerator<Wait?> After(Wait wait, Action then)
    {
        // An iterator runs nothing until it is advanced, so the action runs once, when the task is
        // resumed after the wait.
        yield return wait;
        then();
    }

    private static IEnumerator<Wait?> Forever(Action tick)
    {
        while (true)
        {
            yield return Wait.Frame;
            tick();
        }
    }

    private static IEnumerator<Wait?> Throws()
    {
        // Yielding first puts the throw in a resumed task, not in the first advance of the
        // iterator.
        yield return Wait.Frame;
        throw new InvalidOperationException("boom");
    }
}
