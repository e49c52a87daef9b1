using Trazo.Engine.Scenes;

namespace Trazo.Consent;

/// <summary>Where a phone asks for the tracking permission; a desktop has no such prompt, so it does nothing.</summary>
public sealed class AppTrackingTransparencyExample : Component
{
}
