/*
 * Boots a game launched with its own site address and checks that the house adapter's policy link
 * is built on it. The adapter comes from AdSetup or straight from HouseAdLayout, and the link is
 * read before and after a controller has initialised.
 */
using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.House;

[Collection("game")]
public class PolicyAddressTests
{
    private const string Site = "https://site.test/";
    private const string Policy = "https://site.test/politicas/nuestra.html";

    /// <summary>
    /// The house adapter takes the site from the game's services, so its policy page is the run's
    /// whether the controller was made before it, after it, or not at all.
    /// </summary>
    [Theory]
    [InlineData("controller first")]
    [InlineData("house first, controller later")]
    [InlineData("no controller")]
    public void The_house_policy_address_is_the_runs_site_whatever_the_creation_order(string order)
    {
        var views = new FakeWebViewService();
        using var t = TestGame.Create()
            .WithWebViews(views)
            .WithLaunch(new LaunchOptions { SiteUrl = Site })
            .WithScene("Inicio", (g, _) =>
            {
                // The other two orders start alike, with a house and no controller; they part
                // after the first check.
                if (order == "controller first")
                    AdSetup.Create(g, new AdSceneLists("Inicio", "Inicio"), [HouseNetwork.Entry()]);
                else
                    HouseAdLayout.Build(g, g.CreateObject("Nuestra"));
            })
            .Boot("Inicio");
        t.Host.RunFrames(2);
        var house = InNuestraController.esta!;
        Assert.Equal(Policy, house.linkPoliticas);

        if (order == "house first, controller later")
        {
            var mediation = AdSetup.Create(t.Game, new AdSceneLists("Inicio", "Inicio"),
                [new AdNetworkEntry("Admob", o => o.AddComponent<FakeNetwork>(r => r.Key = "Admob"))]);
            // The late controller lists just Admob, so the existing house is added by hand, before
            // the wait for initialisation.
            mediation.controladoresRedes.Add(house.Owner);
            Assert.True(t.Host.RunUntil(() => mediation.inicializado, 600));
        }
        else if (order == "controller first")
        {
            Assert.True(t.Host.RunUntil(() => PubliController.publiController is { inicializado: true }, 600));
        }
        t.Host.RunFrames(2);

        // Initialising the networks must neither rewrite the link nor put another adapter in place
        // of this one.
        Assert.Equal(Policy, house.linkPoliticas);
        Assert.Same(house, InNuestraController.esta);
    }
}
