using System.Text.Json;
using Trazo.Ads.Core;
using Trazo.Engine.Platform;
using Trazo.Gameplay;

namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class StartupTests
{
    [Theory]
    [InlineData(1023, 16000, 16, 4000, 360)] // weak graphics, whatever the processor
    [InlineData(2048, 4096, 4, 3000, 360)] // 4 x 3000 = 12000, just below the line
    [InlineData(2048, 3001, 4, 3001, 540)]
    [InlineData(1024, 3001, 4, 3001, 480)] // exactly 1024 passes the first test, fails the 540 one
    [InlineData(2048, 3000, 4, 3001, 480)] // exactly 3000 MB of system memory is not above 3000
    [InlineData(4096, 8192, 1_000_000, 1_000_000, 540)] // the product does not overflow
    public void Device_class_follows_memory_and_processor(int grafica, int sistema, int procesadores, int mhz, int esperada)
    {
        using var juego = GameFlow.Create().WithDevice(new DeviceInfo
        {
            GraphicsMemorySize = grafica,
            SystemMemorySize = sistema,
            ProcessorCount = procesadores,
            ProcessorFrequency = mhz,
        }).Build();
        juego.Boot();
        juego.Host.Step();

        Assert.Equal(esperada, Guardado(juego)["CalidadMaxima"].GetInt32());
    }

    [Theory]
    [InlineData(960, 540, 1)]
    [InlineData(540, 540, 0)]
    [InlineData(540, 960, 0)]
    public void Landscape_is_written_and_saved_only_for_a_wider_than_tall_screen(int ancho, int alto, int esperado)
    {
        using var juego = GameFlow.Create().WithDevice(new DeviceInfo { ScreenWidth = ancho, ScreenHeight = alto }).Build();
        juego.Boot();
        juego.Host.Step();

        Assert.Equal(esperado, Guardado(juego)["Landscape"].GetInt32());
    }

    [Fact]
    public void Without_any_ad_network_the_splash_opens_once_the_start_up_ad_gives_up()
    {
        using var juego = GameFlow.Create().WithNetworks([]).Build();
        juego.Boot();
        Assert.Equal(SceneNames.Startup, juego.Scene);

        // Before the first second the start-up ad has not been asked for.
        juego.Host.RunSeconds(0.9);
        Assert.DoesNotContain(juego.Messages, m => m.StartsWith("Carga de app ad", StringComparison.Ordinal));

        Assert.True(juego.Host.RunUntil(() => juego.Scene == SceneNames.Splash, maxFrames: 60 * 9));
        Assert.Equal(7, juego.Messages.Count(m => m == "Carga de app ad: no se pudo: No hay controlador para la red"));
        Assert.Contains("Se intentó varias veces Carga de app ad: no se pudo", juego.Messages);
        Assert.Equal(0, Guardado(juego)["CargaInicial"].GetInt32());
        Assert.Equal(0, juego.Game.Prefs.GetInt(PubliController.CargaInicial, -1));
    }

    [Fact]
    public void The_start_up_scene_shows_the_title_and_a_bar_that_keeps_moving_while_it_waits()
    {
        using var juego = GameFlow.Create().Build();
        juego.Boot();
        juego.Host.Step();
        Assert.Equal("Trazo", juego.Game.FindByName("Escena")!.Find("Titulo")!.GetComponent<Engine.Widgets.TextWidget>()!.Text);
        var barra = juego.Game.FindComponent<ProgressBar>()!;
        var relleno = barra.fill!;

        var anterior = relleno.Size.X;
        for (var s = 0; s < 7; s++)
        {
            juego.Host.RunSeconds(1);
            Assert.True(relleno.Size.X > anterior, $"the bar stood still at {s + 1} s");
            anterior = relleno.Size.X;
        }
        Assert.True(barra.Fraction < 1);
        Assert.True(relleno.Size.X < barra.trackWidth);
    }

    [Fact]
    public void A_start_up_ad_over_before_the_run_moves_to_the_splash_in_the_first_frame()
    {
        using var juego = GameFlow.Create().WithPrefs(p => p.SetInt(PubliController.CargaInicial, 1)).Build();
        juego.Boot();
        juego.Host.Step();

        Assert.Equal(SceneNames.Splash, juego.Scene);
        Assert.Equal(0, Guardado(juego)["CargaInicial"].GetInt32());

        // The start-up scene's pending wait ended with it: no start-up ad is ever asked for.
        juego.Host.RunSeconds(3);
        Assert.DoesNotContain(juego.Messages, m => m.StartsWith("Carga de app ad", StringComparison.Ordinal));
        Assert.Equal(SceneNames.Splash, juego.Scene);
    }

    [Fact]
    public void Open_level_runs_the_start_up_then_opens_that_level_with_the_kept_systems()
    {
        using var juego = GameFlow.Create().WithLaunch(new Platform.LaunchOptions { OpenLevel = 5 }).Build();
        juego.Boot();
        Assert.True(juego.Host.RunUntil(() => juego.Scene == SceneNames.Level, maxFrames: 60 * 12));

        Assert.Equal(5, juego.Game.Prefs.GetInt("currentlvl", -1));
        Assert.DoesNotContain(juego.Messages, m => m == "Scene loaded: " + SceneNames.Splash);
        Assert.NotNull(PubliController.publiController);
        Assert.NotNull(ControladorIncentivado._Instance);
        Assert.NotNull(manageraudio.instance);
    }

    internal static Dictionary<string, JsonElement> Guardado(TestGame juego) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(juego.Host.DataDir, "prefs.json")))!;
}
