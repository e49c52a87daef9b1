using Trazo.Engine.Tasks;

namespace Trazo.Engine.Scenes;

/// <summary>
/// Code attached to a scene object. The engine calls its hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when its object is first active (deferred to the end of a scene build,
/// so that the fields the scene data sets are in place), then <see cref="OnEnable"/>;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/>;</item>
/// <item>each frame: <see cref="Update"/>, then its waiting tasks, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when its object is deactivated, and <see cref="OnDestroy"/> at the
/// end of the frame in which it or its object was destroyed.</item>
/// </list>
/// Deactivating the object ends its waiting tasks, as destruction does. Every hook and task runs on
/// the main thread; work from other threads comes back through <see cref="Schedule"/>.
/// </summary>
public abstract class Component
{
    private List<GameTask> _tasks = [];
    private SceneObject? _owner;
    private bool _enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject Owner => _owner ?? throw new InvalidOperationException("component is not attached");

    public Game Game => Owner.Game;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this is Widgets.Widget) MarkPictureChanged();
        }
    }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool IsActiveAndEnabled => !IsDestroyed && Enabled && Owner.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>
    /// Sets a field of what the window draws; a new value marks the picture changed. A component
    /// set up before it is attached marks nothing: its attachment does.
    /// </summary>
    protected void Set<T>(ref T field, T value)
    {
        if (Rendering.DrawnField.Set(ref field, value)) MarkPictureChanged();
    }

    /// <summary>Tells the window that what it draws has changed (see <see cref="Game.DrawVersion"/>).</summary>
    protected void MarkPictureChanged() => _owner?.Game.MarkPictureChanged();

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="SceneObject"/> duplication, to give it its own mutable state.</summary>
    protected internal virtual void OnCloned() { }

    /// <summary>Starts a waiting task; it runs to its first wait at once.</summary>
    public GameTask StartTask(IEnumerator<Wait?> routine)
    {
        var task = new GameTask(this, routine);
        if (IsDestroyed || !Owner.ActiveInHierarchy)
        {
            task.Stop();
            return task;
        }
        _tasks.Add(task);
        Game.Tasks.Add(task);
        task.Step(Game, endOfFramePhase: false);
        return task;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread at the start of the next frame, unless this
    /// component has been destroyed by then (or is to be destroyed at the end of that frame: its
    /// owner has let it go). Callable from any thread; on the main thread too, the call waits for
    /// the next frame.
    /// </summary>
    public void Schedule(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var game = Game;
        game.Schedule(() =>
        {
            if (IsDestroyed || DestroyPending || !Owner.IsAlive) return;
            try
            {
                action();
            }
            catch (Exception e)
            {
                game.ReportError(GameErrorSource.Callback, $"Callback of {GetType().Name} on '{Owner.Name}'", e);
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="action"/> at once when called on the main thread (an exception reaches
    /// the caller); from another thread it is handed over as <see cref="Schedule"/> does, and so
    /// dropped once this component is gone. SDK callbacks that may arrive on either thread use this.
    /// </summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Game.IsMainThread) action();
        else Schedule(action);
    }

    public void StopAllTasks()
    {
        foreach (var t in _tasks) t.Stop();
        _tasks.Clear();
    }

    internal void ForgetTask(GameTask task) => _tasks.Remove(task);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    internal Component CloneFor(SceneObject copy)
    {
        var clone = (Component)MemberwiseClone();
        clone._owner = copy;
        clone.Awoken = false;
        clone.Started = false;
        clone.EnabledCalled = false;
        clone.IsDestroyed = false;
        clone.DestroyPending = false;
        clone._tasks = [];
        clone.OnCloned();
        return clone;
    }
}
