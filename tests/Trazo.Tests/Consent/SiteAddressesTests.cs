using System.Net;
using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.AdServer;
using Trazo.Consent;
using Trazo.Engine.Http;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Tests.SceneFlow;

namespace Trazo.Tests.Consent;

/// <summary>
/// Every page address the game builds from the run's site address, asked of the stand-in server
/// over loopback HTTP: the consent popup's policy rows, the house network's default pages and the
/// splash's privacy page all answer 200.
/// </summary>
[Collection("game")]
public sealed class SiteAddressesTests
{
    [Fact]
    public async Task Every_policy_row_and_every_page_address_answers_200_from_the_stand_in_server()
    {
        var db = Path.Combine(Path.GetTempPath(), "trazo-sitio-" + Guid.NewGuid().ToString("N") + ".db");
        await using var server = await AdServerApp.StartAsync(db);
        var site = server.BaseAddress.ToString();
        var views = new FakeWebViewService();
        SystemHttp? http = null;
        try
        {
            using var j = GameFlow.Create().WithCountry("ES").WithWebViews(views)
                .WithHttp(q => http = new SystemHttp(q, TimeSpan.FromSeconds(10)))
                .WithLaunch(new LaunchOptions { AdServerUrl = site, SiteUrl = site })
                .Build();
            j.Boot();
            Assert.True(await j.Host.RunUntilAsync(() => j.Scene == SceneNames.Splash && PubliController.publiController?.inicializado == true,
                TimeSpan.FromSeconds(30), 0.1f), "the splash did not open");
            var popup = InGDPRPopup.esta!;
            var house = InNuestraController.esta!;
            var addresses = new List<string>();

            // The popup's rows, each opened in the house page view and closed again.
            var rows = popup.contenedorLinks!.Children.Where(r => r.ActiveSelf).ToList();
            Assert.Equal(["Google Admob Ads Policy", "Unity Ads Ads Policy", "Lumen Parade Ads Policy"], rows.Select(r => j.TextOf(r)));
            foreach (var row in rows)
            {
                j.Host.Click(j.Button(row));
                addresses.Add(Loaded(views, house.webViewInter));
                house.clickCerrarInter();
            }

            // The house network's default page of each kind (no catalogue, so no campaign supplies one).
            house.campanyas = null;
            house.mostrarBanner(0);
            addresses.Add(Loaded(views, house.webViewBanner));
            house.mostrarInterstitial(0);
            addresses.Add(Loaded(views, house.webViewInter));
            house.mostrarIncentivado(0);
            addresses.Add(Loaded(views, house.webViewIncentivado));

            j.Game.FindComponent<SplashController>()!.privacy();
            addresses.Add(j.Host.Urls.Opened[^1]);

            Assert.All(addresses, a => Assert.StartsWith(site, a, StringComparison.Ordinal));
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            foreach (var a in addresses)
            {
                using var answer = await client.GetAsync(new Uri(a));
                Assert.True(answer.StatusCode == HttpStatusCode.OK, $"{a}: {(int)answer.StatusCode}");
            }
        }
        finally
        {
            http?.Dispose();
            File.Delete(db);
        }
    }

    private static string Loaded(FakeWebViewService views, IWebView? view) => views.Pages.Single(p => ReferenceEquals(p.View, view)).Loads.Single();
}
