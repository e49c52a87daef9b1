using System.Numerics;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;

namespace Trazo.Tests.Puzzle;

/// <summary>
/// The level scene booted straight away, with recording analytics SDKs and an empty level select to
/// return to, and the moves a player makes in it.
/// </summary>
public static class LevelTable
{
    /// <summary>The fixture's three levels, or <paramref name="levels"/>; chain further options, then <see cref="BootLevel"/>.</summary>
    public static TestGameBuilder Create(IReadOnlyList<LevelData>? levels = null) => TestGame.Create()
        .WithFixtureLevels()
        .WithAppVersion("1.0.3")
        .WithRecordedAnalytics()
        .WithEmptyScenes(SceneNames.LevelSelect)
        .WithLevelScene(levels);

    /// <summary>Boots the level scene and runs its first frame.</summary>
    public static TestGame BootLevel(this TestGameBuilder builder)
    {
        var game = builder.Boot(SceneNames.Level);
        game.Host.Step();
        return game;
    }

    extension(TestGame game)
    {
        public managergaming Manager => game.Game.FindComponent<managergaming>() ?? throw new InvalidOperationException("no level manager");

        public linedraw Stroke => game.Game.FindComponent<linedraw>() ?? throw new InvalidOperationException("no stroke");

        public LineDisplay Display => game.Stroke.Owner.RequireComponent<LineDisplay>();

        public ButtonWidget MenuButton => game.Button(game.Game.FindByName("BotonMenu"));

        /// <summary>World positions of the current level's target markers, in child order.</summary>
        public List<Vector3> Targets => [.. game.Manager.currentlvl!.GetChild(1).Children.Where(m => m.Tag == linedraw.TargetTag).Select(m => m.Position)];

        public int Particles => game.Game.Roots.Count(r => r.IsAlive && r.GetComponent<ParticleEffect>() is not null);

        /// <summary>Draws a stroke through world points, one per frame, and runs the frame that judges it.</summary>
        public void Draw(IEnumerable<Vector3> points)
        {
            game.Host.DrawStroke([.. points]);
            game.Host.Step();
        }

        public void Draw(params Vector2[] points) => game.Draw(points.Select(p => new Vector3(p, 0)));

        public void Tap(Vector2 point)
        {
            game.Host.TapWorld(new Vector3(point, 0));
            game.Host.Step();
        }

        /// <summary>A stroke through the current level's targets, at a player's pace.</summary>
        public void Solve() => game.Draw(PlayerPace.Resample(game.Targets, PlayerPace.PlayerStep));
    }
}
