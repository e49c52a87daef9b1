using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Scenes;

namespace Trazo.Tests.Monkey;

/// <summary>Random play of the whole game, a few seeds at a time; see <see cref="MonkeyPlayer"/>.</summary>
[Collection("game")]
public sealed class MonkeyTests
{
    private const int Frames = 6000;

    // A bound so that a run that slows down cannot hold the suite; not a speed target.
    private static readonly TimeSpan Limite = TimeSpan.FromSeconds(60);

    // Each seed with one of the two ways an absent network behaves.
    private static readonly (int Semilla, MonkeyNetwork Red)[] Seeds = [(11, MonkeyNetwork.Fails), (23, MonkeyNetwork.Silent), (37, MonkeyNetwork.Fails)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_play_never_crashes_and_visits_every_scene(bool adTest)
    {
        var visitadas = new HashSet<string>();
        foreach (var (semilla, red) in Seeds)
        {
            using var mono = new MonkeyPlayer(semilla, adTest, red);
            mono.Play(Frames, Limite);
            visitadas.UnionWith(mono.Visited);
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
            using var mono = new MonkeyPlayer(Seeds[0].Semilla, adTest, Seeds[0].Red);
            mono.Play(2000, TimeSpan.FromMinutes(5));
            return [$"frames {mono.Frame}", .. mono.LogLines];
        }
        Assert.Equal(Jugar(), Jugar());
    }
}
