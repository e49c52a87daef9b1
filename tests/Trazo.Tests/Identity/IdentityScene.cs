using Trazo.Analytics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Tasks;
using Trazo.Scenes;

namespace Trazo.Tests.Identity;

/// <summary>Scenes that hold the identity component as the start-up scene places it, and a game-time timer.</summary>
internal static class IdentityScene
{
    public const string First = "Identidad";
    public const string Second = "Identidad2";

    /// <summary>A test game whose two scenes each hold an <see cref="InAnaliticaController"/> and a <see cref="GameTimer"/>.</summary>
    public static TestGameBuilder Create() => TestGame.Create()
        .WithScene(First, (g, p) =>
        {
            IdentitySetup.Create(g, p);
            g.CreateObject("Timer").AddComponent<GameTimer>();
        })
        .WithScene(Second, (g, p) => IdentitySetup.Create(g, p));
}

/// <summary>Counts whole game seconds with a game-time wait.</summary>
internal sealed class GameTimer : Component
{
    public int Seconds { get; private set; }

    protected override void Start() => StartTask(Count());

    private IEnumerator<Wait?> Count()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            Seconds++;
        }
    }
}
