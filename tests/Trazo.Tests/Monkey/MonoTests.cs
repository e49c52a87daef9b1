using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Scenes;

namespace Trazo.Tests.Monkey;

/// <summary>Random play of the whole game, a few seeds at a time; see <see cref="Mono"/>.</summary>
[Collection("game")]
public sealed class MonoTests
{
    private const int Frames = 6000;

    // A bound so that a run that slows down cannot hold the suite; not a speed target.
    private static readonly TimeSpan Limite = TimeSpan.FromSeconds(60);

    // Each seed with one of the two ways an absent network behaves.
    private static readonly (int Semilla, RedMono Red)[] Semillas = [(11, RedMono.Falla), (23, RedMono.Calla), (37, RedMono.Falla)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_play_never_crashes_and_visits_every_scene(bool adTest)
    {
        var visitadas = new HashSet<string>();
        foreach (var (semilla, red) in Semillas)
        {
            using var mono = new Mono(semilla, adTest, red);
            mono.Jugar(Frames, Limite);
            visitadas.UnionWith(mono.Visitadas);
        }
        string[] escenas = adTest
            ? [SceneNames.AdTestStartup, SceneNames.SampleScene, SceneNames.SampleScene_1]
            : [SceneNames.Startup, SceneNames.Splash, SceneNames.LevelSelect, SceneNames.Level];
        Assert.All(escenas, e => Assert.True(visitadas.Contains(e), $"the monkey never reached '{e}' (visited: {string.Join(", ", visitadas)})"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_seed_replays_the_same_run(bool adTest)
    {
        List<string> Jugar()
        {
            using var mono = new Mono(Semillas[0].Semilla, adTest, Semillas[0].Red);
            mono.Jugar(2000, TimeSpan.FromMinutes(5));
            return [$"frames {mono.Frame}", .. mono.Registro];
        }
        Assert.Equal(Jugar(), Jugar());
    }
}
