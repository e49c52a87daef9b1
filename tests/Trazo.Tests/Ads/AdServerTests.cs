/*
 * Boots the mediation stage with a real HTTP client against an ad server on a fresh database,
 * waits for the configuration pass, then compares the controller's fields with the seeded values.
 */
using Trazo.AdServer;
using Trazo.Engine.Http;
using Trazo.Platform;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

/// <summary>The configuration pass against the stand-in ad server with its seeded demo app.</summary>
[Collection("game")]
public sealed class AdServerTests
{
    [Fact]
    public async Task The_demo_app_configuration_applies()
    {
        // The GUID gives each run its own database file, so no earlier run's data can affect the
        // values.
        var db = Path.Combine(Path.GetTempPath(), "trazo-publi-" + Guid.NewGuid().ToString("N") + ".db");
        await using var server = await AdServerApp.StartAsync(db);
        // Declared outside the try so that finally can dispose of the client even when the boot or
        // an assertion throws.
        SystemHttp? http = null;
        try
        {
            using var e = MediationStage.Create(
                configure: c =>
                {
                    c.idApp = 1;
                    // The first default order names no Unity, so the Unity expected in
                    // ordenInters[0] cannot have come from here.
                    c.ordenPorDefectoInters = ["Admob-Nuestra", "Nuestra"];
                },
                http: mq => http = new SystemHttp(mq, TimeSpan.FromSeconds(10)))
                .WithLaunch(new LaunchOptions { AdServerUrl = server.BaseAddress.ToString() }).Boot();
            Assert.True(await e.Host.RunUntilAsync(() => e.Controller.inicializado, TimeSpan.FromSeconds(20), 0.1f));
            var c = e.Controller;

            Assert.Equal(60, c.tiempoEntreInterstitials);
            Assert.Equal([90, 75], c.tiempos_entre_inters!);
            Assert.Equal(["puzzle", "casual"], c.categories!);
            Assert.Equal("Trazo-Banner-720x90px-1", c.ubicacionesBanners[0]!.id);
            Assert.Equal(["Admob", "Unity", "Nuestra"], c.ordenBanners[0]);
            Assert.Equal(["Admob", "Unity", "Nuestra"], c.ordenInters[0]);
            Assert.Equal(["Nuestra"], c.ordenInters[1]);
            Assert.True(c.ubicacionesInters[1]!.ignorarTiempos);
            Assert.False(c.ubicacionesInters[0]!.ignorarTiempos);
            Assert.Equal((720, 1080), (c.ubicacionesIncentivados[0]!.width, c.ubicacionesIncentivados[0]!.heigth));
            Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
        }
        finally
        {
            http?.Dispose();
            File.Delete(db);
        }
    }
}
