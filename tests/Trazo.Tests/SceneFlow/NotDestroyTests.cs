/*
 * Checks that an object with NotDestroy outlives scene changes and that a later one gives way to
 * it. The first test uses three tiny scenes, the second the game's own menus and their backdrop.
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
            .WithScene("A", g => g.CreateObject("Primero").AddComponent<NotDestroy>())
            .WithScene("B", g => g.CreateObject("Segundo").AddComponent<NotDestroy>())
            .WithScene("C", g => g.CreateObject("Otro"))
            .Boot("A");
        var host = game.Host;
        var primero = host.Game.FindByName("Primero")!;

        host.Game.Scenes.Load("B");
        host.Step();
        host.Step();
        Assert.Same(NotDestroy.instance, primero.GetComponent<NotDestroy>());
        Assert.True(primero.IsAlive);
        Assert.Null(host.Game.FindByName("Segundo"));

        // Scene C has no survivor of its own. Going back to A then creates a second Primero while
        // the first still lives, which is the duplicate that has to go.
        host.Game.Scenes.Load("C");
        host.Step();
        host.Game.Scenes.Load("A");
        host.Step();
        host.Step();
        // Counted by component, since both objects would carry the same name.
        Assert.Single(host.Game.Roots, r => r.GetComponent<NotDestroy>() is not null);
        Assert.True(primero.IsAlive);
        Assert.True(primero.KeptAcrossScenes);
    }

    [Fact]
    public void The_menus_keep_one_backdrop_from_the_start_up_on()
    {
        using var juego = GameFlow.Create().Build();
        juego.UntilSplash();
        // Holding the owner itself lets the later check tell the same backdrop from an equal new
        // one.
        var papel = NotDestroy.instance!.Owner;
        juego.Load(SceneNames.LevelSelect);
        juego.Load(SceneNames.Splash);

        Assert.Same(papel, NotDestroy.instance!.Owner);
        Assert.Single(juego.Game.Roots, r => r.Name == "Papel" && r.IsAlive);
    }
}
