using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>
/// A headless game whose start-up scene "Inicio" holds a mediation controller and one
/// <see cref="FakeRed"/> per key, all kept across scenes. Empty scenes "Main", "Scene2", "Splash",
/// "Juego" and "Otra" can be loaded. HTTP is the host's fake (answered by <see cref="Respuesta"/>)
/// unless a real client is given. The controller's statics are reset on creation and disposal.
/// </summary>
public sealed class EscenarioPubli : IDisposable
{
    public const string Inicio = "Inicio";

    public static readonly string[] Escenas = ["Main", "Scene2", "Splash", "Juego", "Otra"];

    private readonly List<SceneObject> _objetosRedes = [];

    public EscenarioPubli(
        IEnumerable<string>? claves = null,
        Action<PubliController>? configurar = null,
        Func<MainThreadQueue, IHttp>? http = null,
        Action<FakeRed>? configurarRed = null)
    {
        PubliController.ReiniciarParaPruebas();
        Claves = [.. claves ?? ["Admob", "Unity", "Nuestra"]];
        var opciones = new HeadlessOptions { Http = http };
        opciones.Scenes.Add((Inicio, game => Construir(game, configurar, configurarRed)));
        foreach (var e in Escenas) opciones.Scenes.Add((e, _ => { }));
        Host = new HeadlessHost(opciones);
        Host.FakeHttp.Handler = url => Respuesta(url);
        Host.Boot(Inicio);
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> Claves { get; }

    public PubliController Controlador { get; private set; } = null!;

    public Dictionary<string, FakeRed> Redes { get; } = [];

    /// <summary>The fake HTTP's answer; by default an empty, successful body.</summary>
    public Func<string, FakeResponse?> Respuesta { get; set; } = _ => new FakeResponse("");

    public FakeRed this[string clave] => Redes[clave];

    public Game Game => Host.Game;

    /// <summary>Steps frames until the first configuration pass has completed.</summary>
    public void EsperarPrimeraPasada()
    {
        Assert.True(Host.RunUntil(() => Controlador.inicializado, 600), "the first configuration pass did not complete");
    }

    /// <summary>Loads a scene and runs the frame in which it loads.</summary>
    public void CargarEscena(string nombre)
    {
        Game.Scenes.Load(nombre);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        PubliController.ReiniciarParaPruebas();
    }

    private void Construir(Game game, Action<PubliController>? configurar, Action<FakeRed>? configurarRed)
    {
        foreach (var clave in Claves)
        {
            var obj = game.CreateObject("Red-" + clave);
            obj.KeepAcrossScenes();
            var red = obj.AddComponent<FakeRed>(r =>
            {
                r.Clave = clave;
                configurarRed?.Invoke(r);
            });
            Redes.TryAdd(clave, red);
            _objetosRedes.Add(obj);
        }
        var publi = game.CreateObject("Publi");
        Controlador = publi.AddComponent<PubliController>(c =>
        {
            c.controladoresRedes = [.. _objetosRedes];
            configurar?.Invoke(c);
        });
    }
}
