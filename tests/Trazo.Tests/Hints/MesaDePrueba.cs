/*
 * Boots a headless game for the hint tests and hands out the objects they act on. The constructor
 * clears the static singletons, registers the scenes with their build methods, boots the start-up
 * scene and runs frames until the mediation controller is configured. The build methods fill the
 * properties as a side effect: the start-up scene sets the controller and its two networks, the
 * level scene sets the table and its buttons. A test therefore has to load the level scene through
 * Cargar before it touches Mesa, BotonAyuda or BotonRecompensa. Dispose ends the host and clears
 * the same singletons for the next test.
 */
using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;

namespace Trazo.Tests.Hints;

/// <summary>
/// A small game for the hints: a start-up scene with the game's controller set-up (networks
/// "Admob", which never has a rewarded ad, and "Unity", which loads one in a few frames), the
/// rewarded counter and analytics; level select; and a level scene of two levels whose markers
/// are laid out like the real ones. Level 0 has 7 markers, those at 2 and 5 hint markers.
/// </summary>
public sealed class MesaDePrueba : IDisposable
{
    public const string Inicio = "Inicio";

    /// <summary>
    /// ConstruirMesa hands element n to the table's imagenAyuda field of the same number, so a test
    /// can name the expected button picture by its index.
    /// </summary>
    public static readonly Picture[] Imagenes = [new("ayuda0.png"), new("ayuda1.png"), new("ayuda2.png"), new("ayuda3.png")];

    /// <summary>
    /// The outer index is the level, the inner one the marker, and each string becomes that
    /// marker's Tag. The table's other per-level lists in ConstruirMesa hold two entries to match,
    /// so a new row here needs a new entry in each of them.
    /// </summary>
    public static readonly string[][] Marcadores =
    [
        ["PuntoReal", "PuntoReal", "PuntoPista", "PuntoReal", "PuntoReal", "PuntoPista", "PuntoReal"],
        ["PuntoReal", "PuntoPista", "PuntoReal"],
    ];

    public MesaDePrueba()
    {
        // Has to come before the boot: a singleton left over from an earlier game would still be
        // in place while this one builds its scenes.
        Reiniciar();
        var opciones = new HeadlessOptions();
        opciones.Scenes.Add((Inicio, ConstruirInicio));
        opciones.Scenes.Add((SceneNames.LevelSelect, g => g.CreateObject("Seleccion").AddComponent<ControladorSeleccionNivel>()));
        opciones.Scenes.Add((SceneNames.Level, ConstruirMesa));
        opciones.Scenes.Add((SceneNames.Splash, _ => { }));
        Host = new HeadlessHost(opciones);
        Host.Boot(Inicio);
        // Publi is already set here, because ConstruirInicio ran during the boot. The condition is
        // checked while frames run, and a false result fails the fixture before any test acts on a
        // half-configured controller.
        Assert.True(Host.RunUntil(() => Publi.inicializado), "the controller's first configuration pass did not complete");
        // Attached only after the configuration pass, so its record holds none of the start-up
        // steps and tests can count from zero.
        Observador = new Ads.Fakes.ObservadorGrabador();
        Publi.AgregarObservador(Observador);
    }

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public PubliController Publi { get; private set; } = null!;

    public RedIncentivadoPrueba Admob { get; private set; } = null!;

    public RedIncentivadoPrueba Unity { get; private set; } = null!;

    public AnalyticsGrabador Analytics { get; } = new();

    public Ads.Fakes.ObservadorGrabador Observador { get; }

    /// <summary>
    /// Null until the level scene is built. Each build stores a new table, so a reference kept from
    /// before a reload points at the old one.
    /// </summary>
    public managergaming Mesa { get; private set; } = null!;

    public SceneObject BotonAyuda { get; private set; } = null!;

    public SceneObject BotonRecompensa { get; private set; } = null!;

    /// <summary>
    /// Works on the stored preference, not on the table's own count. A missing key reads as 0, so a
    /// fresh install and an empty stock look alike here.
    /// </summary>
    public int Ayudas
    {
        get => Game.Prefs.GetInt("ayudas", 0);
        set => Game.Prefs.SetInt("ayudas", value);
    }

    public Picture? ImagenDelBoton => BotonRecompensa.GetComponent<ImageWidget>()!.Picture;

    public int Cargados => ControladorIncentivado._Instance!.getIncentivadosCargados();

    /// <summary>Loads a scene and runs its first frame (its components' start).</summary>
    public void Cargar(string escena)
    {
        Game.Scenes.Load(escena);
        // Two frames pass on each load, so an ad load already under way moves on as well.
        Host.Step();
        Host.Step();
    }

    /// <summary>The markers of a level of the open level scene.</summary>
    public IReadOnlyList<SceneObject> MarcadoresDe(int nivel) => Mesa.lvls[nivel].GetChild(1).Children;

    /// <summary>
    /// Looks only at the image's own flag: a marker inside an inactive level still counts as
    /// visible when its image is enabled.
    /// </summary>
    public static bool Visible(SceneObject marcador) => marcador.GetComponent<ImageWidget>()!.Enabled;

    public void Dispose()
    {
        // The host goes first, so whatever its teardown reads from the singletons is still there.
        Host.Dispose();
        Reiniciar();
    }

    private static void Reiniciar()
    {
        PubliController.ReiniciarParaPruebas();
        ControladorIncentivado._Instance = null;
        MyAnalytic.instance = null;
    }

    private void ConstruirInicio(Game game)
    {
        // The key is set in the AddComponent callback because the network's Awake copies clave
        // into red; set any later, the network would report under its default name. The guardar
        // callback passes the new component out to the fixture's property.
        AdNetworkEntry Red(string clave, bool conAnuncios, Action<RedIncentivadoPrueba> guardar) => new(clave, o => guardar(o.AddComponent<RedIncentivadoPrueba>(r =>
        {
            r.clave = clave;
            r.tieneAnuncios = conAnuncios;
        })));
        Publi = AdSetup.Crear(game, new TrazoPlatform(), AdSceneLists.Juego,
            [Red("Admob", false, r => Admob = r), Red("Unity", true, r => Unity = r)]);
        game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        // The recorder belongs to the fixture, not to the scene, so its events can be read after a
        // scene change.
        game.CreateObject("MyAnalytic").AddComponent<MyAnalytic>(a => a.analytics = Analytics);
    }

    private void ConstruirMesa(Game game)
    {
        var niveles = new List<SceneObject>();
        for (var n = 0; n < Marcadores.Length; n++)
        {
            var nivel = game.CreateObject("Nivel " + n);
            // Logo must be created before Puntos: MarcadoresDe finds the markers through child 1
            // of the level.
            game.CreateObject("Logo", nivel).AddComponent<ImageWidget>(i => i.Space = WidgetSpace.World);
            var puntos = game.CreateObject("Puntos", nivel);
            for (var m = 0; m < Marcadores[n].Length; m++)
            {
                var marcador = game.CreateObject("Punto " + m, puntos);
                marcador.Tag = Marcadores[n][m];
                // Half a unit apart from -1.5: the seven markers of level 0 run from -1.5 to 1.5,
                // the three of level 1 from -1.5 to -0.5.
                marcador.Position = new Vector3(m * 0.5f - 1.5f, 0, 0);
                // Every marker's picture starts hidden; hints show only the hint markers'.
                marcador.AddComponent<ImageWidget>(i =>
                {
                    i.Space = WidgetSpace.World;
                    i.Enabled = false;
                });
            }
            nivel.SetActive(false);
            niveles.Add(nivel);
        }

        BotonRecompensa = Boton(game, "ButtonReward", -120);
        BotonAyuda = Boton(game, "ButtonHelp", 120);
        var siguiente = Boton(game, "ButtonNext", 0);
        siguiente.SetActive(false);
        var etiqueta = game.CreateObject("TextLogo");
        etiqueta.AddComponent<TextWidget>();
        var logoCompleto = game.CreateObject("TrueLogo");

        // The fields are filled inside the callback so that they are in place when the table
        // starts. The click handlers are added afterwards because they are methods of the finished
        // table.
        Mesa = game.CreateObject("managergaming").AddComponent<managergaming>(m =>
        {
            m.lvls = niveles;
            m.numposrequired = [3, 2];
            m.completephotos = [new("nivel0.png"), new("nivel1.png")];
            m.nombreMarca = ["Marca 0", "Marca 1"];
            m.buttonReward = BotonRecompensa;
            m.buttonHelp = BotonAyuda;
            m.buttonNext = siguiente;
            m.textLogo = etiqueta;
            m.truelogo = logoCompleto;
            m.imagenAyuda0 = Imagenes[0];
            m.imagenAyuda1 = Imagenes[1];
            m.imagenAyuda2 = Imagenes[2];
            m.imagenAyuda3 = Imagenes[3];
        });
        // The button that shows the stock spends a hint; the other asks for an ad.
        BotonRecompensa.GetComponent<ButtonWidget>()!.OnClick.Add(Mesa.rewardbutton);
        BotonAyuda.GetComponent<ButtonWidget>()!.OnClick.Add(Mesa.pedirPubli);
        siguiente.GetComponent<ButtonWidget>()!.OnClick.Add(Mesa.nextbutton);
    }

    /// <summary>
    /// The buttons share one row and size, so x alone sets them apart. The image and the button sit
    /// on the same object, which lets ImagenDelBoton and the click handlers start from one
    /// reference.
    /// </summary>
    private static SceneObject Boton(Game game, string nombre, float x)
    {
        var obj = game.CreateObject(nombre);
        obj.AddComponent<ImageWidget>().Place(new Vector2(0.5f, 1f), new Vector2(x, -80), new Vector2(140, 140));
        obj.AddComponent<ButtonWidget>();
        return obj;
    }
}
