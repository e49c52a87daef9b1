using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;

namespace Trazo.Gameplay;

/// <summary>Removes a one-shot effect 5 seconds of real time after it starts, paused game or not.</summary>
public class destroyparticle : Component
{
    public const float Vida = 5f;

    protected override void Start() => StartTask(Destruir());

    private IEnumerator<Wait?> Destruir()
    {
        yield return Wait.RealSeconds(Vida);
        Owner.Destroy();
    }
}
