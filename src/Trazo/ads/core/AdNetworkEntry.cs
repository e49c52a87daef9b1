using Trazo.Engine.Scenes;

namespace Trazo.Ads.Core;

/// <summary>One ad network of the scene data: the object that carries its adapter and how to attach it.</summary>
public sealed record AdNetworkEntry(string Name, Action<SceneObject> Attach);
