namespace Trazo.Engine.Scenes;

/// <summary>Scenes by name: a registered builder creates a scene's objects when it loads.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Game>> _builders = new(StringComparer.Ordinal);
    private readonly Game _game;

    internal SceneManager(Game game) => _game = game;

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's objects are built and awake, before their first frame.</summary>
    public event Action<string>? SceneLoaded;

    public string? PendingLoad { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<Game> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it loads between frames, after this frame's destructions.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _game.Log.Error($"Scene '{name}' couldn't be loaded because it is not registered");
            return;
        }
        PendingLoad = name;
    }

    internal void LoadPending()
    {
        if (PendingLoad is not { } name) return;
        PendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Unloads every object not kept across scenes and builds the named scene at once.</summary>
    internal void LoadNow(string name)
    {
        var builder = _builders[name];
        _game.UnloadSceneObjects();
        _game.BuildScene(() => builder(_game));
        ActiveSceneName = name;
        _game.Log.Info($"Scene loaded: {name}");
        var handlers = SceneLoaded;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                h(name);
            }
            catch (Exception e)
            {
                _game.ReportError(GameErrorSource.SceneLoaded, "Scene-loaded handler", e);
            }
        }
    }
}
