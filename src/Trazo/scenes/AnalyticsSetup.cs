using Trazo.Analytics;
using Trazo.Engine;

namespace Trazo.Scenes;

/// <summary>
/// The run-long systems object "Sistemas", kept across scenes. Until a start-up scene creates it,
/// the level scene makes sure the analytics singleton exists.
/// </summary>
public static class AnalyticsSetup
{
    public const string Name = "Sistemas";

    public static void Ensure(Game game, Trazo.Platform.TrazoPlatform platform)
    {
        if (MyAnalytic.instance is { IsDestroyed: false }) return;
        var obj = game.CreateObject(Name);
        obj.KeepAcrossScenes();
        obj.AddComponent<MyAnalytic>(m =>
        {
            m.analytics = platform.EventAnalytics;
            m.social = platform.Social;
        });
    }
}
