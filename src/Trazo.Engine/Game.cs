using System.Numerics;
using Trazo.Engine.Http;
using Trazo.Engine.Input;
using Trazo.Engine.Logging;
using Trazo.Engine.Platform;
using Trazo.Engine.Prefs;
using Trazo.Engine.Rendering;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Tasks;
using Trazo.Engine.Timing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine;

/// <summary>
/// One running game: its objects, clocks, input and services. A frame runs in this order:
/// main-thread queue, input (the platform surfaces take theirs first, then the game's buttons
/// click), start hooks, every-frame hooks, waiting tasks,
/// after-frame hooks, end-of-frame tasks, destructions, a pending scene load, then the preference
/// store is saved if it changed.
/// <para>An exception that game code lets escape from a hook, a waiting task, a click action or a
/// main-thread callback is caught, logged and raised as <see cref="ErrorRaised"/>; the frame goes on.</para>
/// </summary>
public sealed class Game
{
    private readonly List<Component> _components = [];
    private readonly List<Component> _deferredAwake = [];
    private readonly List<SceneObject> _pendingObjects = [];
    private readonly List<Component> _pendingComponents = [];
    private readonly Action<Exception> _callbackFailed;
    private bool _building;
    private int _mainThreadId;

    public Game(GameServices services)
    {
        Services = services;
        Log = services.Log;
        Prefs = services.Prefs;
        Http = services.Http;
        Files = services.Files;
        Device = services.Device;
        Clipboard = services.Clipboard;
        Urls = services.Urls;
        MainThread = services.MainThread;
        WallClock = services.WallClock;
        Random = services.Random;
        Time = new GameTime(services.RealClock);
        Input = new InputState();
        Camera = new Camera(() => ScreenSize, MarkPictureChanged);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Surfaces = new SurfaceLayer(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
        _callbackFailed = e => ReportError(GameErrorSource.Callback, "Main-thread callback", e);
    }

    /// <summary>Raised on the main thread for every exception caught from game code, after it is logged.</summary>
    public event Action<GameError>? ErrorRaised;

    /// <summary>
    /// True on the thread that runs <see cref="Step"/> (before the first frame: the thread that
    /// booted or made the game).
    /// </summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread at the start of the next frame. Callable from
    /// any thread; a component uses <see cref="Component.Schedule"/>, which also drops the call once
    /// the component is destroyed.
    /// </summary>
    public void Schedule(Action action) => MainThread.Post(action);

    /// <summary>
    /// Runs <paramref name="action"/> at once when called on the main thread (an exception reaches
    /// the caller), else queues it for the start of the next frame as <see cref="Schedule"/> does.
    /// The one way for code that may be called from any thread to reach the main thread.
    /// </summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsMainThread) action();
        else Schedule(action);
    }

    /// <summary>Logs an exception that game code let escape and raises <see cref="ErrorRaised"/>.</summary>
    /// <param name="where">What failed, e.g. "Player.Update on 'Hero'".</param>
    public void ReportError(GameErrorSource source, string where, Exception exception)
    {
        Log.Error($"{where} failed: {exception}");
        var handlers = ErrorRaised;
        if (handlers is null) return;
        var error = new GameError(source, where, exception);
        foreach (var h in handlers.GetInvocationList().Cast<Action<GameError>>())
        {
            try
            {
                h(error);
            }
            catch (Exception e)
            {
                Log.Error($"Error handler failed: {e}");
            }
        }
    }

    public GameServices Services { get; }

    public ILog Log { get; }

    public PreferenceStore Prefs { get; }

    public IHttp Http { get; }

    public GameFiles Files { get; }

    public DeviceInfo Device { get; }

    public IClipboard Clipboard { get; }

    public IUrlOpener Urls { get; }

    public MainThreadQueue MainThread { get; }

    public IWallClock WallClock { get; }

    public GameRandom Random { get; }

    public GameTime Time { get; }

    public InputState Input { get; }

    public Camera Camera { get; }

    public SceneManager Scenes { get; }

    public UiSystem Ui { get; }

    /// <summary>Native-like views drawn above every scene widget that take input before the game.</summary>
    public SurfaceLayer Surfaces { get; }

    public Vector2 ScreenSize => new(Device.ScreenWidth, Device.ScreenHeight);

    /// <summary>
    /// Goes up whenever anything the window draws may have changed: a drawn property of a widget, an
    /// object's position, activity or place in the tree, a component added or destroyed, the camera,
    /// the screen's size, a surface opened, closed, moved, shown or hidden, or its picture updated.
    /// A frame that leaves it where it was looks like the last one, so a window may show that again.
    /// </summary>
    public long DrawVersion { get; private set; }

    internal void MarkPictureChanged() => DrawVersion++;

    /// <summary>Root objects of the running game, in creation order (templates excluded).</summary>
    public List<SceneObject> Roots { get; } = [];

    internal List<GameTask> Tasks { get; } = [];

    public bool Quitting { get; private set; }

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public void Boot(string sceneName)
    {
        if (!Scenes.IsRegistered(sceneName)) throw new ArgumentException($"scene '{sceneName}' is not registered", nameof(sceneName));
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        Scenes.LoadNow(sceneName);
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: false);
        if (parent is null) Roots.Add(obj);
        else obj.SetParent(parent, keepWorldPosition: false);
        return obj;
    }

    /// <summary>An object that is never updated or drawn, used as the model of copies.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>A copy of <paramref name="template"/> (with its children and components) at a world position.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3? position = null, SceneObject? parent = null)
    {
        var copy = template.CloneInto(null, asTemplate: false);
        if (parent is null) Roots.Add(copy);
        else copy.SetParent(parent, keepWorldPosition: false);
        if (position is { } p) copy.Position = p;
        // Registering comes after parent and position are set, because it may run Awake and
        // OnEnable at once and these must find the copy in its place.
        foreach (var o in copy.SelfAndDescendants())
            foreach (var c in o.Components)
                OnComponentAdded(c);
        return copy;
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        // The whole subtree is marked but only its top is queued, so a later Destroy of a child
        // returns early and the child goes with its parent.
        foreach (var o in obj.SelfAndDescendants()) o.DestroyPending = true;
        _pendingObjects.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyPending) return;
        component.DestroyPending = true;
        _pendingComponents.Add(component);
    }

    /// <summary>
    /// Inactive objects match too, unlike in FindWithTag.
    /// </summary>
    public SceneObject? FindByName(string name) =>
        Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Name == name && o.IsAlive);

    public SceneObject? FindWithTag(string tag) =>
        Roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.Tag == tag && o.IsAlive && o.ActiveInHierarchy);

    public T? FindComponent<T>() where T : class =>
        _components.FirstOrDefault(c => c is T && !c.IsDestroyed && c.Owner.ActiveInHierarchy) as T;

    /// <summary>
    /// The query is lazy and reads the live list: adding or removing a component while enumerating
    /// it throws, so copy the result first if the loop may do either.
    /// </summary>
    public IEnumerable<T> FindComponents<T>() where T : class =>
        _components.Where(c => c is T && !c.IsDestroyed && c.Owner.ActiveInHierarchy).Cast<T>();

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds with this frame's input.</summary>
    public void Step(float unscaledDelta, IReadOnlyList<InputEvent>? input = null)
    {
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        Time.BeginFrame(unscaledDelta);
        MainThread.Drain(_callbackFailed);
        var forGame = Surfaces.Route(input ?? []);
        Surfaces.Deliver();
        Input.Apply(forGame);
        Ui.ProcessPointer();

        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        foreach (var c in snapshot)
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.Update(), "Update");
        RunTasks(endOfFrame: false);
        foreach (var c in snapshot)
            if (c.Started && c.IsActiveAndEnabled) Call(c, static x => x.LateUpdate(), "LateUpdate");
        RunTasks(endOfFrame: true);
        ProcessDestructions();
        Scenes.LoadPending();
        Prefs.SaveIfDirty();
    }

    /// <summary>Ends the run: the preference store is saved.</summary>
    public void Quit()
    {
        Quitting = true;
        Prefs.SaveIfDirty();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.IsTemplate) return;
        MarkPictureChanged();
        _components.Add(c);
        if (!c.Owner.ActiveInHierarchy) return;
        if (_building) _deferredAwake.Add(c);
        else Wake(c);
    }

    internal void OnActiveChanged(SceneObject root, bool nowActive)
    {
        if (root.IsTemplate) return;
        MarkPictureChanged();
        foreach (var o in root.SelfAndDescendants())
        {
            if (o != root && !o.ActiveSelf) continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (nowActive && o.ActiveInHierarchy)
                {
                    if (_building && !c.Awoken) _deferredAwake.Add(c);
                    else Wake(c);
                }
                else if (!nowActive)
                {
                    c.StopAllTasks();
                    if (c.EnabledCalled)
                    {
                        c.EnabledCalled = false;
                        Call(c, static x => x.OnDisable(), "OnDisable");
                    }
                }
            }
        }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        // Awake runs once, even when the component itself is disabled; only OnEnable requires
        // Enabled.
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        // Tested after Awake because that hook may have disabled or deactivated the component.
        // EnabledCalled keeps OnEnable and OnDisable in pairs.
        if (!c.EnabledCalled && c.Enabled && c.Owner.ActiveInHierarchy && !c.IsDestroyed)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    /// <summary>
    /// Holds back Awake until build has returned, so that hooks can find objects created later in
    /// the same build.
    /// </summary>
    internal void BuildScene(Action build)
    {
        _building = true;
        try
        {
            build();
        }
        finally
        {
            _building = false;
        }
        // The list is copied and emptied first. With _building false again, components that these
        // Awake hooks add are woken directly.
        var deferred = _deferredAwake.ToArray();
        _deferredAwake.Clear();
        foreach (var c in deferred)
            if (c.Owner.ActiveInHierarchy) Wake(c);
    }

    internal void UnloadSceneObjects()
    {
        foreach (var root in Roots.ToArray())
            if (!root.KeptAcrossScenes) Destroy(root);
        // Runs at once instead of waiting for the end of the frame, and also completes
        // destructions that were already queued.
        ProcessDestructions();
    }

    private void RunTasks(bool endOfFrame)
    {
        foreach (var task in Tasks.ToArray())
        {
            // The first pass steps the tasks with endOfFrame false; the second takes only those
            // waiting for the end of the frame, so a task that began such a wait in the first pass
            // can go on in the same frame.
            if (endOfFrame && !task.WaitsForEndOfFrame) continue;
            var owner = task.Owner;
            // A task whose owner's object is inactive is dropped for good. The component's Enabled
            // is not tested here.
            if (!task.IsRunning || owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
            {
                Tasks.Remove(task);
                owner.ForgetTask(task);
                continue;
            }
            if (!task.Step(this, endOfFrame))
            {
                Tasks.Remove(task);
                owner.ForgetTask(task);
            }
        }
    }

    private void ProcessDestructions()
    {
        // Destroying may destroy more (OnDestroy hooks), so loop until nothing is pending.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            var components = _pendingComponents.ToArray();
            _pendingComponents.Clear();
            foreach (var c in components) DestroyComponentNow(c);

            var objects = _pendingObjects.ToArray();
            _pendingObjects.Clear();
            foreach (var obj in objects)
            {
                if (obj.IsDestroyed) continue;
                // Reversed so that children lose their components before their parents: a chain A,
                // B, C is handled as C, B, A. Objects are marked destroyed only after the hooks of
                // the whole subtree have run.
                var all = obj.SelfAndDescendants().Reverse().ToArray();
                foreach (var o in all)
                    foreach (var c in o.Components.ToArray())
                        DestroyComponentNow(c);
                foreach (var o in all) o.IsDestroyed = true;
                obj.RemoveFromParentForDestroy();
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllTasks();
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        MarkPictureChanged();
        _components.Remove(c);
        c.Owner.Detach(c);
    }

    private void Call(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportError(GameErrorSource.Hook, $"{c.GetType().Name}.{name} on '{c.Owner.Name}'", e);
        }
    }
}
