/*
 * Plays the whole shipped level list in one session, as a player would from a first run. For each
 * level it checks that the manager has opened the expected one, makes three wrong strokes, draws
 * the stored solving stroke and clicks Next. The levels share one manager and one set of
 * preferences, so a level that fails to advance breaks the checks of the next.
 */
using System.Numerics;
using Trazo.Gameplay;
using Xunit.Abstractions;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class AllLevelsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_is_solved_by_its_stroke_and_almost_none_by_a_wrong_one()
    {
        using var table = LevelTable.Create().WithGameContent().BootLevel();
        var levels = LevelCatalog.Load(table.Game.Files);
        Assert.Equal(managergaming.LevelCount, levels.Count);
        var m = table.Manager;
        var centre = new Vector2(0, 0.6f);
        // Levels that a wrong stroke solved, by kind of stroke. The bound below is an integer
        // division: 213 / 50 allows 4 levels per kind.
        var errors = new Dictionary<string, List<int>> { ["tap"] = [], ["horizontal"] = [], ["mirrored"] = [] };
        var unsolved = new List<int>();

        foreach (var level in levels)
        {
            Assert.Equal(level.Index, m.numcurrentlvl);
            Assert.Equal(level.Brand, m.nombreMarca[m.numcurrentlvl]);

            void Attempt(string which, Action draw)
            {
                var before = m.numIntentos;
                draw();
                // A failed stroke adds one to the count and a solving one resets it to 0, so
                // anything but before + 1 means the wrong stroke solved the level.
                if (m.numIntentos != before + 1) errors[which].Add(level.Index);
            }
            Attempt("tap", () => table.Tap(centre));
            Attempt("horizontal", () => table.Draw(PlayerPace.Resample([centre - new Vector2(2.2f, 0), centre + new Vector2(2.2f, 0)], PlayerPace.PlayerStep)));
            // Mirrors around the picture's vertical axis; with centre.X at 0, a point at x = 0.5
            // goes to -0.5.
            Attempt("mirrored", () => table.Draw(PlayerPace.Resample(level.Stroke.Select(p => new Vector2(2 * centre.X - p.X, p.Y)), PlayerPace.PlayerStep)));

            table.Draw(PlayerPace.Resample(level.Stroke, PlayerPace.PlayerStep));
            if (!m.truelogo!.ActiveSelf || m.numIntentos != 0) unsolved.Add(level.Index);
            Assert.Equal(level.Index + 1, table.Game.Prefs.GetInt("maxlvl"));

            table.Host.Click(table.Button(m.buttonNext));
            table.Host.Step();
        }

        foreach (var (which, solved) in errors)
            output.WriteLine($"{which}: {solved.Count} of {levels.Count} solved ({string.Join(", ", solved)})");
        Assert.Empty(unsolved);
        Assert.Equal(SceneNames.LevelSelect, table.Game.Scenes.ActiveSceneName);
        Assert.Equal(managergaming.LevelCount, table.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(managergaming.LevelCount, table.Game.Prefs.GetInt("maxlvl"));
        Assert.All(levels, n => Assert.Contains($"Nivel_{n.Index:000}_v_1_0_3", table.Analytics.Events));
        // 2 % of the levels at most for each wrong stroke.
        Assert.All(errors, e => Assert.True(e.Value.Count <= levels.Count / 50, $"{e.Key} solved {e.Value.Count} levels"));
    }
}
