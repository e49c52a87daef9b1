using Trazo.Desktop.Backend;
using Trazo.Desktop.Host;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using static Raylib_cs.Raylib;

namespace Trazo.Desktop.Bench;

/// <summary>
/// The window benchmarks' game in the real window, uncapped: a game on no network, with its prefs in
/// a folder of its own and the packaged content, booted at the window's size, and the renderer that
/// draws it. <see cref="Dispose"/> closes the window and removes the folder.
/// </summary>
internal sealed class BenchWindow : IDisposable
{
    /// <param name="register">Registers the scenes (and sets what the boot needs).</param>
    /// <param name="gameLog">The game's log instead of <see cref="Log"/>, made for the bench's folder.</param>
    public BenchWindow(Action<Game> register, string scene, Func<string, ILog>? gameLog = null)
    {
        RaylibWindow.Open(targetFps: 0);
        DataDir = Path.Combine(Path.GetTempPath(), "trazo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log = new MemoryLog();
        var log = gameLog?.Invoke(DataDir) ?? Log;
        var mainThread = new MainThreadQueue();
        Game = new Game(new GameServices
        {
            Log = log,
            Prefs = new PreferenceStore(DataDir, log),
            Http = new FakeHttp(mainThread),
            Files = new GameFiles(Path.Combine(AppContext.BaseDirectory, "content"), DataDir),
            MainThread = mainThread,
        });
        register(Game);
        Game.Device.ScreenWidth = GetScreenWidth();
        Game.Device.ScreenHeight = GetScreenHeight();
        Game.Boot(scene);
        Font = GameFont.Load(Log);
        Renderer = new RaylibRenderer(Game, Font);
    }

    public Game Game { get; }

    public MemoryLog Log { get; }

    public string DataDir { get; }

    public GameFont Font { get; }

    public RaylibRenderer Renderer { get; }

    /// <summary>The window's size, as the tables print it.</summary>
    public static string Size => $"{GetScreenWidth()}x{GetScreenHeight()}";

    /// <summary>The host's frame loop over this game.</summary>
    public WindowLoop Loop(AudioMixer? audio = null, RaylibInput? input = null, ScriptedInput? script = null) =>
        new(Game, Renderer, audio, input, script);

    public void Dispose()
    {
        Renderer.Dispose();
        Font.Dispose();
        RaylibWindow.Close();
        Game.Quit();
        Directory.Delete(DataDir, recursive: true);
    }
}
