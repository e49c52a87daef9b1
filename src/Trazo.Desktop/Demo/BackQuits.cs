using Trazo.Engine.Scenes;

using Trazo.Desktop.Backend;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Demo;

/// <summary>The back key leaves the demo, as it leaves an app from its first screen.</summary>
public sealed class BackQuits : Component
{
    protected override void Update()
    {
        if (Game.Input.BackPressed) Game.Quit();
    }
}
