/*
 * Boots the ad test scenes once for each language row and compares eight texts with the expected
 * ones. Booting and opening the test screen are borrowed from AdTestSceneTests, while the "Unity"
 * panels are built here by hand. The Catalan and Portuguese rows repeat the English texts, which
 * pins the fallback.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Widgets;
using Trazo.Scenes.AdTest;

namespace Trazo.Tests.AdTest;

/// <summary>The ad test scenes and the inspector speak the system language: Spanish, else English.</summary>
[Collection("game")]
public sealed class AdTestLanguageTests
{
    /// <summary>
    /// Texts are matched by position with the array gathered in the test, so a new one has to go in
    /// at the same place in both.
    /// </summary>
    public static TheoryData<string, string[]> Languages => new()
    {
        { "Spanish", ["Ocultar banners", "Panel banner Unity", "Panel inter Unity", "A SampleScene_1", "Inspector de anuncios · incentivados cargados: 0", "   => servido por Unity", "Unity: prueba de banner", "Cerrar"] },
        { "English", ["Hide banners", "Unity banner panel", "Unity inter panel", "To SampleScene_1", "Ad inspector · rewarded loaded: 0", "   => served by Unity", "Unity: banner test", "Close"] },
        { "Catalan", ["Hide banners", "Unity banner panel", "Unity inter panel", "To SampleScene_1", "Ad inspector · rewarded loaded: 0", "   => served by Unity", "Unity: banner test", "Close"] },
        { "Portuguese", ["Hide banners", "Unity banner panel", "Unity inter panel", "To SampleScene_1", "Ad inspector · rewarded loaded: 0", "   => served by Unity", "Unity: banner test", "Close"] },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_test_screen_its_panels_and_the_inspector_follow_the_system_language(string language, string[] texts)
    {
        // Booted inside the test because the language changes with the row, and disposed before
        // the next row boots its own.
        using var game = AdTestSceneTests.Boot(language);
        var host = game.Host;
        AdTestSceneTests.OpenTestScreen(host);

        // The test screen's own buttons; the "Unity" adapter's panels share some of their names.
        string Caption(string button) => host.Game.FindByName("Pantalla")!.Find(button)!.GetComponentInChildren<TextWidget>()!.Text;
        var inspector = host.Game.FindComponent<AdInspector>()!;
        // The "Unity" adapter's test panels, on an object of their own (the demo networks have none).
        var unity = host.Game.CreateObject("Unity");
        UnityTestPanels.Create(host.Game, unity);
        var bannerPanel = unity.GetChild(0);
        // The panel has not been opened, so the search for its close caption has to include
        // inactive objects.
        string[] seen =
        [
            Caption("OcultarBanner"), Caption("PanelBannerUnity"), Caption("PanelInterUnity"), Caption("PasarEscena"),
            inspector.header!.Text, inspector.rows.Select(f => f.Text).First(t => t.StartsWith("   =>", StringComparison.Ordinal)),
            bannerPanel.Find("Titulo")!.GetComponent<TextWidget>()!.Text, bannerPanel.Find("Cerrar")!.GetComponentInChildren<TextWidget>(includeInactive: true)!.Text,
        ];
        Assert.Equal(texts, seen);
        // Rows run newest first, so the first "=>" row belongs to the log's last request; this
        // confirms that it was the banner.
        Assert.Equal(AdKind.Banner, inspector.log.Requests[^1].Kind);
    }
}
