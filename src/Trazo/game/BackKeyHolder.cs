using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>
/// Marks a layer above the scenes that is answered with its own buttons only (the consent popup's
/// panel): while its object is active the back key does nothing to the scene beneath, which
/// neither steps back nor closes its panels, and asks no question.
/// </summary>
public sealed class BackKeyHolder : Component;
