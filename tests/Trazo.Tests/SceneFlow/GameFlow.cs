using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.SceneFlow;

/// <summary>The game's scenes as the catalogue registers them, over the packaged content, and the ways through them.</summary>
public static class GameFlow
{
    /// <summary>Chain further options, then build (and boot when the test is ready).</summary>
    public static TestGameBuilder Create() => TestGame.Create().WithGameContent().WithGameScenes();

    extension(TestGame game)
    {
        /// <summary>Boots the start-up scene and runs until the splash is open.</summary>
        public void UntilSplash()
        {
            game.Boot();
            Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Splash, maxFrames: 60 * 12), "the splash did not open");
            game.Host.Step();
        }

        /// <summary>A cell of the level select.</summary>
        public SceneObject Cell(int n) => game.Game.FindByName("Nivel" + n) ?? throw new InvalidOperationException($"no level cell {n}");

        public ButtonWidget CellButton(int n) => game.Cell(n).Find("Boton")!.GetComponent<ButtonWidget>()!;

        public bool HasLock(int n) => game.Cell(n).Find("Candado") is { IsAlive: true };

        public ScrollView Grid => game.Game.FindByName("Niveles")!.GetComponent<ScrollView>()!;
    }
}
