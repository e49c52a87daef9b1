/*
 * Runs a real window loop over a scene whose single component throws in every frame but the first,
 * and checks that the loop carries on. The game is assembled by hand from its services, with a
 * FileLog that writes to disk and a silent terminal. Each exception is followed along two paths:
 * the ErrorRaised event, collected in a list, and the log file, read back at the end.
 */
using Trazo.Desktop.Backend;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Scenes;
using Trazo.Engine.Timing;

namespace Trazo.Desktop.Tests.Window;

public sealed partial class RendererTests
{
    /// <summary>Throws from every Update after its first.</summary>
    private sealed class Faulty : Component
    {
        public int Updates { get; private set; }

        protected override void Update()
        {
            // Counts before throwing, so failed calls are included: 30 frames give 30 updates and
            // 29 errors, numbered 2 to 30.
            if (++Updates > 1) throw new InvalidOperationException($"fault in frame {Updates}");
        }
    }

    [WindowFact]
    public void A_hook_that_throws_in_the_window_leaves_the_game_running_with_the_error_logged() => InProcessWindow.Run(() =>
    {
        var dataDir = Path.Combine(_assets, "data");
        var logPath = Path.Combine(dataDir, "log.txt");
        var clock = new ManualClock();
        Faulty? faulty = null;
        // The block closes the log before the file is read below.
        using (var log = new FileLog(logPath, terminal: TextWriter.Null))
        {
            var mainThread = new MainThreadQueue();
            // Built as the desktop's composition root builds it: the window host adds no error handling of its own.
            var game = new Game(new GameServices
            {
                Log = log,
                Prefs = new PreferenceStore(dataDir, log),
                Http = new FakeHttp(mainThread),
                Files = new GameFiles(_assets, dataDir),
                MainThread = mainThread,
                RealClock = clock,
                WallClock = clock,
            });
            var raised = new List<GameError>();
            game.ErrorRaised += raised.Add;
            // Runs when the scene is loaded, so faulty stays null until Boot.
            game.Scenes.Register("Faulty", g => faulty = g.CreateObject("faulty").AddComponent<Faulty>());
            game.Boot("Faulty");

            TestWindow.Open(xvfb);
            using var font = GameFont.Load(log);
            using var renderer = new RaylibRenderer(game, font);
            var loop = new WindowLoop(game, renderer, audio: null, input: null, fixedDt: 1 / 60f, clock: clock);
            for (var i = 0; i < 30; i++) loop.RunFrame();

            Assert.Equal(30, loop.Frame);
            // Equal to the frame count, which shows the component is still called after it has
            // failed.
            Assert.Equal(30, faulty!.Updates);
            Assert.Equal(29, raised.Count);
            Assert.All(raised, e => Assert.Equal(GameErrorSource.Hook, e.Source));
        }

        var lines = File.ReadAllLines(logPath);
        Assert.Equal(29, lines.Count(l => l.Contains("[Error] Faulty.Update on 'faulty' failed: System.InvalidOperationException: fault in frame", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.Contains("fault in frame 30", StringComparison.Ordinal));
    });
}
