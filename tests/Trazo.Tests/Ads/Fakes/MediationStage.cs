using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Http;
using Trazo.Engine.Platform;
using Trazo.Engine.Scenes;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>
/// A start-up scene "Inicio" holding a mediation controller and one <see cref="FakeNetwork"/> per key,
/// all kept across scenes, and empty scenes "Main", "Scene2", "Splash", "Juego" and "Otra" to load.
/// HTTP is the host's fake, answered by <see cref="Answer"/>, unless the test gives a real client.
/// </summary>
public sealed class MediationStage : ITestStage
{
    public const string StartScene = "Inicio";

    public static readonly string[] SceneList = ["Main", "Scene2", "Splash", "Juego", "Otra"];

    private readonly Action<PubliController>? _configure;
    private readonly Action<FakeNetwork>? _configureNetwork;
    private readonly List<SceneObject> _networkObjects = [];

    private MediationStage(IEnumerable<string>? keys, Action<PubliController>? configure, Action<FakeNetwork>? configureNetwork)
    {
        Keys = [.. keys ?? ["Admob", "Unity", "Nuestra"]];
        _configure = configure;
        _configureNetwork = configureNetwork;
    }

    /// <summary>A test game over this stage; chain further options, then boot (it starts in "Inicio").</summary>
    public static TestGameBuilder Create(
        IEnumerable<string>? keys = null,
        Action<PubliController>? configure = null,
        Func<MainThreadQueue, IHttp>? http = null,
        Action<FakeNetwork>? configureNetwork = null)
    {
        var builder = TestGame.Create().WithStage(new MediationStage(keys, configure, configureNetwork));
        return http is null ? builder : builder.WithHttp(http);
    }

    public IReadOnlyList<string> Keys { get; }

    public PubliController Controller { get; private set; } = null!;

    public Dictionary<string, FakeNetwork> Networks { get; } = [];

    /// <summary>The fake HTTP's answer; by default an empty, successful body.</summary>
    public Func<string, FakeResponse?> Answer { get; set; } = _ => new FakeResponse("");

    string? ITestStage.FirstScene => StartScene;

    void ITestStage.Register(TestGame game)
    {
        game.Host.FakeHttp.Handler = url => Answer(url);
        game.Game.Scenes.Register(StartScene, Build);
        foreach (var e in SceneList) game.Game.Scenes.Register(e, _ => { });
    }

    private void Build(Game game)
    {
        foreach (var key in Keys)
        {
            var obj = game.CreateObject("Red-" + key);
            obj.KeepAcrossScenes();
            var network = obj.AddComponent<FakeNetwork>(r =>
            {
                r.Key = key;
                _configureNetwork?.Invoke(r);
            });
            Networks.TryAdd(key, network);
            _networkObjects.Add(obj);
        }
        Controller = game.CreateObject("Publi").AddComponent<PubliController>(c =>
        {
            c.controladoresRedes = [.. _networkObjects];
            _configure?.Invoke(c);
        });
    }
}

/// <summary>What a test reaches of an <see cref="MediationStage"/> through its test game.</summary>
public static class AdStageAccess
{
    extension(TestGame game)
    {
        public PubliController Controller => game.Stage<MediationStage>().Controller;

        public Dictionary<string, FakeNetwork> Networks => game.Stage<MediationStage>().Networks;

        public FakeNetwork Network(string key) => game.Stage<MediationStage>().Networks[key];

        public IReadOnlyList<string> Keys => game.Stage<MediationStage>().Keys;

        public Func<string, FakeResponse?> Answer
        {
            get => game.Stage<MediationStage>().Answer;
            set => game.Stage<MediationStage>().Answer = value;
        }

        /// <summary>Steps frames until the first configuration pass has completed.</summary>
        public void WaitForFirstPass() =>
            Assert.True(game.Host.RunUntil(() => game.Controller.inicializado, 600), "the first configuration pass did not complete");
    }
}
