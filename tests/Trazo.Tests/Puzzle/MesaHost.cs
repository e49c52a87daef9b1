using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Tests.Analytics;

namespace Trazo.Tests.Puzzle;

/// <summary>
/// A headless game booted straight into the level scene, with recording analytics SDKs and an
/// empty level select to return to. Resets the singletons it touches.
/// </summary>
public sealed class MesaHost : IDisposable
{
    /// <summary>The game's level content, copied next to the tests.</summary>
    public static string Contenido => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Three small levels (required 1, 2 and 2), for the rules of play.</summary>
    public static string Fixture => Path.Combine(AppContext.BaseDirectory, "Puzzle", "Fixture");

    public MesaHost(string? assets = null, Action<PreferenceStore>? prefs = null,
        IReadOnlyList<DatosNivel>? niveles = null, string language = "English", bool analytics = true)
    {
        Reiniciar();
        var options = new HeadlessOptions
        {
            AssetsDir = assets ?? Fixture,
            Device = new DeviceInfo { SystemLanguage = language, AppVersion = "1.0.3" },
        };
        options.Scenes.Add((SceneNames.LevelSelect, _ => { }));
        Host = new HeadlessHost(options);
        prefs?.Invoke(Game.Prefs);
        Platform = new TrazoPlatform
        {
            EventAnalytics = analytics ? Analytics : null,
            Social = analytics ? Social : null,
        };
        if (niveles is null) LevelScene.Registrar(Game, Platform);
        else Game.Scenes.Register(SceneNames.Level, g => LevelScene.Construir(g, Platform, niveles));
        Host.Boot(SceneNames.Level);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public TrazoPlatform Platform { get; }

    public GrabadorAnalytics Analytics { get; } = new();

    public GrabadorSocial Social { get; } = new();

    public managergaming Manager => Game.FindComponent<managergaming>() ?? throw new InvalidOperationException("no level manager");

    public linedraw Linea => Game.FindComponent<linedraw>() ?? throw new InvalidOperationException("no stroke");

    public LineDisplay Display => Linea.Owner.RequireComponent<LineDisplay>();

    public ButtonWidget Boton(SceneObject? obj) => obj?.GetComponent<ButtonWidget>() ?? throw new InvalidOperationException("no button");

    public ButtonWidget BotonMenu => Boton(Game.FindByName("BotonMenu"));

    /// <summary>World positions of the current level's target markers, in child order.</summary>
    public List<Vector3> Objetivos => [.. Manager.currentlvl!.GetChild(1).Children.Where(m => m.Tag == linedraw.TagReal).Select(m => m.Position)];

    /// <summary>Draws a stroke through world points, one per frame, and runs the frame that judges it.</summary>
    public void Trazar(IEnumerable<Vector3> puntos)
    {
        Host.DrawStroke([.. puntos]);
        Host.Step();
    }

    public void Trazar(params Vector2[] puntos) => Trazar(puntos.Select(p => new Vector3(p, 0)));

    public void Tocar(Vector2 punto)
    {
        Host.TapWorld(new Vector3(punto, 0));
        Host.Step();
    }

    /// <summary>A stroke through the current level's targets, at a player's pace.</summary>
    public void Resolver() => Trazar(Ritmo.Remuestrear(Objetivos, Ritmo.PasoJugador));

    public int Particulas => Game.Roots.Count(r => r.IsAlive && r.GetComponent<ParticleEffect>() is not null);

    public void Dispose()
    {
        Host.Dispose();
        Reiniciar();
    }

    private static void Reiniciar() => GameSingletons.Reset();
}
