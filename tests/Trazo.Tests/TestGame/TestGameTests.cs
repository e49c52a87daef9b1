/*
 * Boots the game's own scene catalogue with one fake ad network and checks that PubliController
 * holds just that network, with test ads on or off.
 */
using Trazo.Ads.Core;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests;

[Collection("game")]
public sealed class TestGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_chosen_networks_are_the_ones_the_start_up_controller_runs(bool adTest)
    {
        // WithNetworks must come before Boot, not WithGameScenes: the scene set reads the list
        // only when Build runs it.
        using var game = TestGame.Create()
            .WithGameContent()
            .WithLaunch(new LaunchOptions { AdTest = adTest })
            .WithNetworks([new AdNetworkEntry("Admob", o => o.AddComponent<FakeNetwork>(r => r.Key = "Admob"))])
            .WithGameScenes()
            .Boot();
        game.Host.Step();

        var mediation = PubliController.publiController!;
        Assert.Equal(["Admob"], mediation.controladoresRedes.Select(o => o.Name));
        Assert.NotNull(mediation.controladoresRedes[0].GetComponent<FakeNetwork>());
    }
}
