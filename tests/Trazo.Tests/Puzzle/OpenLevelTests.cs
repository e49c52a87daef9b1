using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine.Logging;
using Trazo.Engine.Testing;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes;

namespace Trazo.Tests.Puzzle;

[Collection("game")]
public sealed class OpenLevelTests : IDisposable
{
    public OpenLevelTests() => Reiniciar();

    public void Dispose() => Reiniciar();

    private static void Reiniciar()
    {
        MyAnalytic.instance = null;
        PubliController.ReiniciarParaPruebas();
    }

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(212, 212, false)]
    [InlineData(213, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_start_up_runs_then_the_asked_level_opens(int pedido, int abierto, bool error)
    {
        using var host = new HeadlessHost(new HeadlessOptions { AssetsDir = MesaHost.Contenido });
        var platform = new TrazoPlatform { Launch = new LaunchOptions { OpenLevel = pedido } };
        host.Boot(SceneCatalog.Register(host.Game, platform)!);
        Assert.True(host.RunUntil(() => host.Game.Scenes.ActiveSceneName == NombresEscenas.Mesa, 1200), "the level scene did not open");
        host.Step();
        var m = host.Game.FindComponent<managergaming>()!;
        Assert.Equal(abierto, m.numcurrentlvl);
        Assert.True(m.lvls[abierto].ActiveSelf);
        Assert.Equal(error, host.Log.Lines(LogLevel.Error).Any(l => l.Contains($"--open-level {pedido}: there is no such level")));
        Assert.NotNull(MyAnalytic.instance);
    }
}
