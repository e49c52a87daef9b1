/*
 * Boots the full game scenes in ad-test mode, clicks one of the three panel buttons and compares
 * positions in the UI draw list. A higher index means drawn later and so on top, which turns the
 * layering of panel, inspector and test screen into plain index comparisons.
 */
using Trazo.Engine.Http;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Platform;
using Trazo.Scenes.AdTest;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.AdTest;

/// <summary>The ad test with the game's own networks, the "Unity" adapter carrying its test panels.</summary>
[Collection("game")]
public sealed class UnityTestPanelTests
{
    [Theory]
    [InlineData("PanelBannerUnity", 0)]
    [InlineData("PanelInterUnity", 1)]
    [InlineData("PanelIncentivadoUnity", 2)]
    public void A_panel_button_opens_its_panel_drawn_above_the_test_screen_and_the_inspector(string button, int panel)
    {
        using var game = TestGame.Create().WithFakeHttp(_ => new FakeResponse(ConfigJson.Answer([ConfigJson.Placement("banner", 1, "Admob", "Unity", "Nuestra")])))
            .WithLaunch(new LaunchOptions { AdTest = true }).WithGameScenes().Build();
        game.Boot();
        var host = game.Host;
        AdTestSceneTests.OpenTestScreen(host);
        var screen = host.Game.FindByName("Pantalla")!;

        host.Click(screen.Find(button)!.GetComponent<ButtonWidget>()!);

        // The panels are children of the object that carries the "Unity" adapter, so the theory's
        // number is a child index there: 2 picks the third child.
        var unity = (Trazo.Engine.Scenes.Component)Trazo.Ads.Core.PubliController.publiController!.getControladorRed("Unity")!;
        var card = unity.Owner.GetChild(panel);
        Assert.True(card.ActiveInHierarchy);
        var order = host.Game.Ui.SceneDrawList();
        var inspector = host.Game.FindByName("AdInspector")!;
        // The highest index in both trees sets the bar: at 40, the panel's image needs 41 or more.
        var below = screen.SelfAndDescendants().Concat(inspector.SelfAndDescendants()).SelectMany(o => o.GetComponents<Widget>()).Max(order.IndexOf);
        Assert.True(order.IndexOf(card.GetComponent<ImageWidget>()!) > below, "the panel is drawn under the test screen or the inspector");
        Assert.True(order.IndexOf(inspector.GetComponent<ImageWidget>()!) > screen.SelfAndDescendants().SelectMany(o => o.GetComponents<Widget>()).Max(order.IndexOf),
            "the inspector is drawn under the test screen");
    }
}
