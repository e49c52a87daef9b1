namespace Trazo.Engine.Rendering;

/// <summary>The setter of a field the window draws: true when a new value was stored, so the caller marks the picture changed.</summary>
internal static class DrawnField
{
    public static bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }
}
