/*
 * Compares the texts on the test ads with one expected word list per language, and checks the
 * translation of the call to action separately. The large test uses an AdSdkRig whose fake network
 * answers every request with the same ad, then takes a rewarded, an app open and a banner ad
 * through their screens in turn. Text and Label read the widgets by object name, so renaming an
 * object in an ad breaks these tests.
 */
using Trazo.Engine.Widgets;
using Trazo.Sdks.Admob;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Tests.Sdks;

/// <summary>The test ads speak the system language: Spanish on a Spanish system, English on any other.</summary>
public sealed class AdTextsTests
{
    /// <summary>
    /// The "npa" extra is what brings the non-personalised line onto the ad; the banner below is
    /// asked for without it and shows no such line.
    /// </summary>
    private static readonly AdmobSdkRequest Npa = new([], new Dictionary<string, string> { ["npa"] = "1" });

    /// <summary>
    /// RewardIn3 has the number written into it, so it only fits an ad whose countdown is 3.
    /// </summary>
    public sealed record Words(string TestAd, string NonPersonalised, string Install, string RewardIn3, string Earned, string Close,
        string Confirm, string GiveUp, string Resume, string Continue);

    private static readonly Words English = new("Test ad", "non-personalised", "Install", "Reward in 3 s", "Reward earned", "Close",
        "Close the ad? You will lose your reward.", "Close the ad", "Resume", "Continue to the app");

    private static readonly Words Spanish = new("Anuncio de prueba", "no personalizado", "Instalar", "Recompensa en 3 s", "Recompensa conseguida", "Cerrar",
        "¿Cerrar el anuncio? Perderás la recompensa.", "Cerrar el anuncio", "Seguir viendo", "Continuar a la app");

    public static TheoryData<string, Words> Languages => new()
    {
        { "Spanish", Spanish },
        { "English", English },
        { "Catalan", English },
        { "Portuguese", English },
        { "Unknown", English },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task Every_text_of_the_rewarded_app_open_and_banner_ads_follows_the_system_language(string language, Words words)
    {
        await using var rig = await AdSdkRig.StartAsync();
        // The language is set before the first ad is requested, so all three ads are built under
        // it.
        rig.Host.Device.SystemLanguage = language;
        rig.Network.Answer = (_, _) => FakeAdNetwork.Fill(countdown: 3);

        var (rewarded, _) = await AdmobSdkTests.Load(rig, done => rig.Admob.LoadRewardedInterstitial("unit-r", Npa, done));
        rewarded!.Show(_ => { });
        rig.Step();
        var screen = rig.Screen("Admob.rewarded_interstitial")!;
        Assert.Equal($"{words.TestAd} · Admob\n{words.NonPersonalised}\nunit-r", Text(screen, "TestAd"));
        Assert.Equal(words.RewardIn3, Text(screen, "Countdown"));
        Assert.Equal(words.Install, Label(screen, "Cta"));
        Assert.Equal(words.Close, Label(screen, "Close"));
        // Closing during the countdown asks for confirmation first; Resume then lets the countdown
        // go on.
        rig.Click(screen, "Close");
        Assert.Equal(words.Confirm, Text(screen, "Question"));
        Assert.Equal((words.GiveUp, words.Resume), (Label(screen, "GiveUp"), Label(screen, "Resume")));
        rig.Click(screen, "Resume");
        // Three seconds at 60 frames each are 180 frames, and five more leave room for the
        // countdown to finish.
        rig.Step(60 * 3 + 5);
        Assert.Equal(words.Earned, Text(screen, "Countdown"));
        // Once the reward is earned the same button closes the ad at once, without the question.
        rig.Click(screen, "Close");
        Assert.True(screen.IsClosed);

        var (appOpen, _) = await AdmobSdkTests.Load(rig, done => rig.Admob.LoadAppOpen("unit-o", portrait: true, AdmobSdkRequest.Empty, done));
        appOpen!.Show();
        rig.Step();
        var start = rig.Screen("Admob.app_open")!;
        Assert.Equal(words.Continue, Label(start, "Continue"));
        rig.Click(start, "Continue");

        var banner = rig.Admob.CreateBanner("unit-b", AdmobSdkBannerPosition.Bottom);
        banner.LoadAd(AdmobSdkRequest.Empty);
        // The banner's answer comes over a loopback request, so frames are pumped until its screen
        // exists.
        Assert.True(await rig.PumpUntil(() => banner.Screen is not null));
        Assert.Equal($"{words.TestAd} · Admob", Text(banner.Screen!, "TestAd"));
        // On a banner the call to action is a text widget on the object itself, hence Text here
        // and Label on the rewarded ad.
        Assert.Equal(words.Install, Text(banner.Screen!, "Cta"));
        banner.Destroy();
    }

    /// <summary>
    /// Known phrases are translated, "play now" in lower case included; one that is not known, such
    /// as the last row, passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("Install", "Instalar")]
    [InlineData("play now", "Jugar ahora")]
    [InlineData("", "Abrir")]
    [InlineData("Descubre más", "Descubre más")]
    public void A_call_to_action_the_network_uses_is_shown_in_spanish_and_any_other_as_it_came(string cta, string shown)
    {
        using var host = new Trazo.Engine.Testing.HeadlessHost();
        host.Device.SystemLanguage = "Spanish";
        Assert.Equal(shown, AdTexts.CallToAction(host.Game, cta));
    }

    private static string Text(Trazo.Engine.Surfaces.Surface screen, string name) => AdSdkRig.Find<TextWidget>(screen, name).Text;

    /// <summary>
    /// A button's words sit in a text widget at or below the button's object, so the search goes
    /// down from its owner.
    /// </summary>
    private static string Label(Trazo.Engine.Surfaces.Surface screen, string button) =>
        AdSdkRig.Find<ButtonWidget>(screen, button).Owner.GetComponentInChildren<TextWidget>()!.Text;
}
