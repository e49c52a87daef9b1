using Trazo.Engine.Testing;
using Trazo.Gameplay;

namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class NotDestroyTests : IDisposable
{
    public NotDestroyTests() => NotDestroy.ReiniciarParaPruebas();

    public void Dispose() => NotDestroy.ReiniciarParaPruebas();

    [Fact]
    public void Of_two_scenes_with_a_survivor_only_the_first_one_s_object_remains()
    {
        var opciones = new HeadlessOptions();
        opciones.Scenes.Add(("A", g => g.CreateObject("Primero").AddComponent<NotDestroy>()));
        opciones.Scenes.Add(("B", g => g.CreateObject("Segundo").AddComponent<NotDestroy>()));
        opciones.Scenes.Add(("C", g => g.CreateObject("Otro")));
        using var host = new HeadlessHost(opciones);
        host.Boot("A");
        var primero = host.Game.FindByName("Primero")!;

        host.Game.Scenes.Load("B");
        host.Step();
        host.Step();
        Assert.Same(NotDestroy.instance, primero.GetComponent<NotDestroy>());
        Assert.True(primero.IsAlive);
        Assert.Null(host.Game.FindByName("Segundo"));

        host.Game.Scenes.Load("C");
        host.Step();
        host.Game.Scenes.Load("A");
        host.Step();
        host.Step();
        Assert.Single(host.Game.Roots, r => r.GetComponent<NotDestroy>() is not null);
        Assert.True(primero.IsAlive);
        Assert.True(primero.KeptAcrossScenes);
    }

    [Fact]
    public void The_menus_keep_one_backdrop_from_the_start_up_on()
    {
        using var juego = new JuegoDePrueba();
        juego.HastaSplash();
        var papel = NotDestroy.instance!.Owner;
        juego.Cargar(SceneNames.LevelSelect);
        juego.Cargar(SceneNames.Splash);

        Assert.Same(papel, NotDestroy.instance!.Owner);
        Assert.Single(juego.Game.Roots, r => r.Name == "Papel" && r.IsAlive);
    }
}
