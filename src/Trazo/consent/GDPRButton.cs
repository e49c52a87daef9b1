using Trazo.Engine.Scenes;

namespace Trazo.Consent;

/// <summary>A marker on the ad-settings button; the button's own click action opens the popup.</summary>
public sealed class GDPRButton : Component
{
}
