using Trazo.Engine.Scenes;

namespace Trazo.Scenes;

/// <summary>One ad network of the scene data: the object that carries its adapter and how to attach it.</summary>
public sealed record AdNetworkEntry(string Nombre, Action<SceneObject> Montar);
