/*
 * Checks how the engine treats an exception thrown by game code, from each place listed in Cases.
 * Make builds the same scene every time, armed by the case's name, and returns the host with an
 * action that sets the fault off. One theory lets the headless host turn the error into a
 * GameErrorException; the other announces errors with ExpectErrors and checks that the game logs
 * them, raises them and carries on. The case names link it all: they choose the throwing place,
 * form the message and look up the expected source.
 */
using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Core;

public class GameErrorTests
{
    /// <summary>Throws once, from the hook or task it is told to, and counts its frames.</summary>
    private sealed class Faulty : Component
    {
        public string? ThrowIn { get; set; }

        public int Updates { get; private set; }

        protected internal override void Start()
        {
            // Comes before StartTask, so in the "Start" case the task is never started and can't
            // add a second error.
            Fail("Start");
            StartTask(Run());
        }

        protected internal override void Update()
        {
            Updates++;
            // Only the second update throws, so the fault occurs once however many frames follow.
            if (Updates == 2) Fail("Update");
        }

        private IEnumerator<Wait?> Run()
        {
            // Waiting a frame makes the fault come from the resumed task and not from the Start
            // call that began it.
            yield return Wait.Frame;
            Fail("task");
        }

        private void Fail(string where)
        {
            // Names that no hook passes in, such as "click", leave this component harmless, which
            // lets every case share one scene.
            if (ThrowIn == where) throw new InvalidOperationException($"boom in {where}");
        }
    }

    /// <summary>Runs every frame and throws nothing: shows that the frame went on.</summary>
    private sealed class Bystander : Component
    {
        public int Updates { get; private set; }

        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Name arms the fault and ends its message "boom in ..."; Where must equal the location the
    /// engine reports.
    /// </summary>
    private sealed record Case(string Name, GameErrorSource Source, string Where);

    /// <summary>
    /// A new entry runs in both theories through CaseNames. It also needs an arm in Make's switch,
    /// unless simply running frames sets it off.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new Case[]
    {
        new("Start", GameErrorSource.Hook, "Faulty.Start on 'faulty'"),
        new("Update", GameErrorSource.Hook, "Faulty.Update on 'faulty'"),
        new("task", GameErrorSource.Task, "Task of Faulty on 'faulty'"),
        new("click", GameErrorSource.Click, "Button 'button' action"),
        new("component callback", GameErrorSource.Callback, "Callback of Faulty on 'faulty'"),
        new("game callback", GameErrorSource.Callback, "Main-thread callback"),
        new("scene loaded", GameErrorSource.SceneLoaded, "Scene-loaded handler"),
    }.ToDictionary(c => c.Name);

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>A scene with a faulty component, a bystander and a button, armed to throw in the named place.</summary>
    private static (HeadlessHost Host, Action Provoke) Make(string name)
    {
        var host = new HeadlessHost();
        // Both are filled in when the scene is built during Boot, so the provoking action may use
        // them only after that.
        Faulty? faulty = null;
        ButtonWidget? button = null;
        host.Game.Scenes.Register("s", g =>
        {
            faulty = g.CreateObject("faulty").AddComponent<Faulty>(f => f.ThrowIn = name);
            g.CreateObject("bystander").AddComponent<Bystander>();
            button = g.CreateObject("button").AddComponent<ButtonWidget>(b =>
            {
                b.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
                if (name == "click") b.OnClick.Add(() => throw new InvalidOperationException("boom in click"));
            });
        });
        Action provoke = name switch
        {
            "click" => () => host.Click(button!),
            "component callback" => () =>
            {
                faulty!.Schedule(() => throw new InvalidOperationException("boom in component callback"));
                host.Step();
            },
            "game callback" => () =>
            {
                host.Game.Schedule(() => throw new InvalidOperationException("boom in game callback"));
                host.Step();
            },
            "scene loaded" => () =>
            {
                // Subscribed after Boot, so the first load of the scene passes untouched. Load
                // alone does nothing yet: the scene is loaded, and the handler called, in the Step
                // that follows.
                host.Game.Scenes.SceneLoaded += _ => throw new InvalidOperationException("boom in scene loaded");
                host.Game.Scenes.Load("s");
                host.Step();
            },
            _ => () => host.RunFrames(3),
        };
        host.Boot("s");
        return (host, provoke);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_exception_that_the_game_catches_fails_the_headless_test_naming_where_it_came_from(string name)
    {
        var (host, provoke) = Make(name);
        // Make hands over ownership of the host; this variable is there just to dispose of it at
        // the end of the test.
        using var _ = host;

        var e = Assert.Throws<GameErrorException>(provoke);

        var c = Cases[name];
        Assert.Contains(c.Where, e.Message, StringComparison.Ordinal);
        var inner = Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Equal($"boom in {name}", inner.Message);
        var error = Assert.Single(e.Errors);
        Assert.Equal((c.Source, c.Where), (error.Source, error.Where));
        // Reported once: the frames after it pass.
        host.RunFrames(3);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void With_errors_expected_the_frame_goes_on_and_the_error_is_raised_after_it_is_logged(string name)
    {
        var (host, provoke) = Make(name);
        using var _ = host;
        var loggedFirst = new List<bool>();
        // Looks in the log at the moment the event is raised. The single true expected below thus
        // proves both that logging came first and that the event was raised once.
        host.Game.ErrorRaised += error => loggedFirst.Add(host.Log.Lines(Logging.LogLevel.Error).Any(l => l.Contains(error.Exception.Message, StringComparison.Ordinal)));

        using (var expected = host.ExpectErrors())
        {
            provoke();
            host.RunFrames(2);

            var error = Assert.Single(expected.Errors);
            var c = Cases[name];
            Assert.Equal((c.Source, c.Where, $"boom in {name}"), (error.Source, error.Where, error.Exception.Message));
        }

        Assert.Equal([true], loggedFirst);
        // The host keeps the error after the expecting scope has ended.
        Assert.Single(host.Errors);
        var bystander = host.Game.FindComponent<Bystander>()!;
        // Fetched only now because the "scene loaded" case loads the scene anew, which replaces
        // the bystander of the first load.
        var before = bystander.Updates;
        host.RunFrames(2);
        Assert.Equal(before + 2, bystander.Updates);
        // For "Start" the line holds "Faulty.Start on 'faulty' failed:
        // System.InvalidOperationException: boom in Start", and it must appear exactly once.
        Assert.Single(host.Log.Lines(Logging.LogLevel.Error), l => l.Contains($"{Cases[name].Where} failed: System.InvalidOperationException: boom in {name}", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        host.Game.Scenes.Register("s", g => g.CreateObject("faulty").AddComponent<Faulty>(f => f.ThrowIn = "Update"));
        host.Game.ErrorRaised += _ => throw new InvalidOperationException("handler fault");
        host.Boot("s");

        // Without this scope the component's own fault in its second update would end the run with
        // an exception.
        using (host.ExpectErrors()) host.RunFrames(3);

        Assert.Single(host.Log.Lines(Logging.LogLevel.Error), l => l.Contains("Error handler failed: System.InvalidOperationException: handler fault", StringComparison.Ordinal));
        // The handler's failure goes to the log alone; it is not recorded as a second game error.
        Assert.Single(host.Errors);
    }
}
