/*
 * Breaks the house page at different moments and checks who serves the request in the end. Start
 * puts the house before "Admob" in all three placements and stops the clock at 1000. Two records
 * are then read together: Shows lists the requests that reached Admob, and RecordEvents lists what
 * the controller reported. The tests separate a view that has lost its page, which is given up if
 * nothing was shown yet, from a load that failed, which leaves the view open to be closed.
 */
using Trazo.Ads.House;
using Trazo.Engine.Widgets;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.House;

/// <summary>
/// A house network whose pages cannot show serves nothing: each request goes on down the
/// waterfall, and a rewarded page that never showed pays nothing.
/// </summary>
[Collection("game")]
public sealed class NoPageTests
{
    private static readonly DateTimeOffset Epoch = DateTimeOffset.UnixEpoch;

    // The house first in every order, "Admob" after it; the interstitial ignores the gap between interstitials.
    private static readonly string HouseFirst = ConfigJson.Answer(
    [
        ConfigJson.Placement("banner", 1, "Nuestra", "Admob"),
        ConfigJson.Placement("interstitial", 1, true, "Nuestra", "Admob"),
        ConfigJson.Placement("incentivado", 1, "Nuestra", "Admob"),
    ]);

    /// <summary>
    /// The test's own actions run after the defaults, so they can override the house-first
    /// configuration or the web views.
    /// </summary>
    private static HouseGame Start(Action<HouseGame>? before = null, Action<TestGameBuilder>? builder = null)
    {
        var h = HouseGame.Start(g =>
        {
            g.Config = HouseFirst;
            before?.Invoke(g);
        }, b =>
        {
            b.WithRealTimeFollowingFrames(false);
            builder?.Invoke(b);
        });
        // Set after the boot and before any show, so a rewarded lock ends at 1015 and a click pays
        // from 1016 on.
        h.Host.SetWallClock(Epoch.AddSeconds(1000));
        return h;
    }

    /// <summary>
    /// Keeps the logged calls that carry an index, such as "banner(0)", and leaves out the app-open
    /// ones; an empty list means that no request went past the house.
    /// </summary>
    private static List<string> Shows(HouseGame h) => [.. h.Admob.Calls.Where(l => l.Contains('(', StringComparison.Ordinal) && !l.StartsWith("mostrarAppCargaAd", StringComparison.Ordinal))];

    private static ButtonWidget RewardedClose(HouseGame h) => h.House.botonCerrarIncentivado!.GetComponent<ButtonWidget>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_working_page_view_every_request_goes_on_to_the_next_network(bool noService)
    {
        // Two ways to have no page: a service that says it is unavailable, and no service at all.
        // The builder action runs after HouseGame has set its own views, so the null replaces
        // them.
        Action<HouseGame> noBrowser = g => g.Views.Unavailable = "no browser";
        Action<TestGameBuilder> withoutViews = b => b.WithWebViews(null!);
        using var h = noService ? Start(builder: withoutViews) : Start(noBrowser);
        var events = h.RecordEvents();
        // Start-up may already have logged calls, which would mix with the requests under test.
        h.Admob.Calls.Clear();

        // This load must not be reported: the expected events below hold no "Loaded:Nuestra".
        h.House.cargarIncentivado();
        Assert.False(h.House.isIncentivadoListo(0));
        h.Controller.cargarBanner(0);
        h.Controller.mostrarInter(0);
        h.Controller.mostrarIncentivado(0);
        h.Host.RunFrames(3);

        // The banner raises no event, so the call list alone shows that it was handed on.
        Assert.Equal(["banner(0)", "inter(0)", "incentivado(0)"], Shows(h));
        // Only the next network's own reports: the house opened nothing and paid nothing.
        Assert.Equal(["Opened:Admob", "Opened:Admob", "Reward:Admob"], events);
        Assert.Empty(h.Views.Pages);
        // An area left active would lie over the game with no page in it and nothing to show.
        Assert.All(new[] { 0, 2 }, i => Assert.False(h.House.Owner.GetChild(i).ActiveSelf));
    }

    [Fact]
    public void A_rewarded_page_whose_view_loses_its_page_before_it_shows_closes_unpaid_and_its_request_goes_on()
    {
        using var h = Start();
        var events = h.RecordEvents();
        h.Admob.Calls.Clear();
        h.Controller.mostrarIncentivado(0);
        var page = h.Page(h.House.webViewIncentivado);
        Assert.True(h.House.isIncentivadoOpen());
        // Up to here the house has taken the request, and Admob has not been asked.
        Assert.Empty(Shows(h));

        // The text matters: "web view unavailable" tells that the page is gone, while a "net::"
        // error tells of a load that failed.
        page.RaiseError("web view unavailable: the browser stopped");
        h.Host.Step();

        Assert.False(h.House.isIncentivadoOpen());
        Assert.False(h.House.Owner.GetChild(2).ActiveSelf);
        // The clock still stands at 1000, so the lock was cleared by giving the page up, not by
        // time.
        Assert.Equal(0, h.House.incentivadoBloqueadoHasta);
        Assert.Equal(["incentivado(0)"], Shows(h));
        // Unlike the interstitial, a rewarded page given up reports no closing of its own.
        Assert.Equal(["Opened:Admob", "Reward:Admob"], events);
    }

    [Theory]
    [InlineData("web view unavailable: the browser stopped", true)]
    [InlineData("net::ERR_CONNECTION_REFUSED at https://h/inter.html", false)]
    public void An_interstitial_whose_view_loses_its_page_reports_its_closing_and_its_request_goes_on_while_a_failed_load_stays(string error, bool givenUp)
    {
        using var h = Start();
        var events = h.RecordEvents();
        h.Admob.Calls.Clear();
        h.Controller.mostrarInter(0);
        // Held in a local so that the check below looks at this view, whatever the field holds by
        // then.
        var view = h.House.webViewInter;

        h.Page(view).RaiseError(error);
        h.Host.Step();

        Assert.Equal(givenUp, view!.IsDestroyed);
        Assert.Equal(!givenUp, h.House.Owner.GetChild(0).ActiveSelf);
        Assert.Equal(givenUp ? ["inter(0)"] : [], Shows(h));
        // The house had already reported its opening, so its closing must come before Admob opens,
        // or listeners would see two openings in a row.
        Assert.Equal(givenUp ? ["Opened:Nuestra", "Closed:Nuestra", "Opened:Admob"] : ["Opened:Nuestra"], events);
    }

    [Fact]
    public void A_page_lost_after_it_showed_stays_and_its_reward_is_paid_after_the_lock()
    {
        using var h = Start();
        var events = h.RecordEvents();
        h.Admob.Calls.Clear();
        h.Controller.mostrarIncentivado(0);
        var page = h.Page(h.House.webViewIncentivado);
        // The load and the frame after it make the page count as shown; the same error that would
        // have given it up before now changes nothing.
        page.RaiseLoaded();
        h.Host.Step();
        page.RaiseError("web view unavailable: the browser stopped");
        h.Host.Step();
        Assert.True(h.House.isIncentivadoOpen());

        h.Host.SetWallClock(Epoch.AddSeconds(1016));
        h.Host.Step();
        h.Host.Click(RewardedClose(h));

        Assert.Equal(["Reward:Nuestra"], events);
        Assert.Empty(Shows(h));
    }

    [Fact]
    public void A_rewarded_page_that_never_loaded_closes_after_the_lock_without_a_reward()
    {
        using var h = Start();
        var events = h.RecordEvents();
        h.Controller.mostrarIncentivado(0);
        // A failed load does not hand the request on. The page keeps its lock, can be closed from
        // 1016, and pays nothing because it never loaded.
        h.Page(h.House.webViewIncentivado).RaiseError("net::ERR_NAME_NOT_RESOLVED at https://h/incentivado.html");
        h.Host.SetWallClock(Epoch.AddSeconds(1016));
        h.Host.Step();

        h.Host.Click(RewardedClose(h));

        Assert.False(h.House.isIncentivadoOpen());
        Assert.False(h.House.Owner.GetChild(2).ActiveSelf);
        Assert.Empty(events);
    }

    [Fact]
    public void A_policy_page_that_fails_stays_open_to_be_closed()
    {
        using var h = Start();
        var events = h.RecordEvents();
        h.House.mostrarURL("https://h/politicas.html");
        var view = h.House.webViewInter;

        h.Page(view).RaiseError("net::ERR_NAME_NOT_RESOLVED");
        h.Host.Step();

        Assert.False(view!.IsDestroyed);
        Assert.True(h.House.Owner.GetChild(0).ActiveSelf);
        Assert.Empty(events);
        h.Host.Click(h.House.botonCerrarInterstitial!.GetComponent<ButtonWidget>()!);
        // A URL view reports its closing but not its opening, so a listener cannot count on the
        // two coming in pairs.
        Assert.Equal(["Closed:Nuestra"], events);
    }
}
