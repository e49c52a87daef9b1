using System.Numerics;
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;
using Trazo.Tests.Analytics;

namespace Trazo.Tests.Hints;

/// <summary>
/// A small game for the hints: a start-up scene with the game's controller set-up (networks
/// "Admob", which never has a rewarded ad, and "Unity", which loads one in a few frames), the
/// rewarded counter and analytics; level select; and a level scene of two levels whose markers
/// are laid out like the real ones. Level 0 has 7 markers, those at 2 and 5 hint markers.
/// </summary>
public sealed class HintStage : ITestStage
{
    public const string StartScene = "Inicio";

    public static readonly Picture[] Pictures = [new("ayuda0.png"), new("ayuda1.png"), new("ayuda2.png"), new("ayuda3.png")];

    public static readonly string[][] Markers =
    [
        ["PuntoReal", "PuntoReal", "PuntoPista", "PuntoReal", "PuntoReal", "PuntoPista", "PuntoReal"],
        ["PuntoReal", "PuntoPista", "PuntoReal"],
    ];

    private HintStage()
    {
    }

    /// <summary>Boots the stage and runs until the controller's first configuration pass is over.</summary>
    public static TestGame Boot() => TestGame.Create().WithStage(new HintStage()).Boot();

    public PubliController Mediation { get; private set; } = null!;

    public TestRewardedNetwork Admob { get; private set; } = null!;

    public TestRewardedNetwork Unity { get; private set; } = null!;

    public RecordingAnalytics Events { get; } = new();

    public RecordingObserver Observer { get; } = new();

    public managergaming Table { get; private set; } = null!;

    public SceneObject HelpButton { get; private set; } = null!;

    public SceneObject RewardButton { get; private set; } = null!;

    public static bool IsShown(SceneObject marker) => marker.GetComponent<ImageWidget>()!.Enabled;

    string? ITestStage.FirstScene => StartScene;

    void ITestStage.Register(TestGame game)
    {
        game.Game.Scenes.Register(StartScene, BuildStartup);
        game.Game.Scenes.Register(SceneNames.LevelSelect, g => g.CreateObject("Seleccion").AddComponent<ControladorSeleccionNivel>());
        game.Game.Scenes.Register(SceneNames.Level, BuildTable);
        game.Game.Scenes.Register(SceneNames.Splash, _ => { });
    }

    void ITestStage.Booted(TestGame game)
    {
        Assert.True(game.Host.RunUntil(() => Mediation.inicializado), "the controller's first configuration pass did not complete");
        Mediation.AddObserver(Observer);
    }

    private void BuildStartup(Game game)
    {
        AdNetworkEntry Red(string key, bool withAds, Action<TestRewardedNetwork> save) => new(key, o => save(o.AddComponent<TestRewardedNetwork>(r =>
        {
            r.key = key;
            r.hasAds = withAds;
        })));
        Mediation = AdSetup.Create(game, AdSceneLists.Game,
            [Red("Admob", false, r => Admob = r), Red("Unity", true, r => Unity = r)]);
        game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        game.CreateObject("MyAnalytic").AddComponent<MyAnalytic>(a => a.analytics = Events);
    }

    private void BuildTable(Game game)
    {
        var levels = new List<SceneObject>();
        for (var n = 0; n < Markers.Length; n++)
        {
            var level = game.CreateObject("Nivel " + n);
            game.CreateObject("Logo", level).AddComponent<ImageWidget>(i => i.Space = WidgetSpace.World);
            var points = game.CreateObject("Puntos", level);
            for (var m = 0; m < Markers[n].Length; m++)
            {
                var marker = game.CreateObject("Punto " + m, points);
                marker.Tag = Markers[n][m];
                marker.Position = new Vector3(m * 0.5f - 1.5f, 0, 0);
                // Every marker's picture starts hidden; hints show only the hint markers'.
                marker.AddComponent<ImageWidget>(i =>
                {
                    i.Space = WidgetSpace.World;
                    i.Enabled = false;
                });
            }
            level.SetActive(false);
            levels.Add(level);
        }

        RewardButton = Button(game, "ButtonReward", -120);
        HelpButton = Button(game, "ButtonHelp", 120);
        var next = Button(game, "ButtonNext", 0);
        next.SetActive(false);
        var caption = game.CreateObject("TextLogo");
        caption.AddComponent<TextWidget>();
        var wholeLogo = game.CreateObject("TrueLogo");

        Table = game.CreateObject("managergaming").AddComponent<managergaming>(m =>
        {
            m.lvls = levels;
            m.numposrequired = [3, 2];
            m.completephotos = [new("nivel0.png"), new("nivel1.png")];
            m.nombreMarca = ["Marca 0", "Marca 1"];
            m.buttonReward = RewardButton;
            m.buttonHelp = HelpButton;
            m.buttonNext = next;
            m.textLogo = caption;
            m.truelogo = wholeLogo;
            m.imagenAyuda0 = Pictures[0];
            m.imagenAyuda1 = Pictures[1];
            m.imagenAyuda2 = Pictures[2];
            m.imagenAyuda3 = Pictures[3];
        });
        // The button that shows the stock spends a hint; the other asks for an ad.
        RewardButton.GetComponent<ButtonWidget>()!.OnClick.Add(Table.rewardbutton);
        HelpButton.GetComponent<ButtonWidget>()!.OnClick.Add(Table.pedirPubli);
        next.GetComponent<ButtonWidget>()!.OnClick.Add(Table.nextbutton);
    }

    private static SceneObject Button(Game game, string name, float x)
    {
        var obj = game.CreateObject(name);
        obj.AddComponent<ImageWidget>().Place(new Vector2(0.5f, 1f), new Vector2(x, -80), new Vector2(140, 140));
        obj.AddComponent<ButtonWidget>();
        return obj;
    }
}

/// <summary>What a test reaches of a <see cref="HintStage"/> through its test game.</summary>
public static class HintStageAccess
{
    extension(TestGame game)
    {
        private HintStage Hints => game.Stage<HintStage>();

        public PubliController Mediation => game.Hints.Mediation;

        public TestRewardedNetwork Admob => game.Hints.Admob;

        public TestRewardedNetwork Unity => game.Hints.Unity;

        /// <summary>Names of the analytics events sent.</summary>
        public IReadOnlyList<string> Events => game.Hints.Events.Events;

        public RecordingObserver Observer => game.Hints.Observer;

        public managergaming Table => game.Hints.Table;

        public SceneObject HelpButton => game.Hints.HelpButton;

        public SceneObject RewardButton => game.Hints.RewardButton;

        /// <summary>The player's stock of hints.</summary>
        public int HintStock
        {
            get => game.Game.Prefs.GetInt("ayudas", 0);
            set => game.Game.Prefs.SetInt("ayudas", value);
        }

        public Picture? RewardPicture => game.Hints.RewardButton.GetComponent<ImageWidget>()!.Picture;

        public int LoadedRewarded => ControladorIncentivado._Instance!.getIncentivadosCargados();

        /// <summary>The markers of a level of the open level scene.</summary>
        public IReadOnlyList<SceneObject> MarkersOf(int level) => game.Hints.Table.lvls[level].GetChild(1).Children;
    }
}
