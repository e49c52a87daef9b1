using Trazo.Analytics;
using Trazo.Engine;

namespace Trazo.Scenes;

/// <summary>
/// The run-long systems object "Sistemas", kept across scenes. Until a start-up scene creates it,
/// the level scene makes sure the analytics singleton exists.
/// </summary>
public static class SystemsObject
{
    public const string Nombre = "Sistemas";

    public static void Asegurar(Game game, Trazo.Platform.TrazoPlatform platform)
    {
        if (MyAnalytic.instance is { IsDestroyed: false }) return;
        var obj = game.CreateObject(Nombre);
        obj.KeepAcrossScenes();
        obj.AddComponent<MyAnalytic>(m =>
        {
            m.analytics = platform.EventAnalytics;
            m.social = platform.Social;
        });
    }
}
