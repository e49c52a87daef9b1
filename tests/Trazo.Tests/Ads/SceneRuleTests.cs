/*
 * Checks what the controller does when a scene loads: it hides the banners of its adapters in list
 * order, then decides from comma-separated scene names whether to load banner 0 and show
 * interstitial 0. This handling begins only once the first configuration pass has ended. Failures
 * along the way are logged and do not reach the game.
 */
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

[Collection("game")]
public sealed class SceneRuleTests
{
    /// <summary>
    /// Admob comes first in the default orders and serves unless told otherwise, so its calls alone
    /// give both counts.
    /// </summary>
    private static (int Banners, int Interstitials) Count(TestGame e) =>
        (e.Network("Admob").Calls.Count(l => l == "banner(0)"), e.Network("Admob").Calls.Count(l => l == "inter(0)"));

    /// <summary>
    /// The two rules are separate: "Otra" gets an interstitial but no banner.
    /// </summary>
    [Theory]
    [InlineData("Main", 1, 1)]
    [InlineData("Scene2", 1, 1)]
    [InlineData("Splash", 0, 0)]
    [InlineData("Juego", 0, 0)]
    [InlineData("Otra", 0, 1)]
    public void The_initial_lists_decide_banner_and_interstitial_on_load(string scene, int banners, int inters)
    {
        using var e = MediationStage.Create().Boot();
        e.WaitForFirstPass();
        e.Load(scene, 1);
        Assert.Equal((banners, inters), Count(e));
        // At least once, since a network may be hidden again when another shows its banner.
        Assert.All(e.Networks.Values, r => Assert.True(r.HideBannerCalls >= 1));
    }

    [Fact]
    public void Names_are_not_trimmed_and_a_name_listed_twice_loads_twice()
    {
        // Splitting at commas leaves " Scene2" with its space, which does not equal "Scene2",
        // while "Main" matches two entries.
        using var e = MediationStage.Create(configure: c => c.escenasConBanners = "Main, Scene2,Main").Boot();
        e.WaitForFirstPass();
        e.Load("Scene2", 1);
        Assert.Equal((0, 1), Count(e));
        e.Load("Main", 1);
        Assert.Equal(2, Count(e).Banners);
    }

    [Fact]
    public void Scene_loads_before_the_first_pass_get_no_handling()
    {
        using var e = MediationStage.Create().Boot();
        e.Answer = _ => null;
        e.Host.Step();
        e.Load("Main", 1);
        // With the first answer still open, even the hiding step is absent.
        Assert.All(e.Networks.Values, r => Assert.Equal(0, r.HideBannerCalls));
    }

    [Fact]
    public void A_failing_banner_hide_stops_hiding_but_the_rules_go_on()
    {
        using var e = MediationStage.Create(["Admob", "Mala", "Unity"]).Boot();
        e.WaitForFirstPass();
        // Emptied after the pass. Admob at position 0 is still found by lookups, which is why the
        // interstitial below is served.
        e.Controller.manejadoresRedes[1] = null; // an empty position makes the walk fail
        e.Load("Otra", 1);

        Assert.Equal(1, e.Network("Admob").HideBannerCalls);
        Assert.Equal(0, e.Network("Unity").HideBannerCalls);
        Assert.Contains(e.Host.Log.Entries, l => l.Message.StartsWith("Fallo al ocultar banners ", StringComparison.Ordinal));
        Assert.Equal(1, Count(e).Interstitials);
    }

    [Fact]
    public void A_throwing_interstitial_on_load_is_logged_and_the_game_goes_on()
    {
        using var e = MediationStage.Create(configureNetwork: r => r.Interstitial = NetworkMode.Throw).Boot();
        e.WaitForFirstPass();
        e.Load("Otra", 1);
        Assert.Contains(e.Host.Log.Entries, l => l.Message.StartsWith("Fallo al cargar banner o inter al cambiar de escena ", StringComparison.Ordinal));
        // Further frames show that the exception did not break the game loop.
        e.Host.RunFrames(3);
        Assert.Equal("Otra", e.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Hiding_all_banners_stops_at_the_first_failure()
    {
        using var e = MediationStage.Create(["Admob", "Mala", "Unity"]).Boot();
        e.WaitForFirstPass();
        e.Controller.manejadoresRedes[1] = null;
        e.Controller.OcultarBanners();
        // The test loads no scene, so this one call comes from OcultarBanners itself.
        Assert.Equal(1, e.Network("Admob").HideBannerCalls);
        Assert.Equal(0, e.Network("Unity").HideBannerCalls);
        Assert.Contains(e.Host.Log.Entries, l => l.Message.StartsWith("Error al ocultar el banner: ", StringComparison.Ordinal));
    }
}
