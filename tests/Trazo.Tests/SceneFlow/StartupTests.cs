/*
 * Covers the run from boot to the first real scene: the device class and orientation written to
 * prefs, the wait for the start-up ad, the progress bar, and the shortcut that opens a level
 * directly. Tests set up device, prefs, networks or launch options on the builder, call Boot, and
 * then step frames or run until a scene appears. Values that must survive the run are read back
 * from the saved file through SavedPrefs and not from memory.
 */
using System.Text.Json;
using Trazo.Ads.Core;
using Trazo.Engine.Platform;
using Trazo.Gameplay;

namespace Trazo.Tests.SceneFlow;

[Collection("game")]
public sealed class StartupTests
{
    /// <summary>
    /// The rows pin the limits. Graphics memory below 1024 or a processor product of 12000 gives
    /// 360. Getting 540 takes graphics memory above 1024 and system memory above 3000; what lies
    /// between gives 480. In the last row the product is 10^12, which 32-bit arithmetic would wrap
    /// to -727379968 and so sort the strongest device into the weakest class.
    /// </summary>
    [Theory]
    [InlineData(1023, 16000, 16, 4000, 360)] // weak graphics, whatever the processor
    [InlineData(2048, 4096, 4, 3000, 360)] // 4 x 3000 = 12000, just below the line
    [InlineData(2048, 3001, 4, 3001, 540)]
    [InlineData(1024, 3001, 4, 3001, 480)] // exactly 1024 passes the first test, fails the 540 one
    [InlineData(2048, 3000, 4, 3001, 480)] // exactly 3000 MB of system memory is not above 3000
    [InlineData(4096, 8192, 1_000_000, 1_000_000, 540)] // the product does not overflow
    public void Device_class_follows_memory_and_processor(int graphics, int system, int processors, int mhz, int expected)
    {
        using var game = GameFlow.Create().WithDevice(new DeviceInfo
        {
            GraphicsMemorySize = graphics,
            SystemMemorySize = system,
            ProcessorCount = processors,
            ProcessorFrequency = mhz,
        }).Build();
        game.Boot();
        game.Host.Step();

        Assert.Equal(expected, SavedPrefs(game)["CalidadMaxima"].GetInt32());
    }

    /// <summary>
    /// A square screen does not count as landscape, and 0 is written explicitly: a missing key
    /// would make the lookup throw.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 1)]
    [InlineData(540, 540, 0)]
    [InlineData(540, 960, 0)]
    public void Landscape_is_written_and_saved_only_for_a_wider_than_tall_screen(int width, int height, int expected)
    {
        using var game = GameFlow.Create().WithDevice(new DeviceInfo { ScreenWidth = width, ScreenHeight = height }).Build();
        game.Boot();
        game.Host.Step();

        Assert.Equal(expected, SavedPrefs(game)["Landscape"].GetInt32());
    }

    [Fact]
    public void Without_any_ad_network_the_splash_opens_once_the_start_up_ad_gives_up()
    {
        using var game = GameFlow.Create().WithNetworks([]).Build();
        game.Boot();
        Assert.Equal(SceneNames.Startup, game.Scene);

        // Before the first second the start-up ad has not been asked for.
        game.Host.RunSeconds(0.9);
        Assert.DoesNotContain(game.Messages, m => m.StartsWith("Carga de app ad", StringComparison.Ordinal));

        // 540 frames, nine seconds at 60 frames a second, bound the wait so that a start-up that
        // hangs fails the test.
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Splash, maxFrames: 60 * 9));
        Assert.Equal(7, game.Messages.Count(m => m == "Carga de app ad: no se pudo: No hay controlador para la red"));
        Assert.Contains("Se intentó varias veces Carga de app ad: no se pudo", game.Messages);
        Assert.Equal(0, SavedPrefs(game)["CargaInicial"].GetInt32());
        // The value in memory must match the file, and the default of -1 keeps a missing key from
        // passing as 0.
        Assert.Equal(0, game.Game.Prefs.GetInt(PubliController.CargaInicial, -1));
    }

    [Fact]
    public void The_start_up_scene_shows_the_title_and_a_bar_that_keeps_moving_while_it_waits()
    {
        using var game = GameFlow.Create().Build();
        game.Boot();
        game.Host.Step();
        Assert.Equal("Trazo", game.Game.FindByName("Escena")!.Find("Titulo")!.GetComponent<Engine.Widgets.TextWidget>()!.Text);
        var bar = game.Game.FindComponent<ProgressBar>()!;
        var fill = bar.fill!;

        var previous = fill.Size.X;
        for (var s = 0; s < 7; s++)
        {
            game.Host.RunSeconds(1);
            // Every one of the seven seconds must widen the fill, so a bar that stalls near its
            // end fails, while the checks after the loop keep it from ever being full.
            Assert.True(fill.Size.X > previous, $"the bar stood still at {s + 1} s");
            previous = fill.Size.X;
        }
        Assert.True(bar.Fraction < 1);
        Assert.True(fill.Size.X < bar.trackWidth);
    }

    [Fact]
    public void A_start_up_ad_over_before_the_run_moves_to_the_splash_in_the_first_frame()
    {
        // The flag is in the prefs before boot, so the scene finds the ad already over; reaching
        // the splash sets it back to 0 on disk.
        using var game = GameFlow.Create().WithPrefs(p => p.SetInt(PubliController.CargaInicial, 1)).Build();
        game.Boot();
        game.Host.Step();

        Assert.Equal(SceneNames.Splash, game.Scene);
        Assert.Equal(0, SavedPrefs(game)["CargaInicial"].GetInt32());

        // The start-up scene's pending wait ended with it: no start-up ad is ever asked for.
        game.Host.RunSeconds(3);
        Assert.DoesNotContain(game.Messages, m => m.StartsWith("Carga de app ad", StringComparison.Ordinal));
        Assert.Equal(SceneNames.Splash, game.Scene);
    }

    [Fact]
    public void Open_level_runs_the_start_up_then_opens_that_level_with_the_kept_systems()
    {
        using var game = GameFlow.Create().WithLaunch(new Platform.LaunchOptions { OpenLevel = 5 }).Build();
        game.Boot();
        Assert.True(game.Host.RunUntil(() => game.Scene == SceneNames.Level, maxFrames: 60 * 12));

        Assert.Equal(5, game.Game.Prefs.GetInt("currentlvl", -1));
        // The final scene alone would not show a brief visit to the splash, so the load messages
        // are searched for it.
        Assert.DoesNotContain(game.Messages, m => m == "Scene loaded: " + SceneNames.Splash);
        Assert.NotNull(PubliController.publiController);
        Assert.NotNull(ControladorIncentivado._Instance);
        Assert.NotNull(manageraudio.instance);
    }

    /// <summary>
    /// Reads the prefs file from the game's data folder, so a value that was set but not saved is
    /// not found and the indexer throws. JsonElement leaves each value's type open until the caller
    /// asks for it.
    /// </summary>
    internal static Dictionary<string, JsonElement> SavedPrefs(TestGame game) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(Path.Combine(game.Host.DataDir, "prefs.json")))!;
}
