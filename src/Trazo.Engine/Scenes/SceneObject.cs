/*
 * Holds one node of the object tree and keeps its parent link, child list and component list in
 * step. Changes made here are passed on to Game: a changed picture through Changed, a changed
 * effective active state through OnActiveChanged, a new component through OnComponentAdded. World
 * position and hierarchy activity are not stored but worked out from the parent chain on each
 * read, so moving or deactivating a parent reaches its descendants without touching them.
 * Destruction takes two steps: Destroy hands the object to Game, and RemoveFromParentForDestroy
 * later unlinks it.
 */
using System.Numerics;

namespace Trazo.Engine.Scenes;

/// <summary>
/// An object placed in a scene: name, tag, active flag, parent and children by index, a world
/// position (children follow their parent) and components.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private Vector3 _localPosition;

    /// <summary>
    /// Links the object to nothing: the creator must give it a parent or list it as a root.
    /// </summary>
    internal SceneObject(Game game, string name, bool isTemplate)
    {
        Game = game;
        Name = name;
        IsTemplate = isTemplate;
    }

    public Game Game { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>A template is never updated or drawn; it only serves as the model for copies.</summary>
    public bool IsTemplate { get; }

    public bool KeptAcrossScenes { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Makes IsAlive false but leaves ActiveInHierarchy alone, so an object waiting for destruction
    /// still counts as active.
    /// </summary>
    internal bool DestroyPending { get; set; }

    /// <summary>Alive: not destroyed and not waiting to be.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive or destroyed ancestor is enough to make this false, whatever the object's own
    /// flag says.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>World position: the parent's world position plus the local offset.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.Position + _localPosition;
        set => LocalPosition = Parent is null ? value : value - Parent.Position;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Read before the flag changes, to compare afterwards. Under an inactive parent both
        // readings are false, so the flag changes but Game is not told of an activity change.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Changed();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Game.OnActiveChanged(this, nowActive);
    }

    /// <summary>Attaches under <paramref name="parent"/> (null: a root). Keeps the world position unless told otherwise.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent before anything is modified, so a refused call leaves the
        // tree intact. A cycle would make the parent walks endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        // Must be read while the old parent is still linked, since Position depends on it.
        var world = Position;
        var wasActive = ActiveInHierarchy;
        if (Parent is null) Game.Roots.Remove(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            if (!IsTemplate) Game.Roots.Add(this);
        }
        else
        {
            parent._children.Add(this);
        }
        // Recomputes the local offset against the new parent: world x 5 under a parent at x 2
        // gives local x 3. Without this the offset stays and the object may jump.
        if (keepWorldPosition) Position = world;
        // Still needed after the line above, which marks nothing when the local offset comes out
        // unchanged.
        Changed();
        var nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Game.OnActiveChanged(this, nowActive);
    }

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var component = new T();
        // Runs before attachment, so fields are set before Game hears of the component; reading
        // Owner or Game inside init throws.
        init?.Invoke(component);
        return (T)Attach(component);
    }

    internal Component Attach(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Game.OnComponentAdded(component);
        return component;
    }

    internal void Detach(Component component) => _components.Remove(component);

    // Templates are never drawn.
    private void Changed()
    {
        if (!IsTemplate) Game.MarkPictureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>This object's component or the first found below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The child with this name, directly below.</summary>
    public SceneObject? Find(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>Keeps this root object (and its children) when another scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent is not null) throw new InvalidOperationException("only a root object can be kept across scenes");
        KeptAcrossScenes = true;
    }

    /// <summary>Destroys this object at the end of the frame.</summary>
    public void Destroy() => Game.Destroy(this);

    /// <summary>
    /// Lazy and parent first; adding or removing children in the tree during the walk can make the
    /// enumeration throw, so copy the result first.
    /// </summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void RemoveFromParentForDestroy()
    {
        Changed();
        if (Parent is null) Game.Roots.Remove(this);
        else Parent._children.Remove(this);
        Parent = null;
    }

    internal SceneObject CloneInto(SceneObject? parent, bool asTemplate)
    {
        // Sets the fields directly, so copying raises no picture or activity notice.
        // KeptAcrossScenes is not carried over.
        var copy = new SceneObject(Game, Name, asTemplate) { Tag = Tag, _activeSelf = _activeSelf, _localPosition = _localPosition };
        if (parent is not null)
        {
            copy.Parent = parent;
            parent._children.Add(copy);
        }
        // Children are copied before components, so a component's OnCloned already finds the
        // copied subtree below it.
        foreach (var child in _children) child.CloneInto(copy, asTemplate);
        foreach (var c in _components)
            if (!c.IsDestroyed) copy._components.Add(c.CloneFor(copy));
        return copy;
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
