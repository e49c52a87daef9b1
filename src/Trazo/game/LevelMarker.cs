using System.Numerics;

namespace Trazo.Gameplay;

/// <summary>A point marker of a level: its tag and its world position.</summary>
public readonly record struct LevelMarker(string Tag, Vector2 Position);
