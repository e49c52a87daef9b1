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
        using var mesa = LevelTable.Create().WithGameContent().BootLevel();
        var niveles = LevelCatalog.Load(mesa.Game.Files);
        Assert.Equal(managergaming.LevelCount, niveles.Count);
        var m = mesa.Manager;
        var centro = new Vector2(0, 0.6f);
        var errores = new Dictionary<string, List<int>> { ["tap"] = [], ["horizontal"] = [], ["mirrored"] = [] };
        var sinResolver = new List<int>();

        foreach (var nivel in niveles)
        {
            Assert.Equal(nivel.Index, m.numcurrentlvl);
            Assert.Equal(nivel.Brand, m.nombreMarca[m.numcurrentlvl]);

            void Probar(string cual, Action trazar)
            {
                var antes = m.numIntentos;
                trazar();
                if (m.numIntentos != antes + 1) errores[cual].Add(nivel.Index);
            }
            Probar("tap", () => mesa.Tap(centro));
            Probar("horizontal", () => mesa.Draw(PlayerPace.Resample([centro - new Vector2(2.2f, 0), centro + new Vector2(2.2f, 0)], PlayerPace.PlayerStep)));
            Probar("mirrored", () => mesa.Draw(PlayerPace.Resample(nivel.Stroke.Select(p => new Vector2(2 * centro.X - p.X, p.Y)), PlayerPace.PlayerStep)));

            mesa.Draw(PlayerPace.Resample(nivel.Stroke, PlayerPace.PlayerStep));
            if (!m.truelogo!.ActiveSelf || m.numIntentos != 0) sinResolver.Add(nivel.Index);
            Assert.Equal(nivel.Index + 1, mesa.Game.Prefs.GetInt("maxlvl"));

            mesa.Host.Click(mesa.Button(m.buttonNext));
            mesa.Host.Step();
        }

        foreach (var (cual, lista) in errores)
            output.WriteLine($"{cual}: {lista.Count} of {niveles.Count} solved ({string.Join(", ", lista)})");
        Assert.Empty(sinResolver);
        Assert.Equal(SceneNames.LevelSelect, mesa.Game.Scenes.ActiveSceneName);
        Assert.Equal(managergaming.LevelCount, mesa.Game.Prefs.GetInt("currentlvl"));
        Assert.Equal(managergaming.LevelCount, mesa.Game.Prefs.GetInt("maxlvl"));
        Assert.All(niveles, n => Assert.Contains($"Nivel_{n.Index:000}_v_1_0_3", mesa.Analytics.Events));
        // 2 % of the levels at most for each wrong stroke.
        Assert.All(errores, e => Assert.True(e.Value.Count <= niveles.Count / 50, $"{e.Key} solved {e.Value.Count} levels"));
    }
}
