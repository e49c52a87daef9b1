using Trazo.Gameplay;
namespace Trazo.Scenes;

/// <summary>The controller's scene lists: comma-separated, no blanks, compared exactly.</summary>
public sealed record AdSceneLists(string withBanners, string withoutInterstitials)
{
    /// <summary>
    /// Banners on the menus only: in "2_Mesa" the strip would lie over the drawing area and the hint
    /// and Next buttons at the bottom, and a tap meant for the stroke could open the ad. No
    /// interstitial on entering the start-up scene (it has its own start-up ad) or the splash.
    /// </summary>
    public static AdSceneLists Game { get; } = new(
        $"{SceneNames.Splash},{SceneNames.LevelSelect}",
        $"{SceneNames.Startup},{SceneNames.Splash}");

    /// <summary>
    /// The ad test scenes: a banner on "SampleScene"; an interstitial on entering "SampleScene_1", so
    /// that switching scenes shows the scene rule at work.
    /// </summary>
    public static AdSceneLists AdTest { get; } = new(
        SceneNames.SampleScene,
        $"{SceneNames.AdTestStartup},{SceneNames.SampleScene}");
}
