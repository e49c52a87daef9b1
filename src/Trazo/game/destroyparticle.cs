using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;

namespace Trazo.Gameplay;

/// <summary>Removes a one-shot effect 5 seconds of real time after it starts, paused game or not.</summary>
public class destroyparticle : Component
{
    public const float Lifetime = 5f;

    protected override void Start() => StartTask(DestroyLater());

    private IEnumerator<Wait?> DestroyLater()
    {
        yield return Wait.RealSeconds(Lifetime);
        Owner.Destroy();
    }
}
