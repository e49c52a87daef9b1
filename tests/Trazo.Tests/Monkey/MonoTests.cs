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

    private static readonly int[] Semillas = [11, 23, 37];

    /// <summary>Error lines that random play may write: each is the game reporting a condition it handles.</summary>
    public static readonly ErrorEsperado[] Esperados =
    [
        // "Cargar incentivados" before the ad configuration has built the adapter list (it never
        // does without a network): each position logs the failure and starts its retry chain,
        // whose retries log the bare error text while the list is still empty.
        new("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. ",
            "rewarded preload before the adapter list exists", SinAdaptadores),
        new("Index was out of range.",
            "a rewarded retry while the adapter list is still empty", SinAdaptadores),
    ];

    private static bool SinAdaptadores() => PubliController.publiController is { manejadoresRedes.Count: 0 };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_play_never_crashes_and_visits_every_scene(bool adTest)
    {
        var visitadas = new HashSet<string>();
        foreach (var semilla in Semillas)
        {
            // The seeds share out the two ways an absent network behaves.
            using var mono = new Mono(semilla, adTest, semilla % 2 == 0 ? RedMono.Calla : RedMono.Falla, Esperados);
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
            using var mono = new Mono(Semillas[0], adTest, RedMono.Falla, Esperados);
            mono.Jugar(2000, TimeSpan.FromMinutes(5));
            return [$"frames {mono.Frame}", .. mono.Registro];
        }
        Assert.Equal(Jugar(), Jugar());
    }
}
