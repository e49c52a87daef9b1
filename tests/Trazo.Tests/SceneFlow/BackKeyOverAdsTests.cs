using Trazo.Ads.Core;
using Trazo.Ads.House;
using Trazo.Consent;
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Engine.Http;
using Trazo.Platform.WebView;
using Trazo.Tests.Ads.Fakes;
using Trazo.Tests.Consent;

namespace Trazo.Tests.SceneFlow;

/// <summary>
/// The back key under the house network's full-screen pages and under the consent popup: it goes
/// to the page or the popup only, and the scene beneath neither changes nor asks anything.
/// </summary>
[Collection("game")]
public sealed class BackKeyOverAdsTests
{
    private static readonly DateTimeOffset Epoch = DateTimeOffset.UnixEpoch;

    private static FakeResponse? HouseLast(string url) =>
        url.Contains(PubliController.ConfigurationPath, StringComparison.Ordinal)
            ? new FakeResponse(ConfigJson.Answer([.. new[] { "banner", "interstitial", "incentivado" }.Select(k => ConfigJson.Placement(k, 1, "Admob", "Unity", "Nuestra"))]))
            : new FakeResponse("[]");

    private static void Back(TestGame j)
    {
        j.Host.Back();
        j.Host.Step();
        j.Host.RunSeconds(0.6);
    }

    private static void NothingAsked(TestGame j)
    {
        Assert.Empty(j.Game.FindComponents<Dialog>());
        Assert.Null(DialogController.instance!.current);
        Assert.False(j.Game.Quitting);
    }

    [Fact]
    public void Under_the_house_pages_the_level_stays_and_the_hint_earned_after_the_lock_reaches_it()
    {
        var views = new FakeWebViewService();
        // The game's own networks: the two commercial ones have no SDK here, so every ad is the house one.
        using var j = GameFlow.Create().WithWebViews(views).WithFakeHttp(HouseLast)
            .WithPrefs(p => p.SetInt("ayudas", 0)).WithRealTimeFollowingFrames(false).Build();
        j.Host.SetWallClock(Epoch.AddSeconds(10_000));
        j.UntilSplash();
        j.Host.Click(j.Button("Jugar"));
        j.Host.RunFrames(5);
        var house = InNuestraController.esta!;

        // Entering level select shows the house interstitial: the key closes it and level select stays.
        Assert.Equal(SceneNames.LevelSelect, j.Scene);
        Assert.True(j.Host.RunUntil(() => house.webViewInter is { IsDestroyed: false }, 120), "no house interstitial on entering level select");
        var inter = house.webViewInter!;
        Back(j);
        Assert.True(inter.IsDestroyed);
        Assert.Equal(SceneNames.LevelSelect, j.Scene);

        j.Host.Click(j.CellButton(0));
        j.Host.RunFrames(5);
        Assert.Equal(SceneNames.Level, j.Scene);
        j.Host.Click(j.Button("BotonPistas"));
        Assert.True(house.isIncentivadoOpen());
        views.Pages.Single(p => ReferenceEquals(p.View, house.webViewIncentivado)).RaiseLoaded();
        j.Host.Step();

        // Locked: the key is refused, and it reaches neither the level nor its step back.
        j.Host.SetWallClock(Epoch.AddSeconds(10_008));
        Back(j);
        Assert.Equal(SceneNames.Level, j.Scene);
        Assert.True(house.isIncentivadoOpen());
        Assert.Equal(0, j.Game.Prefs.GetInt("ayudas", -1));

        // Unlocked: the key closes the page and pays the hint to the level that is still open.
        j.Host.SetWallClock(Epoch.AddSeconds(10_016));
        j.Host.Step();
        Back(j);
        Assert.False(house.isIncentivadoOpen());
        Assert.Equal(SceneNames.Level, j.Scene);
        Assert.Equal(1, j.Game.Prefs.GetInt("ayudas", -1));
        Assert.Equal(1, j.Game.FindComponent<managergaming>()!.numeroAyudas);
        NothingAsked(j);

        // With nothing over it, the key is the level's again.
        Back(j);
        Assert.Equal(SceneNames.LevelSelect, j.Scene);
    }

    [Fact]
    public void The_consent_popup_and_a_policy_page_over_it_take_the_key_and_nothing_is_queued_beneath()
    {
        var views = new FakeWebViewService();
        var networks = ConsentGame.Entries(ConsentGame.Networks[0], ConsentGame.Networks[1]).Append(HouseNetwork.Entry()).ToList();
        using var j = GameFlow.Create().WithNetworks(networks).WithWebViews(views).WithCountry("ES").Build();
        j.UntilSplash();
        var popup = InGDPRPopup.esta!;
        Assert.True(popup.IsOpen);

        Back(j);
        Back(j);
        Assert.True(popup.IsOpen);
        Assert.Equal(SceneNames.Splash, j.Scene);
        NothingAsked(j);

        // A policy page over the popup takes the key first: it closes, and the popup stays unanswered.
        j.Host.Click(j.Button(popup.contenedorLinks!.GetChild(2)));
        var page = InNuestraController.esta!.webViewInter;
        Assert.False(page!.IsDestroyed);
        Back(j);
        Assert.True(page.IsDestroyed);
        Assert.True(popup.IsOpen);
        Assert.Equal(0, j.Game.Prefs.GetInt(InGDPRPopup.AnswerKey, 0));
        NothingAsked(j);

        // Answered, the popup gives the key back to the splash, which asks whether to quit.
        j.Host.Click(j.Button(popup.aceptar));
        Back(j);
        Assert.IsType<YesNoDialog>(DialogController.instance!.current);
    }
}
