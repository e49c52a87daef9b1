/*
 * Drives the consent popup through a booted game: when it opens by itself, in which language, how
 * an answer is stored and how it lies over other scenes. A test builds the game with a country,
 * language or stored answer, runs until the ad controller has started its adapters and the popup,
 * then clicks real widgets. Answers are stored under InGDPRPopup.AnswerKey, 1 for accept and 2 for
 * reject. The popup appears during start-up and outlives that scene, so tests reach it again from
 * the splash's Ad settings button.
 */
using System.Text.Json;
using Trazo.Ads.Core;
using Trazo.Consent;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Scenes;
using Trazo.Tests.SceneFlow;
using Trazo.Ui;

namespace Trazo.Tests.Consent;

/// <summary>
/// The popup, the ad controller and the list of more-apps buttons are reached through static
/// members, so these tests must not run beside others that boot a game.
/// </summary>
[Collection("game")]
public sealed class ConsentPopupTests
{
    /// <summary>
    /// No answer is stored in these cases, so the country alone decides, and IsOpen has to agree
    /// with isEurope().
    /// </summary>
    [Theory]
    [InlineData("ES", true)]
    [InlineData("IE", true)]
    [InlineData("de", true)] // compared upper-cased
    [InlineData("GR", true)] // what a Greek device reports; the list's own code is "EL"
    [InlineData("GB", true)] // likewise for "UK"
    [InlineData("EL", true)]
    [InlineData("UK", true)]
    [InlineData("IS", true)]
    [InlineData("LI", true)]
    [InlineData("NO", true)]
    [InlineData("CH", true)]
    [InlineData("", true)] // the empty code occurs in the list's text
    [InlineData("US", false)]
    [InlineData("00", false)] // the identity record's start value
    [InlineData("BR", false)]
    public void Without_an_answer_the_popup_opens_by_itself_only_for_the_listed_countries(string country, bool opens)
    {
        using var j = ConsentGame.Create().WithCountry(country).Build();
        var popup = j.UntilPopupStarted();

        Assert.Equal(opens, popup.IsOpen);
        Assert.Equal(opens, InGDPRPopup.isEurope());
    }

    [Fact]
    public void The_start_value_of_the_country_is_not_asked_when_the_locale_could_not_be_read()
    {
        // The device is set to ES, a listed country, but reading the locale fails. The country
        // therefore stays "00", which is not on the list, and the popup stays closed.
        using var j = ConsentGame.Create().WithAndroid(_ => new Identity.FakeAndroidBridge { FailAt = "locale" }).WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();

        Assert.Equal("00", Trazo.Analytics.InAnaliticaController.pais);
        Assert.False(popup.IsOpen);
    }

    [Theory]
    // Spanish speakers without an answer read Spanish, opened by itself or later from Ad settings.
    [InlineData("Spanish", "ES", -1, true, true)]
    [InlineData("Spanish", "US", -1, false, true)]
    // An answered popup neither opens nor changes its texts.
    [InlineData("Spanish", "ES", 2, false, false)]
    [InlineData("Spanish", "ES", 1, false, false)]
    [InlineData("English", "ES", -1, true, false)]
    [InlineData("German", "DE", -1, true, false)]
    public void Texts_are_Spanish_only_for_a_Spanish_system_language_without_a_stored_answer(
        string language, string country, int stored, bool opensByItself, bool spanish)
    {
        var b = ConsentGame.Create().WithLanguage(language).WithCountry(country);
        // A stored value of -1 means that the key is left out altogether, since a missing key is
        // what counts as no answer.
        if (stored >= 0) b = b.WithPrefs(p => p.SetInt(InGDPRPopup.AnswerKey, stored));
        using var j = b.Build();
        var popup = j.UntilPopupStarted();
        Assert.Equal(opensByItself, popup.IsOpen);

        // Ad settings opens it whatever the answer, with the texts set at start-up.
        j.Host.RunUntil(() => j.Scene == SceneNames.Splash, 60 * 12);
        j.Host.Click(MenuButton(j, Texts.AdSettings));
        Assert.True(popup.IsOpen);

        // Spanish texts come from the popup, the others from ConsentSetup. Spanish with US shows
        // that the language picks the text even where the country does not open the popup; Spanish
        // with a stored 2 keeps the ConsentSetup texts.
        string[] expected = spanish
            ? [InGDPRPopup.GeneralText, InGDPRPopup.QuestionText, InGDPRPopup.AcceptText, InGDPRPopup.RejectText]
            : [ConsentSetup.GeneralText, ConsentSetup.QuestionText, ConsentSetup.AcceptText, ConsentSetup.RejectText];
        Assert.Equal(expected, (string[])[j.TextOf(popup.texto_general), j.TextOf(popup.pregunta), j.TextOf(popup.aceptar), j.TextOf(popup.rechazar)]);
    }

    [Fact]
    public void The_Spanish_explanation_is_its_two_lines_joined_by_one_line_break()
    {
        // Two parts mean exactly one line break. The checks on the ends also pin the space before
        // the break and the one after it, so trimming either line would fail.
        var lines = InGDPRPopup.GeneralText.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("Nos tomamos muy en serio", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("en el momento que quieras. ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith(" Recopilamos tus datos", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("utilizan tu información.", lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void An_answer_is_on_disk_before_the_panel_closes(bool accepts, int value)
    {
        using var j = ConsentGame.Create().WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();
        Assert.True(popup.IsOpen);
        // The probe sits on the panel itself, so its OnDisable runs as the panel closes and reads
        // the file at that moment. An answer saved only afterwards would leave ValueOnClose null
        // or at an older value.
        var probe = popup.Panel!.AddComponent<DiskProbe>(s => s.FilePath = Path.Combine(j.Host.DataDir, "prefs.json"));

        j.Host.Click(j.Button(accepts ? popup.aceptar : popup.rechazar));

        Assert.False(popup.IsOpen);
        // This is the value found on disk during the close; the next line checks the one the
        // running game holds.
        Assert.Equal(value, probe.ValueOnClose);
        Assert.Equal(value, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey));
    }

    [Fact]
    public void Ad_settings_lets_a_player_change_the_answer_either_way()
    {
        // Starts from a rejection given in the start-up scene, then goes from 2 to 1 and back to 2
        // through the menu, so neither answer is final.
        using var j = ConsentGame.Create().WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();
        j.Host.Click(j.Button(popup.rechazar));
        Assert.True(j.Host.RunUntil(() => j.Scene == SceneNames.Splash, 60 * 12));
        j.Host.Step();

        j.Host.Click(MenuButton(j, Texts.AdSettings));
        j.Host.Click(j.Button(popup.aceptar));
        Assert.Equal(1, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey));
        j.Host.Click(MenuButton(j, Texts.AdSettings));
        j.Host.Click(j.Button(popup.rechazar));
        Assert.Equal(2, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey));
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void There_is_one_policy_link_row_per_adapter_in_the_controllers_order()
    {
        using var j = ConsentGame.Create().Build();
        var popup = j.UntilPopupStarted();
        var rows = popup.contenedorLinks!.Children;

        Assert.Equal(3, rows.Count);
        Assert.All(rows, f => Assert.True(f.ActiveSelf));
        // A row's text is the network's public name followed by " Ads Policy", hence the doubled
        // word for "Unity Ads". The order is that of ConsentGame.Networks.
        Assert.Equal(["Google Admob Ads Policy", "Unity Ads Ads Policy", "Lumen Parade Ads Policy"],
            rows.Select(f => f.GetChild(0).GetComponent<TextWidget>()!.Text));
    }

    [Fact]
    public void A_policy_link_without_the_house_page_view_does_nothing_and_leaves_the_popup_open()
    {
        using var j = ConsentGame.Create().WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();

        // The networks here are three fakes, even the one keyed "Nuestra", so there is no house
        // controller to show the page.
        j.Host.Click(j.Button(popup.contenedorLinks!.GetChild(0)));

        Assert.True(popup.IsOpen);
        // Answers are 1 or 2, so reading the default 0 shows that the click stored none.
        Assert.Equal(0, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey, 0));
        Assert.Empty(j.Host.Errors);
    }

    [Fact]
    public void A_policy_link_opens_its_page_in_the_house_view_whose_close_leaves_the_popup_as_it_was()
    {
        var views = new Platform.WebView.FakeWebViewService();
        // The real house network comes third, after two fakes, so its link is row 2. Row 0 belongs
        // to a fake, whose page must open in the same house view.
        var networks = ConsentGame.Entries(ConsentGame.Networks[0], ConsentGame.Networks[1]).Append(Trazo.Ads.House.HouseNetwork.Entry()).ToList();
        using var j = GameFlow.Create().WithNetworks(networks).WithWebViews(views).WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();
        var house = Trazo.Ads.House.InNuestraController.esta!;
        var rows = popup.contenedorLinks!.Children;
        Assert.Equal("Lumen Parade Ads Policy", j.TextOf(rows[2]));

        foreach (var (row, address) in new[] { (0, "https://admob.test/politicas"), (2, house.linkPoliticas) })
        {
            j.Host.Click(j.Button(rows[row]));
            // Read anew after each click, because closing destroys the view and the second round
            // needs another one.
            var view = house.webViewInter!;
            // Both Single calls matter: the service knows this view once, and the view has loaded
            // one page only.
            Assert.Equal(address, views.Pages.Single(p => ReferenceEquals(p.View, view)).Loads.Single());
            Assert.True(house.Owner.GetChild(0).ActiveSelf);

            // The house's top bar lies above the popup, so its close button takes the press.
            j.Host.Click(j.Button(house.botonCerrarInterstitial));
            Assert.True(view.IsDestroyed);
            Assert.False(house.Owner.GetChild(0).ActiveSelf);
            Assert.True(popup.IsOpen);
            Assert.Equal(0, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey, 0));
        }
    }

    [Fact]
    public void A_position_without_adapter_keeps_its_row_hidden_and_the_popup_still_opens()
    {
        // Its setup callback adds no component, so the position exists in the network list but has
        // no adapter.
        AdNetworkEntry withoutAdapter = new("Vacia", _ => { });
        var networks = ConsentGame.Entries(ConsentGame.Networks[0]).Append(withoutAdapter).Concat(ConsentGame.Entries(ConsentGame.Networks[1])).ToList();
        using var j = GameFlow.Create().WithNetworks(networks).WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();
        var rows = popup.contenedorLinks!.Children;

        // Rows match positions in the network list. The middle one is hidden and not removed,
        // which keeps Unity at index 2.
        Assert.Equal([true, false, true], rows.Select(f => f.ActiveSelf));
        Assert.Equal("Unity Ads Ads Policy", j.TextOf(rows[2]));
        Assert.True(popup.IsOpen);
    }

    [Fact]
    public void An_open_popup_outlives_the_change_to_the_splash_and_takes_presses_above_the_game()
    {
        using var j = ConsentGame.Create().WithCountry("ES").Build();
        var popup = j.UntilPopupStarted();
        Assert.Equal(SceneNames.Startup, j.Scene);
        Assert.True(popup.IsOpen);

        Assert.True(j.Host.RunUntil(() => j.Scene == SceneNames.Splash, 60 * 12));
        j.Host.RunSeconds(0.5); // past the splash's opening sheet
        Assert.Same(popup, InGDPRPopup.esta);
        Assert.True(popup.IsOpen);

        // Its widgets are the last the scene draws, and a press on the splash's Play under it reaches the veil.
        var drawList = j.Game.Ui.SceneDrawList();
        // The last widget drawn lies on top. Its root must be the popup's owner, or something else
        // would cover the popup and take its presses.
        Assert.Same(popup.Owner, Root(drawList[^1].Owner));
        var play = MenuButton(j, Texts.Play);
        Assert.NotSame(play, j.Game.Ui.ButtonAt(j.Centre(play)));
        // The click lands on Play's centre, but the popup's veil takes it, so the scene must still
        // be the splash.
        j.Host.Click(play);
        Assert.Equal(SceneNames.Splash, j.Scene);

        // A platform surface (an ad, a page) stays above it.
        var aceptar = j.Button(popup.aceptar);
        Assert.Same(aceptar, j.Game.Ui.ButtonAt(j.Centre(aceptar)));
        // The surface covers the accept button's centre, so ButtonAt finds nothing there until
        // Close gives the area back.
        var surface = j.Game.Surfaces.Open("anuncio", new System.Drawing.RectangleF(0, 0, 540, 960));
        Assert.Null(j.Game.Ui.ButtonAt(j.Centre(aceptar)));
        surface.Close();

        j.Host.Click(aceptar);
        Assert.False(popup.IsOpen);
        Assert.Equal(1, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey));
    }

    [Fact]
    public void A_start_up_scene_built_again_keeps_the_one_popup()
    {
        using var j = ConsentGame.Create().Build();
        var popup = j.UntilPopupStarted();
        // Loading the start-up scene again runs its setup a second time; the popup already alive
        // must remain the only one and the one esta refers to.
        j.Load(SceneNames.Startup);
        Assert.Single(j.Game.FindComponents<InGDPRPopup>());
        Assert.Same(popup, InGDPRPopup.esta);
    }

    [Fact]
    public void More_apps_buttons_are_listed_while_they_live_and_activated_together()
    {
        using var j = TestGame.Create().WithScene("Botones", g =>
        {
            for (var i = 0; i < 2; i++) g.CreateObject("MasApps" + i).AddComponent<MoreAppsIOSController>();
        }).WithEmptyScenes("Otra").Boot("Botones");
        j.Host.Step();
        var buttons = MoreAppsIOSController.listaBotonesMoreapps;
        Assert.Equal(["MasApps0", "MasApps1"], buttons.Select(b => b.Name));

        // An inactive button has to stay on the list, or activarBotones could not reach it to
        // switch it on again. Only the end of its scene takes it off, as the load of "Otra" shows.
        buttons[0].SetActive(false);
        MoreAppsIOSController.activarBotones();
        Assert.True(j.Game.FindByName("MasApps0")!.ActiveSelf);

        j.Load("Otra");
        Assert.Empty(MoreAppsIOSController.listaBotonesMoreapps);
    }

    /// <summary>
    /// Climbs to the top of the hierarchy; an object without a parent is its own root.
    /// </summary>
    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent is not null) o = o.Parent;
        return o;
    }

    /// <summary>
    /// Searches the whole scene tree for a live button whose label matches the text in either
    /// language, because the menu's language depends on the device. The first match wins, and First
    /// throws if there is none, so call it only once the menu's scene is up.
    /// </summary>
    private static ButtonWidget MenuButton(TestGame j, LocalText text) =>
        j.Game.Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(o => o.GetComponent<ButtonWidget>())
            .First(b => b is not null && b.Owner.IsAlive && UiKit.Label(b) is { } t && (t.Text == text.English || t.Text == text.Spanish))!;

    /// <summary>Reads the stored answer from the preference file at the moment its panel goes.</summary>
    private sealed class DiskProbe : Component
    {
        /// <summary>
        /// Must be set before the panel closes, as OnDisable opens this path without checking it.
        /// </summary>
        public string FilePath = "";

        public int? ValueOnClose { get; private set; }

        protected override void OnDisable()
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            // Null means that the file had no answer under the key, which keeps a missing answer
            // apart from a stored number.
            ValueOnClose = doc.RootElement.TryGetProperty(InGDPRPopup.AnswerKey, out var v) ? v.GetInt32() : null;
        }
    }
}
