/*
 * Gives a test one headless game, with shortcuts to boot it, change scene and find its widgets.
 * Construction only registers the scenes and keeps the first one's name; no scene runs until
 * Arrancar, HastaSplash or Cargar boots one. The lookups search the running game by object name,
 * so they need the right scene loaded first.
 */
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine;
using Trazo.Engine.Platform;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;

namespace Trazo.Tests.SceneFlow;

/// <summary>
/// The game's scenes as the catalogue registers them, on a headless host with the packaged level
/// content. Class-wide instances are cleared before and after each test.
/// </summary>
public sealed class JuegoDePrueba : IDisposable
{
    /// <summary>
    /// The order matters: instances left by an earlier test go first, and the scenes are registered
    /// on the new host's game. The antes callback comes last, when everything exists but no scene
    /// has booted, so it can still change what the first frame sees.
    /// </summary>
    public JuegoDePrueba(DeviceInfo? device = null, LaunchOptions? launch = null, string? dataDir = null, Action<HeadlessHost>? antes = null)
    {
        Reiniciar();
        Host = new HeadlessHost(new HeadlessOptions { Device = device, AssetsDir = Contenido, DataDir = dataDir });
        Platform = new TrazoPlatform { Launch = launch ?? new LaunchOptions() };
        Primera = SceneCatalog.Register(Host.Game, Platform)!;
        antes?.Invoke(Host);
    }

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public TrazoPlatform Platform { get; }

    public string Primera { get; }

    public string Escena => Game.Scenes.ActiveSceneName;

    /// <summary>The packaged content folder of the repository.</summary>
    public static string Contenido { get; } = BuscarContenido();

    public void Arrancar() => Host.Boot(Primera);

    /// <summary>Boots the start-up scene and runs until the splash is open.</summary>
    public void HastaSplash()
    {
        Arrancar();
        Assert.True(Host.RunUntil(() => Escena == SceneNames.Splash, maxFrames: 60 * 12), "the splash did not open");
        Host.Step();
    }

    /// <summary>Loads a scene directly and runs its first frame.</summary>
    public void Cargar(string escena)
    {
        // An empty scene name means nothing has booted yet, so the host must boot; after that a
        // normal scene change is requested, and the steps below carry it out.
        if (Escena.Length == 0) Host.Boot(escena);
        else Game.Scenes.Load(escena);
        Host.Step();
        Host.Step();
    }

    public ButtonWidget Boton(string nombre) =>
        Game.FindByName(nombre)?.GetComponent<ButtonWidget>() ?? throw new InvalidOperationException($"no button '{nombre}'");

    public SceneObject Nivel(int n) => Game.FindByName("Nivel" + n) ?? throw new InvalidOperationException($"no level cell {n}");

    public ButtonWidget BotonNivel(int n) => Nivel(n).Find("Boton")!.GetComponent<ButtonWidget>()!;

    /// <summary>
    /// False both when the lock is missing and when it is found but already destroyed.
    /// </summary>
    public bool TieneCandado(int n) => Nivel(n).Find("Candado") is { IsAlive: true };

    public ScrollView Grid => Game.FindByName("Niveles")!.GetComponent<ScrollView>()!;

    public Vector2 Centro(Widget w)
    {
        // In screen pixels, as the host's pointer input expects: a rectangle at X 100 with width
        // 40 gives 120.
        var r = Game.Ui.ScreenRect(w);
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public IEnumerable<string> Mensajes => Host.Log.Entries.Select(e => e.Message);

    public void Dispose()
    {
        // The host goes first, so whatever its shutdown touches still finds the shared instances.
        Host.Dispose();
        Reiniciar();
    }

    private static void Reiniciar() => GameSingletons.Reset();

    private static string BuscarContenido()
    {
        // Climbs from the test binaries toward the drive's root. A folder named content counts
        // only if it holds levels/levels.json, so an unrelated one higher or lower is passed over.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "levels", "levels.json"))) return c;
        }
        throw new InvalidOperationException("the content folder was not found above " + AppContext.BaseDirectory);
    }
}
