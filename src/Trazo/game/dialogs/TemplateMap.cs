using Trazo.Engine.Scenes;

namespace Trazo.Gameplay.Dialogs;

/// <summary>
/// Turns references into a template into references into its copy. A copy is made member by
/// member, so fields of a component still point into the template until they are mapped; objects
/// and components are found in the copy at the same child indices.
/// </summary>
public readonly struct TemplateMap
{
    private readonly SceneObject _original;
    private readonly SceneObject _copy;

    public TemplateMap(SceneObject original, SceneObject copy)
    {
        _original = original;
        _copy = copy;
    }

    public SceneObject? MapObject(SceneObject? obj)
    {
        if (obj is null || ReferenceEquals(_original, _copy)) return obj;
        var path = new List<int>();
        for (var o = obj; o != _original; o = o.Parent)
        {
            if (o.Parent is null) return obj; // not inside the template: shared as it is
            path.Add(IndexOf(o.Parent, o));
        }
        var target = _copy;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            if (path[i] >= target.ChildCount) return obj;
            target = target.GetChild(path[i]);
        }
        return target;
    }

    /// <summary>The copy's component of the same type at the same place; null while it is not yet copied.</summary>
    public T? MapComponent<T>(T? component) where T : Component
    {
        if (component is null || ReferenceEquals(_original, _copy)) return component;
        var owner = component.Owner;
        var mapped = MapObject(owner);
        if (mapped is null || ReferenceEquals(mapped, owner)) return component;
        var index = owner.GetComponents<T>().ToList().IndexOf(component);
        return mapped.GetComponents<T>().Skip(index).FirstOrDefault();
    }

    private static int IndexOf(SceneObject parent, SceneObject child)
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child) return i;
        return -1;
    }
}
