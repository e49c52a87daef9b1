using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>Hides its own scene object; the scene data binds <see cref="lastframe"/> (the last frame of a clip).</summary>
public sealed class closiit : Component
{
    public void lastframe() => Owner.SetActive(false);
}
