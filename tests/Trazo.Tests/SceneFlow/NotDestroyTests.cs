/*
 * Checks that an object with NotDestroy outlives scene loads and that a later scene's own copy
 * gives way to it. The first test builds three tiny scenes by hand, and the second follows the
 * real menus. Both compare against the static NotDestroy.instance, so the class belongs to the
 * non-parallel "game" collection.
 */
using Trazo.Gameplay;

namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class NotDestroyTests
{
    [Fact]
    public void Of_two_scenes_with_a_survivor_only_the_first_one_s_object_remains()
    {
        using var game = TestGame.Create()
            .WithScene("A", g => g.CreateObject("First").AddComponent<NotDestroy>())
            .WithScene("B", g => g.CreateObject("Second").AddComponent<NotDestroy>())
            .WithScene("C", g => g.CreateObject("Other"))
            .Boot("A");
        var host = game.Host;
        var first = host.Game.FindByName("First")!;

        host.Game.Scenes.Load("B");
        // Loads that bring in a duplicate are given two frames before the checks; scene C, which
        // has none, gets one.
        host.Step();
        host.Step();
        Assert.Same(NotDestroy.instance, first.GetComponent<NotDestroy>());
        Assert.True(first.IsAlive);
        Assert.Null(host.Game.FindByName("Second"));

        host.Game.Scenes.Load("C");
        host.Step();
        host.Game.Scenes.Load("A");
        host.Step();
        host.Step();
        // Loading A again runs its set-up again and creates another "First", so one remaining
        // root, with the old object still alive, shows that the newcomer was dropped.
        Assert.Single(host.Game.Roots, r => r.GetComponent<NotDestroy>() is not null);
        Assert.True(first.IsAlive);
        Assert.True(first.KeptAcrossScenes);
    }

    [Fact]
    public void The_menus_keep_one_backdrop_from_the_start_up_on()
    {
        using var game = GameFlow.Create().Build();
        game.UntilSplash();
        var owner = NotDestroy.instance!.Owner;
        game.Load(SceneNames.LevelSelect);
        game.Load(SceneNames.Splash);

        Assert.Same(owner, NotDestroy.instance!.Owner);
        Assert.Single(game.Game.Roots, r => r.Name == "Papel" && r.IsAlive);
    }
}
