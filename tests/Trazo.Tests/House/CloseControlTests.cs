/*
 * Follows a rewarded house page from its opening, through the timed lock on its close button, to
 * the closing that pays or does not. OpenAt1000 opens the page under a clock moved by hand; a test
 * then sets the time with At, steps a frame so that the adapter acts on it, and closes by click,
 * direct call or back key. The list from RecordEvents shows what was reported and in which order.
 * The last tests cover the calls made without a page, the waterfall and a second adapter.
 */
using Trazo.Ads.House;
using Trazo.Engine.Widgets;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.House;

[Collection("game")]
public sealed class CloseControlTests
{
    /// <summary>
    /// Counting from the Unix epoch makes the seconds given to At directly comparable with
    /// incentivadoBloqueadoHasta.
    /// </summary>
    private static readonly DateTimeOffset Epoch = DateTimeOffset.UnixEpoch;

    private static void At(HouseGame h, double seconds) => h.Host.SetWallClock(Epoch.AddSeconds(seconds));

    private static ButtonWidget RewardedClose(HouseGame h) => h.House.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!;

    // Opens a rewarded page at clock 1000, whose page loads by the next frame; real time stands
    // still so the clock moves only by hand.
    private static HouseGame OpenAt1000(out List<string> events)
    {
        var h = HouseGame.Start(builder: b => b.WithRealTimeFollowingFrames(false));
        events = h.RecordEvents();
        // The clock must be set before the show, which works out the end of the lock from it:
        // 1000.2 counts as second 1000, and 15 more give 1015.
        At(h, 1000.2);
        h.House.mostrarIncentivado(0);
        // Without this load the page would count as not shown, and its closing would pay nothing
        // even after the lock.
        h.Page(h.House.webViewIncentivado).RaiseLoaded();
        return h;
    }

    [Fact]
    public void The_countdown_reads_15_to_0_and_the_lock_goes_on_the_first_frame_at_1016()
    {
        using var h = OpenAt1000(out _);
        Assert.Equal(1015, h.House.incentivadoBloqueadoHasta);
        Assert.Equal("22", h.House.contadorIncentivadoTexto!.Text);
        Assert.True(h.House.contador!.ActiveSelf);

        // Whole seconds count: 1000.5 reads 15 and 1015.5 reads 0. At 0 the lock still holds,
        // because the second must be past 1015, not equal to it.
        for (var t = 1000; t <= 1015; t++)
        {
            At(h, t + 0.5);
            h.Host.Step();
            Assert.Equal((1015 - t).ToString(), h.House.contadorIncentivadoTexto.Text);
            Assert.True(h.House.contador.ActiveSelf);
        }
        At(h, 1016);
        h.Host.Step();

        Assert.Equal(0, h.House.incentivadoBloqueadoHasta);
        Assert.False(h.House.contador.ActiveSelf);
    }

    /// <summary>
    /// The middle case is the edge: at 1015.9 the countdown already reads 0, yet the click is
    /// refused and the page stays open.
    /// </summary>
    [Theory]
    [InlineData(1014.9, false)]
    [InlineData(1015.9, false)]
    [InlineData(1016.0, true)]
    public void A_close_pays_only_once_the_lock_has_run_out(double clock, bool pays)
    {
        using var h = OpenAt1000(out var events);
        At(h, clock);
        h.Host.Step();

        h.Host.Click(RewardedClose(h));

        Assert.Equal(pays ? ["Reward:Nuestra"] : [], events);
        Assert.Equal(!pays, h.House.isIncentivadoOpen());
        Assert.Equal(!pays, h.House.Owner.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void Two_clicks_after_the_unlock_pay_once()
    {
        using var h = OpenAt1000(out var events);
        At(h, 1016);
        h.Host.Step();

        // No frame runs between the two calls, so the second must already find the page closed by
        // the first.
        h.House.clickCerrarIncentivado();
        h.House.clickCerrarIncentivado();

        Assert.Equal(["Reward:Nuestra"], events);
    }

    [Fact]
    public void The_back_key_during_the_countdown_neither_closes_nor_pays()
    {
        using var h = OpenAt1000(out var events);
        At(h, 1008);
        h.Host.Back();
        h.Host.Step();

        Assert.Empty(events);
        Assert.True(h.House.isIncentivadoOpen());
        Assert.True(h.Views.Live.Single().Shown);
    }

    [Fact]
    public void The_back_key_after_the_countdown_closes_the_url_view_then_the_rewarded_page_in_one_frame()
    {
        using var h = OpenAt1000(out var events);
        At(h, 1016);
        h.Host.Step();
        // The URL view takes the interstitial slot, so its closing is reported as "Closed"
        // although its opening reported nothing. One press closes both, the URL view first.
        h.House.mostrarURL("https://h/politicas.html");

        h.Host.Back();
        h.Host.Step();

        Assert.Equal(["Closed:Nuestra", "Reward:Nuestra"], events);
        Assert.Empty(h.Views.Live);
    }

    [Fact]
    public void The_back_key_with_nothing_open_only_deactivates_the_interstitial_overlay()
    {
        using var h = HouseGame.Start();
        var events = h.RecordEvents();
        // The overlay is switched on by hand with no view in it, so there is nothing whose closing
        // could be reported.
        h.House.Owner.GetChild(0).SetActive(true);

        h.Host.Back();
        h.Host.Step();

        Assert.Empty(events);
        Assert.False(h.House.Owner.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void The_contract_operations_without_a_page()
    {
        using var h = HouseGame.Start(waitForCampaigns: false);
        var events = h.RecordEvents();
        Assert.Null(h.House.campanyas);
        // The index plays no part: even -1 and 99 are ready, and no catalogue is needed, since a
        // default page can be shown.
        Assert.All(new[] { -1, 0, 3, 99 }, i => Assert.True(h.House.isIncentivadoListo(i)));

        // Loading creates no page; it reports itself loaded at once, within the call.
        h.House.cargarIncentivado();
        Assert.Equal(["Loaded:Nuestra"], events);

        Assert.False(h.House.IsCargaAppAdAvailable());
        h.House.mostrarAppCargaAd(0);
        h.House.mostrarAppCargaAd(7);
        h.Host.Step();
        Assert.Equal(["Loaded:Nuestra"], events);
        Assert.Empty(h.Views.Pages);
        Assert.Equal(("Nuestra", "Lumen Parade"), (h.House.red, h.House.nombrePublico));
        Assert.EndsWith("/politicas/nuestra.html", h.House.linkPoliticas);
    }

    [Fact]
    public void A_hint_through_the_waterfall_pays_when_the_house_page_is_closed_after_the_lock()
    {
        using var h = HouseGame.Start(g => g.Config = ConfigJson.Answer([ConfigJson.Placement("incentivado", 1, "Admob", "Nuestra")]),
            b => b.WithRealTimeFollowingFrames(false));
        // Admob stands first in the order and hands the request on, which brings it to the house.
        h.Admob.Rewarded = NetworkMode.HandOn;
        var events = h.RecordEvents();
        At(h, 5000);

        h.Controller.mostrarIncentivado(0);
        Assert.True(h.House.isIncentivadoOpen());
        Assert.Contains("&id_ubicacion=SRV-incentivado-1&", h.Loaded(h.House.webViewIncentivado));
        h.Page(h.House.webViewIncentivado).RaiseLoaded();
        h.Host.Step();
        h.Host.Click(RewardedClose(h));
        Assert.Empty(events);

        // The show at 5000 locks until 5015, so 5016 is the first second at which a click pays.
        At(h, 5016);
        h.Host.Step();
        h.Host.Click(RewardedClose(h));

        Assert.Equal(["Reward:Nuestra"], events);
    }

    [Fact]
    public void A_later_house_adapter_becomes_esta_but_is_not_kept()
    {
        using var h = HouseGame.Start();
        var first = h.House;
        var second = HouseAdLayout.Build(h.Host.Game, h.Host.Game.CreateObject("OtraNuestra"));
        h.Host.Step();

        // The static esta follows the newest adapter, while the first remains the one kept across
        // scenes; the two need not be the same object.
        Assert.Same(second, InNuestraController.esta);
        Assert.False(second.Owner.KeptAcrossScenes);
        Assert.True(first.Owner.KeptAcrossScenes);
    }
}
