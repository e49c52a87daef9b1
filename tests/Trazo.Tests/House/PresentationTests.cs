/*
 * Checks what the house adapter puts on screen: which page it picks from the catalogue or its
 * defaults, the tracking query it adds, where views and close buttons sit, and what happens when
 * one show replaces another or the scene changes. Tests call the adapter's mostrar methods on a
 * booted HouseGame and read back, with Loaded, the single address each fake page was given.
 * Children 0, 1 and 2 of the adapter's owner are the areas of the interstitial and URL views, the
 * banner and the rewarded page.
 */
using System.Numerics;
using Trazo.Ads.House;
using Trazo.Analytics;
using Trazo.Engine.Logging;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Platform;
using Trazo.Platform.WebView;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.House;

[Collection("game")]
public sealed class PresentationTests
{
    private static string Site(string path) => TrazoSettings.SiteUrl + path;

    private static string Resource(string id, string kind, string url) =>
        $"{{\"id\":\"{id}\",\"tipo\":\"{kind}\",\"url\":\"{url}\",\"plataforma\":\"Android\"}}";

    private static string Campaign(string id, int app, params string[] resources) =>
        $"{{\"_id\":\"{id}\",\"id_app\":{app},\"recursos\":[{string.Join(",", resources)}]}}";

    /// <summary>
    /// Gives the whole query after the enviar_eventos flag, in its exact order. The fixed values
    /// match what HouseGame.Start sets: IDApp 1, Version "1" and telephone id "dev-42". Nothing is
    /// escaped here, so it suits plain ids alone.
    /// </summary>
    private static string Tracking(HouseGame h, string placement, string app, string resource, string campaign) =>
        $"&app_origen=1&version_app=1&app_destino={app}&id_ubicacion={placement}&id_recurso={resource}&id_campanya={campaign}" +
        $"&idioma={h.Controller.idioma}&pais={h.Controller.pais}&plataforma=Android&id_dispositivo=dev-42";

    /// <summary>
    /// The rewarded page has its own default address but shares the resource and campaign ids of
    /// the interstitial. All three send -1 as the target app.
    /// </summary>
    [Theory]
    [InlineData("Banner", HouseAddresses.DefaultBannerPage, "bannerDefecto", "defecto")]
    [InlineData("Interstitial", HouseAddresses.DefaultInterstitialPage, "interPorDefecto", "CampanyaPorDefecto")]
    [InlineData("Incentivado", HouseAddresses.DefaultRewardedPage, "interPorDefecto", "CampanyaPorDefecto")]
    public void Without_a_catalogue_each_kind_shows_its_default_page_with_the_default_ids(string kind, string page, string resource, string campaign)
    {
        using var h = HouseGame.Start();
        Assert.Null(h.House.campanyas);

        var (view, placement) = Show(h, kind, 0);

        Assert.Equal(Site(page) + "?enviar_eventos=true" + Tracking(h, placement, "-1", resource, campaign), h.Loaded(view));
    }

    /// <summary>
    /// Shows one kind and returns its view with the id of the placement at the same index. The view
    /// field is read after the call because the show fills it. Any kind other than the two named is
    /// shown as rewarded.
    /// </summary>
    private static (IWebView? View, string Placement) Show(HouseGame h, string kind, int index)
    {
        var house = h.House;
        switch (kind)
        {
            case "Banner":
                house.mostrarBanner(index);
                return (house.webViewBanner, h.Controller.ubicacionesBanners[index]!.id!);
            case "Interstitial":
                house.mostrarInterstitial(index);
                return (house.webViewInter, h.Controller.ubicacionesInters[index]!.id!);
            default:
                house.mostrarIncentivado(index);
                return (house.webViewIncentivado, h.Controller.ubicacionesIncentivados[index]!.id!);
        }
    }

    [Fact]
    public void A_url_holding_a_query_gets_the_flag_after_an_ampersand_and_blanks_load_as_percent_20()
    {
        // This address already has a "?", so the flag must be joined with "&"; a second "?" would
        // become part of the value of a.
        using var h = HouseGame.Start(g => g.Campaigns = "[" + Campaign("c", 5, Resource("r", "Banner", "https://h/mi promo.html?a=1")) + "]");

        h.House.mostrarBanner(0);

        var loaded = h.Loaded(h.House.webViewBanner);
        Assert.StartsWith("https://h/mi%20promo.html?a=1&enviar_eventos=true&app_origen=1", loaded);
        Assert.DoesNotContain(" ", loaded);
    }

    [Fact]
    public void The_rotation_asks_the_next_campaign_and_the_query_names_the_one_that_supplied()
    {
        using var h = HouseGame.Start(g => g.Campaigns = "[" +
            Campaign("a", 3, Resource("ab", "Banner", "https://h/a.html")) + "," +
            Campaign("b", 8, Resource("bi", "Interstitial", "https://h/b.html")) + "]");

        h.House.mostrarInterstitial(0);

        // Only b, in slot 1, has an interstitial. The position is left one past the campaign that
        // supplied, wrapping round: (1 + 1) % 2 = 0.
        Assert.Equal(0, h.House.indiceCampanya);
        Assert.Equal("https://h/b.html?enviar_eventos=true" + Tracking(h, h.Controller.ubicacionesInters[0]!.id!, "8", "bi", "b"), h.Loaded(h.House.webViewInter));
    }

    [Fact]
    public void Without_a_banner_anywhere_the_position_moves_one_step_and_the_default_banner_shows()
    {
        using var h = HouseGame.Start(g => g.Campaigns = "[" + string.Join(",",
            Enumerable.Range(0, 3).Select(i => Campaign("c" + i, i, Resource("i" + i, "Interstitial", "https://h/i.html")))) + "]");

        h.House.mostrarBanner(0);

        // A show that finds no banner still turns the rotation by one step, so the position ends
        // at 1.
        Assert.Equal(1, h.House.indiceCampanya);
        Assert.StartsWith(Site(HouseAddresses.DefaultBannerPage), h.Loaded(h.House.webViewBanner));
    }

    [Fact]
    public void An_empty_slot_is_passed_over_instead_of_sending_every_later_show_to_the_default()
    {
        using var h = HouseGame.Start(g => g.Campaigns = "[" +
            Campaign("a", 3, Resource("ab", "Banner", "https://h/a.html")) + ",{\"_id\":\"hueco\",\"recursos\":[]}," +
            Campaign("c", 4, Resource("cb", "Banner", "https://h/c.html")) + "]");
        // Reading stops at the campaign without resources, so slots 1 and 2 are both null and the
        // banner of c is not in the catalogue at all.
        Assert.Null(h.House.campanyas![1]);

        // Starts the search on an empty slot. It passes slots 1 and 2, comes round to a in slot 0,
        // and leaves the position one past it, at 1.
        h.House.indiceCampanya = 1;
        h.House.mostrarBanner(0);

        Assert.StartsWith("https://h/a.html?", h.Loaded(h.House.webViewBanner));
        Assert.Equal(1, h.House.indiceCampanya);
    }

    [Fact]
    public void The_placement_id_comes_from_the_shown_kind_and_a_missing_placement_drops_the_query()
    {
        using var h = HouseGame.Start(g => g.Config = ConfigJson.Answer([
            ConfigJson.Placement("banner", 1, "Nuestra"), ConfigJson.Placement("interstitial", 1, "Nuestra"),
            ConfigJson.Placement("interstitial", 2, "Nuestra"), ConfigJson.Placement("incentivado", 1, "Nuestra")]));

        // Index 1 means the second interstitial placement. Each kind looks in its own list, so the
        // same index gives different ids for different kinds.
        h.House.mostrarInterstitial(1);
        Assert.Contains("&id_ubicacion=SRV-interstitial-2&", h.Loaded(h.House.webViewInter));
        h.House.mostrarBanner(0);
        Assert.Contains("&id_ubicacion=SRV-banner-1&", h.Loaded(h.House.webViewBanner));
        h.House.mostrarIncentivado(0);
        Assert.Contains("&id_ubicacion=SRV-incentivado-1&", h.Loaded(h.House.webViewIncentivado));

        // There is one rewarded placement, so index 4 has none. The page still shows and keeps the
        // flag, but the whole tracking part is left out.
        h.House.mostrarIncentivado(4);
        Assert.Equal(Site(HouseAddresses.DefaultRewardedPage) + "?enviar_eventos=true", h.Loaded(h.House.webViewIncentivado));
    }

    [Fact]
    public void Tracking_values_are_escaped_so_none_can_add_or_change_a_field()
    {
        using var h = HouseGame.Start();
        // Set after Start, which writes its own values; the adapter reads these at the time of the
        // show.
        InAnaliticaController.id_telefono = "a b&pais=XX";
        InAnaliticaController.Version = "2+beta";

        h.House.mostrarBanner(0);

        var loaded = h.Loaded(h.House.webViewBanner);
        Assert.EndsWith("&id_dispositivo=a%20b%26pais%3DXX", loaded);
        // A bare plus in a query is commonly read as a blank, so it has to travel as %2B.
        Assert.Contains("&version_app=2%2Bbeta&", loaded);
        // Splitting at "&" gives the fields as a server would see them; the "pais=XX" inside the
        // telephone id must not come out as a second one.
        Assert.Single(loaded.Split('&'), p => p.StartsWith("pais=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The button's side is a tenth of the height in landscape (1080 / 10 = 108) and a sixteenth in
    /// portrait (1920 / 16 = 120). y is minus half the top margin, which puts the button's centre
    /// in the middle of the bar: 90 gives -45. The type is a sixtieth of the height but at least
    /// 18, so 960 / 60 = 16 is raised to 18.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 90, 108, 78, -45, 18, 1004)]
    [InlineData(1080, 1920, 120, 120, 75, -60, 32, 1785)]
    [InlineData(540, 960, 60, 60, 37, -30, 18, 892)]
    public void Margins_and_close_buttons_follow_the_screen_shape(int w, int h, int top, int side, int x, int y, int font, int bannerTop)
    {
        using var g = HouseGame.Start(builder: b => b.WithScreen(w, h));
        var house = g.House;

        // Checks the computed numbers first; AssertLayout then checks that the widgets on screen
        // really have them.
        Assert.Equal((side, x, y, font), HouseCloseLayout.For(w, h));

        house.mostrarBanner(0);
        house.mostrarInterstitial(0);
        house.mostrarIncentivado(0);
        g.Host.Step();

        AssertLayout(g, top, side, x, y, font, bannerTop);
    }

    // A window, unlike a phone's screen, changes size under views already shown.
    [Theory]
    [InlineData(1920, 1080, 90, 108, 78, -45, 18, 1004)]
    [InlineData(1080, 1920, 120, 120, 75, -60, 32, 1785)]
    [InlineData(540, 960, 60, 60, 37, -30, 18, 892)]
    public void Views_shown_before_a_resize_take_the_new_shape(int w, int h, int top, int side, int x, int y, int font, int bannerTop)
    {
        // Starts at a size that is in none of the cases, so the expected numbers can come only
        // from the resize.
        using var g = HouseGame.Start(builder: b => b.WithScreen(800, 600));
        var house = g.House;
        house.mostrarBanner(0);
        house.mostrarInterstitial(0);
        house.mostrarIncentivado(0);
        g.Host.Step();

        g.Host.SetScreenSize(w, h);
        g.Host.Step();

        AssertLayout(g, top, side, x, y, font, bannerTop);
        // The banner fills the strip from its top margin down to the window's bottom edge: at
        // 1920x1080 that is 1080 - 1004 = 76 px high.
        var banner = ((InAppWebView)house.webViewBanner!).ScreenRect;
        Assert.Equal(new System.Drawing.RectangleF(0, bannerTop, w, h - bannerTop), banner);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(640, 360)]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(2560, 1440)]
    public void The_close_buttons_keep_a_margin_from_the_window_edge_on_the_top_bar_and_the_countdown_reads_at_every_size(int w, int h)
    {
        using var g = HouseGame.Start(builder: b => b.WithScreen(w, h));
        var house = g.House;
        house.mostrarInterstitial(0);
        house.mostrarIncentivado(0);
        g.Host.Step();

        // A square window counts as portrait: 800x800 gives 800 / 16 = 50.
        var side = h < w ? h / 10 : h / 16;
        foreach (var button in new[] { house.botonCerrarInterstitial!, house.botonCerrarIncentivado! })
        {
            var r = g.Host.Game.Ui.ScreenRect(button.GetComponent<ButtonWidget>()!);
            Assert.Equal(side, r.Width, 0.01f);
            // An eighth of the side, but at least 4 px: 640x360 has a side of 36 and so a margin
            // of 4, 2560x1440 a side of 144 and a margin of 18.
            var margin = Math.Max(4, side / 8);
            Assert.True(r.Left >= margin, $"{w}x{h}: close button at {r}, closer than {margin} px to the window's left edge");
            // Centred on the top bar, above the page, which a platform view draws over everything of the game.
            var bar = HouseMargins.FullScreenTop(g.Host.Game.Device);
            Assert.Equal(bar / 2f, r.Y + r.Height / 2, 1f);
            // Landscape is left out because its button is larger than the bar: at 1920x1080 a 108
            // px button centred on a 90 px bar reaches 9 px past it above and below.
            if (h >= w) Assert.True(r.Top >= -0.5f && r.Bottom <= bar + 0.5f, $"{w}x{h}: close button at {r} leaves the {bar} px bar");
        }
        // A sixtieth of the height, and never under 18 px type (digits about 13 px tall); "15" still fits the button.
        var font = house.contadorIncentivadoTexto!.FontSize * g.Host.Game.Ui.ScaleFactor;
        Assert.True(font >= Math.Max(h / 60, 18) - 0.01f, $"{w}x{h}: countdown type {font} px");
        // Counts 0.64 of the type size as the width of one digit. The tightest case is 640x360,
        // where 18 px type needs about 23 px of a 36 px button.
        Assert.True(2 * 0.64f * font <= side, $"{w}x{h}: \"15\" at {font} px is wider than the {side} px button");
    }

    /// <summary>
    /// Shared by the tests that start at a size and those that are resized to it, so both must end
    /// in the same layout. All three views must be open, since their margins are read.
    /// </summary>
    private static void AssertLayout(HouseGame g, int top, int side, int x, int y, int font, int bannerTop)
    {
        var house = g.House;
        Assert.Equal(new WebViewMargins(0, bannerTop, 0, 0), house.webViewBanner!.Margins);
        Assert.Equal(new WebViewMargins(0, top, 0, 0), house.webViewInter!.Margins);
        Assert.Equal(new WebViewMargins(0, top, 0, 0), house.webViewIncentivado!.Margins);
        // On screen: a square of that side, its centre x right of and -y below the top-left corner.
        foreach (var button in new[] { house.botonCerrarInterstitial!, house.botonCerrarIncentivado! })
        {
            var r = g.Host.Game.Ui.ScreenRect(button.GetComponent<ButtonWidget>()!);
            Assert.Equal(side, r.Width, 0.01f);
            Assert.Equal(side, r.Height, 0.01f);
            // The layout's y is negative below the top edge, while screen coordinates grow
            // downwards, hence the changed sign: (78, -45) is the screen point (78, 45).
            Assert.Equal(new Vector2(x, -y), new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
        // FontSize is in interface units; the scale factor turns it into the pixels the expected
        // value is given in.
        Assert.Equal(font, house.contadorIncentivadoTexto!.FontSize * g.Host.Game.Ui.ScaleFactor, 0.01f);
    }

    [Fact]
    public void An_interstitial_over_an_open_url_view_reports_the_opening_then_the_closing_then_shows()
    {
        using var h = HouseGame.Start();
        var events = h.RecordEvents();
        h.House.mostrarURL("https://h/politicas.html");
        var urlView = h.House.webViewInter!;
        Assert.Empty(events);
        Assert.Equal("https://h/politicas.html", h.Loaded(urlView));

        // Both kinds of view use the same slot, so this show has to close the URL view first. The
        // "Closed" event belongs to that view, not to the new interstitial.
        h.House.mostrarInterstitial(0);

        Assert.Equal(["Opened:Nuestra", "Closed:Nuestra"], events);
        Assert.True(urlView.IsDestroyed);
        var inter = h.House.webViewInter!;
        Assert.False(inter.IsDestroyed);
        Assert.True(inter.Visible);
        // Closing the old view must not leave the area switched off under the new one.
        Assert.True(h.House.Owner.GetChild(0).ActiveSelf);
        Assert.Same(h.House.Owner.GetChild(0).GetChild(0), ((Component)inter).Owner.Parent);
    }

    [Fact]
    public void A_rewarded_show_replaces_an_open_one_without_a_reward()
    {
        using var h = HouseGame.Start();
        var events = h.RecordEvents();
        h.House.mostrarIncentivado(0);
        var first = h.House.webViewIncentivado!;

        // Replacing a page is not closing it: the first view is destroyed, but no reward is paid
        // and the rewarded area stays active.
        h.House.mostrarIncentivado(0);

        Assert.True(first.IsDestroyed);
        Assert.False(h.House.webViewIncentivado!.IsDestroyed);
        Assert.Empty(events);
        Assert.True(h.House.Owner.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void The_banner_hides_the_other_networks_banners_and_goes_with_its_scene_while_full_screen_views_stay()
    {
        using var h = HouseGame.Start();
        // Start-up may already have hidden banners, so the test compares with this count instead
        // of with zero.
        var before = h.Admob.HideBannerCalls;
        h.House.mostrarBanner(0);
        Assert.Equal(before + 1, h.Admob.HideBannerCalls);
        Assert.True(h.House.webViewBanner!.Visible);
        h.House.mostrarInterstitial(0);

        // The adapter is kept across scenes and its full-screen views live on with it; the banner
        // belongs to the scene it was shown in.
        h.Test.Load(HouseGame.OtherScene);

        Assert.True(h.House.webViewBanner!.IsDestroyed);
        Assert.False(h.House.webViewInter!.IsDestroyed);
        Assert.True(h.House.Owner.KeptAcrossScenes);
    }

    [Fact]
    public void Hiding_the_banner_destroys_its_view_and_deactivates_the_banner_area()
    {
        using var h = HouseGame.Start();
        // Hiding is allowed before any banner was shown, and it still deactivates the area.
        h.House.ocultarBanner();
        Assert.False(h.House.Owner.GetChild(1).ActiveSelf);

        h.House.mostrarBanner(0);
        // The field is read before hiding so that the destroyed view can still be checked and its
        // page found by reference.
        var view = h.House.webViewBanner!;
        h.House.ocultarBanner();

        Assert.True(view.IsDestroyed);
        Assert.False(h.Page(view).Shown);
    }

    [Fact]
    public void A_loaded_page_is_asked_for_its_user_agent_which_is_only_logged()
    {
        using var h = HouseGame.Start();
        h.House.mostrarIncentivado(0);
        var page = h.Page(h.House.webViewIncentivado);

        page.RaiseLoaded("https://h/p.html");
        h.Host.Step();
        // The test sends the answer itself, as a page would after running the script.
        page.RaiseMessage("ua=Test/1.0");
        page.RaiseError("net::ERR_FAILED");
        h.Host.Step();

        // The page is asked once, by a single script sent through the bridge.
        Assert.Equal([WebViewBridge.Send("'ua=' + navigator.userAgent")], page.Scripts);
        // The answer and the error are written down and change nothing: the page stays as it is.
        Assert.Contains(h.Log, m => m.Contains("ua=Test/1.0", StringComparison.Ordinal));
        Assert.Contains(h.Log, m => m.Contains("net::ERR_FAILED", StringComparison.Ordinal));
        // The error must not lead to a second load of the page.
        Assert.Single(page.Loads);
        Assert.False(page.Disposed);
        Assert.True(h.House.isIncentivadoOpen());
    }

    [Fact]
    public void A_packaged_page_is_copied_with_its_companions_into_the_data_folder_and_loaded_from_there()
    {
        var assets = Directory.CreateTempSubdirectory("trazo-house-assets").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "mis paginas"));
            // The companions share the page's base name, and the call below names the .html alone;
            // the adapter has to find the .jpg and .js itself.
            foreach (var ext in new[] { ".jpg", ".js", ".html" })
                File.WriteAllText(Path.Combine(assets, "mis paginas", "promo" + ext), "contenido" + ext);
            using var h = HouseGame.Start(builder: b => b.WithContent(assets));
            var data = h.Host.DataDir;
            // An older copy already lies in the data folder and must be overwritten, or the page
            // would show stale content.
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(data, "mis paginas")).FullName, "promo.html"), "vieja");

            h.House.mostrarURL("mis paginas/promo.html");

            foreach (var ext in new[] { ".jpg", ".js", ".html" })
                Assert.Equal("contenido" + ext, File.ReadAllText(Path.Combine(data, "mis paginas", "promo" + ext)));
            // The blank in the folder name checks that the path is escaped for the file address
            // while the files on disk keep their real name.
            Assert.Equal("file://" + Path.Combine(data, "mis paginas", "promo.html").Replace(" ", "%20"), h.Loaded(h.House.webViewInter));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its content
            // folder is deleted here.
            Directory.Delete(assets, recursive: true);
        }
    }

    /// <summary>
    /// The cases are a step up, a step up hidden behind a folder, an absolute path, a drive letter,
    /// a NUL character, and a proper path whose file does not exist.
    /// </summary>
    [Theory]
    [InlineData("../fuera.html")]
    [InlineData("a/../../fuera.html")]
    [InlineData("/etc/fuera.html")]
    [InlineData("C:/fuera.html")]
    [InlineData("a\0.html")]
    [InlineData("falta.html")]
    public void A_packaged_path_that_leaves_the_folders_or_is_missing_loads_nothing_and_the_slot_stays_closable(string path)
    {
        using var h = HouseGame.Start();
        var events = h.RecordEvents();

        h.House.mostrarURL(path);

        var view = h.House.webViewInter!;
        // The view is created although it gets no address, so there is something for the close
        // button to close.
        Assert.Empty(h.Page(view).Loads);
        Assert.Contains(h.Host.Log.Lines(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal));
        Assert.True(h.House.Owner.GetChild(0).ActiveSelf);
        // A page copied by following "../" would have landed beside the data folder.
        Assert.False(File.Exists(Path.Combine(h.Host.DataDir, "..", "fuera.html")));

        h.Test.Host.Click(h.House.botonCerrarInterstitial!.GetComponent<ButtonWidget>()!);

        Assert.Equal(["Closed:Nuestra"], events);
        Assert.False(h.House.Owner.GetChild(0).ActiveSelf);
    }
}
