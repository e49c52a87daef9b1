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
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // Each seed with one of the two ways an absent network behaves.
    private static readonly (int Seed, MonkeyNetwork Red)[] Seeds = [(11, MonkeyNetwork.Fails), (23, MonkeyNetwork.Silent), (37, MonkeyNetwork.Fails)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_play_never_crashes_and_visits_every_scene(bool adTest)
    {
        var visited = new HashSet<string>();
        foreach (var (seed, network) in Seeds)
        {
            using var mono = new MonkeyPlayer(seed, adTest, network);
            mono.Play(Frames, Limit);
            visited.UnionWith(mono.Visited);
        }
        string[] scenes = adTest
            ? [SceneNames.AdTestStartup, SceneNames.SampleScene, SceneNames.SampleScene_1]
            : [SceneNames.Startup, SceneNames.Splash, SceneNames.LevelSelect, SceneNames.Level];
        Assert.All(scenes, e => Assert.True(visited.Contains(e), $"the monkey never reached '{e}' (visited: {string.Join(", ", visited)})"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_seed_replays_the_same_run(bool adTest)
    {
        List<string> Play()
        {
            using var mono = new MonkeyPlayer(Seeds[0].Seed, adTest, Seeds[0].Red);
            mono.Play(2000, TimeSpan.FromMinutes(5));
            return [$"frames {mono.Frame}", .. mono.LogLines];
        }
        Assert.Equal(Play(), Play());
    }
}
