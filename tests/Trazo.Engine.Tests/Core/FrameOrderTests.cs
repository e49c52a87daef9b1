/*
 * Pins down the order in which a frame and a scene load call into components, tasks and scheduled
 * work. Components append to a shared journal while a headless host steps by hand, and the journal
 * is compared with the exact expected sequence. Reordering the engine's phases therefore breaks
 * these tests.
 */
using Trazo.Engine.Tasks;
using Trazo.Engine.Testing;

namespace Trazo.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Tasker : Trazo.Engine.Scenes.Component
    {
        /// <summary>
        /// Replaced by the test's own list in the AddComponent callback, before Start runs.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        protected internal override void Start() => StartTask(Run());

        protected internal override void Update() => Journal.Add("Update");

        protected internal override void LateUpdate() => Journal.Add("LateUpdate");

        /// <summary>
        /// Runs up to its first yield inside StartTask, which is why task.begin comes before the
        /// first Update.
        /// </summary>
        private IEnumerator<Wait?> Run()
        {
            Journal.Add("task.begin");
            yield return Wait.Frame;
            Journal.Add("task.frame");
            yield return Wait.EndOfFrame;
            Journal.Add("task.end-of-frame");
        }
    }

    [Fact]
    public void A_frame_runs_queue_then_start_update_tasks_late_update_and_end_of_frame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Game.Scenes.Register("s", g => g.CreateObject("o").AddComponent<Tasker>(t => t.Journal = journal));
        host.Boot("s");
        // Scheduled after Boot yet journaled before task.begin, which shows that Start waits for
        // the first step.
        host.Game.Schedule(() => journal.Add("queued"));

        host.Step();
        host.Step();

        // The first four entries are frame one. In frame two, Wait.Frame resumes between Update
        // and LateUpdate, and Wait.EndOfFrame resumes after LateUpdate of that same frame.
        Assert.Equal(
            ["queued", "task.begin", "Update", "LateUpdate", "Update", "task.frame", "LateUpdate", "task.end-of-frame"],
            journal);
    }

    [Fact]
    public void Awake_is_deferred_to_the_end_of_a_scene_build_and_the_scene_loaded_event_follows()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Game.Scenes.Register("s", g =>
        {
            g.CreateObject("a").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
            journal.Add("built a");
            g.CreateObject("b").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "b"; });
        });
        // Subscribed before Boot, because the event is raised during it.
        host.Game.Scenes.SceneLoaded += name => journal.Add($"loaded {name}");

        host.Boot("s");
        host.Step();

        // Awake and OnEnable run as a pair for each object, while Start, Update and LateUpdate
        // each finish for both objects before the next phase begins.
        Assert.Equal(
            ["built a", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "loaded s", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            journal);
        Assert.Equal("s", host.Game.Scenes.ActiveSceneName);
        Assert.Contains("Scene loaded: s", host.Log.Lines(Logging.LogLevel.Info));
    }

    [Fact]
    public void An_inactive_object_wakes_when_activated_and_its_tasks_end_when_deactivated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Game.CreateObject("o");
        // Deactivated before the component is added, so adding it must not wake it.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>(p => p.Journal = journal);
        var ticks = 0;
        host.Step();
        Assert.Empty(journal);

        obj.SetActive(true);
        probe.StartTask(Count());
        host.RunFrames(3);
        obj.SetActive(false);
        host.RunFrames(3);

        // One tick for each of the three active frames and none for the three after deactivation.
        Assert.Equal(3, ticks);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start"], journal.Take(3));
        Assert.Equal("p.OnDisable", journal[^1]);

        IEnumerator<Wait?> Count()
        {
            while (true)
            {
                // Yielding null waits one frame; the loop has no end of its own, so only
                // deactivation stops it.
                yield return null;
                ticks++;
            }
        }
    }
}
