using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>
/// Keeps one scene object alive for the whole run: the first one created survives every later
/// scene load, and the copies that later scenes bring with them remove themselves.
/// </summary>
public sealed class NotDestroy : Component
{
    /// <summary>The first <see cref="NotDestroy"/> of the run.</summary>
    public static NotDestroy? instance;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
        else Owner.Destroy();
        Owner.KeepAcrossScenes();
    }

    internal static void ResetForTests() => instance = null;
}
