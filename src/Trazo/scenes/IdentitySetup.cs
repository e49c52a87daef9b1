using Trazo.Analytics;
using Trazo.Engine;
using Trazo.Platform;

namespace Trazo.Scenes;

/// <summary>
/// The scene data of <see cref="InAnaliticaController"/>: an object of the start-up scene (not
/// kept), so the identity record is filled before the house network and the consent popup, which
/// wait for the controller's first configuration pass, read it.
/// </summary>
public static class IdentitySetup
{
    public const string Name = "InAnaliticaController";

    public static InAnaliticaController Create(Game game, TrazoPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(platform);
        return game.CreateObject(Name).AddComponent<InAnaliticaController>(c =>
        {
            c.AppID = AdSetup.IdApp;
            c.VersionCode = AdSetup.VersionApp;
            c.social = platform.Social;
            c.android = platform.Android;
        });
    }
}
