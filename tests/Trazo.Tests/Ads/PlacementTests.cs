/*
 * Checks how a written network order becomes a list, how an id gives a placement's table index,
 * and which placements fill the controller's tables. The first tests call the parser and the
 * placement type directly. The last two boot a mediation stage: one holds the configuration
 * request open so that the start-up tables can be read, the other lets a server answer overwrite
 * slots. In both, a placement and the order table hold the same list object, so a change to one
 * shows in the other.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Http;
using Trazo.Engine.Logging;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Ads;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that boot a game do not
/// overlap with others in "game".
/// </summary>
[Collection("game")]
public sealed class PlacementTests
{
    /// <summary>
    /// The list has one entry more than there are dashes: "Admob--Unity" has two, so an empty entry
    /// sits in the middle.
    /// </summary>
    [Theory]
    [InlineData("Admob-Nuestra", new[] { "Admob", "Nuestra" })]
    [InlineData("Admob", new[] { "Admob" })]
    [InlineData("Admob--Unity", new[] { "Admob", "", "Unity" })]
    [InlineData(" Admob", new[] { " Admob" })]
    public void Written_orders_split_at_every_dash_without_trimming(string written, string[] expected) =>
        Assert.Equal(expected, PubliController.dividirRedes(written));

    /// <summary>
    /// The text after the last dash is read as an integer, with outer spaces and a plus sign
    /// accepted. In "SRV-x--2" the second dash is the separator, so 2 is read and the index is 1. A
    /// null id, no digits or a number too large for an int gives -1, while "7" has no dash and is
    /// read whole.
    /// </summary>
    [Theory]
    [InlineData("ID-Banner-720x90-1", 0)]
    [InlineData("PorDefecto-Interstitial-720x1080px-2", 1)]
    [InlineData("7", 6)]
    [InlineData("SRV-x- 3 ", 2)]
    [InlineData("SRV-x-+4", 3)]
    [InlineData("SRV-x--2", 1)]
    [InlineData("SRV-x-dos", -1)]
    [InlineData("SRV-x-", -1)]
    [InlineData("SRV-x-99999999999", -1)]
    [InlineData(null, -1)]
    public void The_index_is_the_number_after_the_last_dash_minus_one(string? id, int expected) =>
        Assert.Equal(expected, new InUbicacion(id, "Banner", 0, 0, null, "", false).getIndiceUbicacion());

    [Fact]
    public void A_placement_describes_itself_on_one_line()
    {
        // The order prints with nothing between its entries, hence "AdmobUnity" below.
        var ub = new InUbicacion("ID-Banner-720x90-1", "Banner", 720, 90, ["Admob", "Unity"], "d", true);
        Assert.Equal("id: ID-Banner-720x90-1, tipo: Banner, width: 720, heigth: 90, orden: AdmobUnity, descripcion: d, ignorarTiempos: True", ub.ToString());
    }

    [Fact]
    public void Start_up_placements_keep_every_network_and_fallbacks_drop_the_house_one()
    {
        using var e = MediationStage.Create(configure: c =>
        {
            // Each written order makes one placement: three here, two for the natives. The lone
            // "Nuestra" is the edge case for the fallbacks below.
            c.ordenPorDefectoInters = ["Nuestra-Admob-Unity", "Nuestra", "Admob-Nuestra"];
            c.ordenPorDefectoNativos = ["Admob-Nuestra", "Unity"];
        }).Boot();
        e.Answer = _ => null; // keep the first pass waiting: the start-up tables stay
        e.Host.Step();
        var c = e.Controller;

        Assert.Single(c.ubicacionesBanners);
        var banner = c.ubicacionesBanners[0]!;
        Assert.Equal("id: PorDefecto-Banner-728x90px-1, tipo: Banner, width: 728, heigth: 90, orden: AdmobNuestra, descripcion: Banner, ignorarTiempos: False", banner.ToString());
        Assert.Same(c.ordenBanners[0], banner.orden);
        Assert.Equal(["PorDefecto-Interstitial-720x1080px-1", "PorDefecto-Interstitial-720x1080px-2", "PorDefecto-Interstitial-720x1080px-3"], c.ubicacionesInters.Select(u => u!.id));
        Assert.Equal("Incentivados", c.ubicacionesIncentivados[0]!.descripcion);
        Assert.Equal(["PorDefecto-Nativo-720x720px-1", "PorDefecto-Nativo-720x720px-2"], c.ubicacionesNativos.Select(u => u!.id));
        // One waterfall position per placement, starting at 0.
        Assert.Equal([0, 0, 0], c.indicesCascadaInter);
        Assert.Equal([0, 0], c.indicesCascadanativos);

        var fallback = c.CrearUbicacionesPorDefecto();
        Assert.Equal(
            ["ID-Banner-720x90-1", "ID-Inter-720x90-1", "ID-Inter-720x90-2", "ID-Inter-720x90-3", "ID-Incentivado-720x90-1", "ID-Nativo-720x90-1", "ID-Nativo-720x90-2"],
            fallback.Select(u => u.id));
        // The default "Admob-Nuestra" loses Nuestra and "Nuestra-Admob-Unity" becomes Admob,
        // Unity, but an order holding Nuestra alone keeps it.
        Assert.Equal(["Admob"], fallback[0].orden);
        Assert.Equal(["Admob", "Unity"], fallback[1].orden);
        Assert.Equal(["Nuestra"], fallback[2].orden);
        Assert.Equal([false, true, false], fallback.Where(u => u.tipo == "Interstitial").Select(u => u.ignorarTiempos));
        // The size is not read back from the id: "ID-Inter-720x90-1" is 720 by 1080.
        Assert.Equal((720, 1080), (fallback[1].width, fallback[1].heigth));
        Assert.Equal((720, 90), (fallback[5].width, fallback[5].heigth));
        // Because the list is shared, Nuestra is gone from the order table as well.
        Assert.Same(c.ordenInters[0], fallback[1].orden);
        // The tables were emptied; the configuration pass stores the result.
        Assert.All(c.ubicacionesInters, Assert.Null);
    }

    [Fact]
    public void Server_placements_fill_slots_by_kind_and_index_and_a_bad_index_is_skipped()
    {
        using var e = MediationStage.Create(configure: c => c.ordenPorDefectoInters = ["Admob-Nuestra", "Admob-Nuestra"]).Boot();
        // Two interstitial slots exist, so index 7 has none. "video" is no known kind, and the two
        // banners differ in case but aim at the same slot.
        e.Answer = _ => new FakeResponse(ConfigJson.Answer(
        [
            ConfigJson.Placement("Interstitial", 2, "Unity"),
            ConfigJson.Placement("interstitial", 7, "Unity"),
            ConfigJson.Placement("BANNER", 1, "Nuestra", "Admob"),
            ConfigJson.Placement("video", 1, "Unity"),
            ConfigJson.Placement("banner", 1, "Unity"),
        ]));
        e.WaitForFirstPass();
        var c = e.Controller;

        // The server said nothing about slot 0, so its start-up placement stays.
        Assert.Equal("PorDefecto-Interstitial-720x1080px-1", c.ubicacionesInters[0]!.id);
        Assert.Equal("SRV-Interstitial-2", c.ubicacionesInters[1]!.id);
        Assert.Same(c.ordenInters[1], c.ubicacionesInters[1]!.orden);
        Assert.Equal(["Unity"], c.ordenInters[1]);
        // A later placement of the same kind and index replaces the earlier one.
        Assert.Equal("SRV-banner-1", c.ubicacionesBanners[0]!.id);
        Assert.Equal(["Unity"], c.ordenBanners[0]);
        Assert.Equal(2, c.ubicacionesInters.Count);
        Assert.Contains(e.Host.Log.Lines(LogLevel.Error), l => l.Contains("SRV-interstitial-7", StringComparison.Ordinal));
        // The pass went on past the bad placement.
        Assert.All(e.Networks.Values, r => Assert.Equal(1, r.InitCount));
    }
}
