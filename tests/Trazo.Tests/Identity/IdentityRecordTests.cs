/*
 * Checks the static identity record that InAnaliticaController fills when a scene holding it
 * starts, and the order of calls that start makes on the social SDK. Tests boot a scene, step a
 * frame so that the start work is done, then compare the record, the log or the recorded calls.
 * FakeAndroidBridge supplies the device values and counts reads and locales, and loading a second
 * scene shows what a later controller repeats. The record outlives a scene because it is static,
 * so these later checks build on what the first scene left.
 */
using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine.Logging;
using Trazo.Platform;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;
using static Trazo.Analytics.InAnaliticaController;

namespace Trazo.Tests.Identity;

/// <summary>
/// The record is static and shared by the whole process; xUnit runs the classes of one collection
/// one after another, so they cannot overwrite each other's values.
/// </summary>
[Collection("game")]
public sealed class IdentityRecordTests
{
    /// <summary>
    /// Takes all eight static values at once so that one comparison covers the whole record. The
    /// position matters: six neighbouring items are strings, so swapping two still compiles.
    /// </summary>
    private static (int, string, string, string, string, string, string, bool) Record() =>
        (IDApp, InAnaliticaController.Version, id_telefono, pais, idioma, app_name, plataforma, inicializada);

    [Fact]
    public void Before_any_start_the_record_holds_its_defaults()
    {
        // The game is built but not booted, so no scene has started and the values must be the
        // defaults.
        using var game = TestGame.Create().Build();

        Assert.Equal((0, "1", "", "00", "00", "", "-", false), Record());
    }

    [Fact]
    public void A_start_fills_the_record_from_the_bridge_and_releases_the_locale()
    {
        var bridge = new FakeAndroidBridge { DeviceId = "5c7d2a1e9f3b4d60", Country = "MX", Language = "es" };
        // The product name has spaces at both ends and two in the middle; the expected
        // "MyLogoGame" shows that they are all removed, not just trimmed.
        using var game = IdentityScene.Create()
            .WithAndroid(_ => bridge)
            .WithDevice(d => d.ProductName = " My Logo  Game ")
            .Boot(IdentityScene.First);
        game.Host.Step();

        Assert.Equal((AdSetup.IdApp, AdSetup.VersionApp, "5c7d2a1e9f3b4d60", "MX", "es", "MyLogoGame", "Android", true), Record());
        Assert.Equal(1, bridge.LocalesReleased);
        Assert.Contains(game.Host.Log.Lines(LogLevel.Debug), l => l.Contains("5c7d2a1e9f3b4d60"));
    }

    [Fact]
    public void A_locale_without_a_country_leaves_the_country_empty()
    {
        using var game = IdentityScene.Create()
            .WithAndroid(_ => new FakeAndroidBridge { Country = "", Language = "" })
            .Boot(IdentityScene.First);
        game.Host.Step();

        // Empty strings replace the "00" defaults, so an empty country means the device gave none,
        // while "00" means it was not read. The record still counts as filled.
        Assert.Equal(("", ""), (pais, idioma));
        Assert.True(inicializada);
    }

    // Each bridge step that fails ends the step there: what was written stays, the rest keeps its
    // value from before, and the record is not marked filled.
    [Theory]
    [InlineData("android_id", "", "", "00", "00", "-", 0)]
    [InlineData("locale", "9774d56d682e549c", "Trazo", "00", "00", "Android", 0)]
    [InlineData("country", "9774d56d682e549c", "Trazo", "00", "00", "Android", 1)]
    [InlineData("language", "9774d56d682e549c", "Trazo", "ES", "00", "Android", 1)]
    public void A_bridge_error_abandons_the_step_where_it_happens(string failAt, string id, string app, string country,
        string language, string platform, int localesReleased)
    {
        // The rows trace the order of writing: device id, app name and platform, then locale,
        // country, language. With "country", the first three are written and a locale is handed
        // out before the throw, so both codes stay "00" and one locale must be released.
        var bridge = new FakeAndroidBridge { FailAt = failAt };
        using var game = IdentityScene.Create().WithAndroid(_ => bridge).Boot(IdentityScene.First);
        game.Host.Step();

        Assert.Equal((AdSetup.IdApp, AdSetup.VersionApp, id, country, language, app, platform, false), Record());
        // A locale must be released even when reading it throws. The next check tells this apart
        // from none being handed out, as in the "android_id" and "locale" rows, where both counts
        // are 0.
        Assert.Equal(bridge.LocalesHandedOut, bridge.LocalesReleased);
        Assert.Equal(localesReleased, bridge.LocalesReleased);
        Assert.Contains(game.Host.Log.Lines(LogLevel.Error), l => l.Contains("InAnaliticaController") && l.Contains(failAt));

        // The next scene that holds one runs the whole step again.
        bridge.FailAt = null;
        game.Load(IdentityScene.Second);
        Assert.Equal(("9774d56d682e549c", "ES", "es", true), (id_telefono, pais, idioma, inicializada));
    }

    [Fact]
    public void Without_a_bridge_the_record_keeps_its_defaults_past_the_app_id()
    {
        // With no bridge only the app id and version are written; the app name and platform keep
        // their defaults too, and the filled flag stays false.
        using var game = IdentityScene.Create().WithAndroid(_ => null).Boot(IdentityScene.First);
        game.Host.Step();

        Assert.Equal((AdSetup.IdApp, AdSetup.VersionApp, "", "00", "00", "", "-", false), Record());
    }

    [Fact]
    public void A_second_scene_load_activates_the_app_again_without_reading_the_device_id()
    {
        var bridge = new FakeAndroidBridge();
        using var game = IdentityScene.Create().WithRecordedAnalytics().WithAndroid(_ => bridge).Boot(IdentityScene.First);
        var social = game.Social;
        game.Host.Step();
        // The settings wait for initialisation to end, which this recorder does only when
        // CompleteInit is called.
        Assert.Equal(["Init"], social.Calls);

        social.CompleteInit();
        // The three settings must reach the SDK before the activation.
        string[] up = ["AdvertiserTracking=True", "AdvertiserIdCollection=True", "AutoLogAppEvents=True", "ActivateApp"];
        Assert.Equal(["Init", .. up], social.Calls);

        game.Load(IdentityScene.Second);
        // The SDK is already initialised, so the second controller repeats the settings and
        // activation without another Init. The record is already filled, so the device id is not
        // read again.
        Assert.Equal(["Init", .. up, .. up], social.Calls);
        Assert.Equal(1, bridge.DeviceIdReads);
        Assert.Equal(2, social.Activations);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_the_next_creation_tries_again()
    {
        using var game = IdentityScene.Create().WithRecordedAnalytics().Boot(IdentityScene.First);
        var social = game.Social;
        game.Host.Step();

        social.CompleteInit(succeeded: false);
        Assert.Equal(["Init"], social.Calls);
        Assert.Single(game.Host.Log.Lines(LogLevel.Error), l => l.Contains("social SDK failed to initialise"));

        // Unlike a load after a successful start, this one calls Init again, since the SDK is
        // still not initialised.
        game.Load(IdentityScene.Second);
        Assert.Equal(["Init", "Init"], social.Calls);
    }

    [Fact]
    public void The_hide_game_callback_stops_game_time_waits_until_the_game_is_shown()
    {
        using var game = IdentityScene.Create().WithRecordedAnalytics().Boot(IdentityScene.First);
        var host = game.Host;
        var timer = game.Game.FindComponent<GameTimer>()!;
        host.Step();
        game.Social.CompleteInit();

        // The extra 0.05 s carries the run safely past the one-second wait.
        host.RunSeconds(1.05);
        Assert.Equal(1, timer.Seconds);

        game.Social.SetGameShown(false);
        // A time scale of 0 halts waits in game time, so the next 3 s add nothing to the timer.
        // Once the scale is back at 1, another 1.05 s brings it from 1 to 2.
        Assert.Equal(0, game.Game.Time.TimeScale);
        host.RunSeconds(3);
        Assert.Equal(1, timer.Seconds);

        game.Social.SetGameShown(true);
        Assert.Equal(1, game.Game.Time.TimeScale);
        host.RunSeconds(1.05);
        Assert.Equal(2, timer.Seconds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_up_scene_fills_the_record_with_the_controllers_app_and_the_devices_locale(bool adTest)
    {
        // Here the game's own scenes run instead of the small identity scenes, with the ad test
        // option off and on.
        using var game = TestGame.Create()
            .WithGameContent()
            .WithLaunch(new LaunchOptions { AdTest = adTest })
            .WithNetworks([new AdNetworkEntry("Admob", o => o.AddComponent<FakeNetwork>(r => r.Key = "Admob"))])
            .WithDevice(d => d.DeviceId = "0123456789abcdef")
            .WithCountry("PT")
            .WithLanguage("Portuguese", "pt")
            .WithGameScenes()
            .Boot();
        game.Host.Step();

        var mediation = PubliController.publiController!;
        // The expected app id and version come from the live controller, so the two must agree
        // whatever its setup holds.
        Assert.Equal((mediation.idApp, mediation.versionApp), (IDApp, InAnaliticaController.Version));
        Assert.Equal(("0123456789abcdef", "PT", "pt", "Trazo", true), (id_telefono, pais, idioma, app_name, inicializada));
        // The country the consent popup reads is the one the controller asks the server with.
        Assert.True(game.Host.RunUntil(() => mediation.pais == pais));
    }
}
