using System.Numerics;

namespace Trazo.Gameplay;

/// <summary>One level as the level content describes it; picture paths are asset paths.</summary>
public sealed record LevelData(
    int Index,
    string Brand,
    int Required,
    string IncompletePicture,
    string CompletePicture,
    Vector2 LogoCenter,
    Vector2 LogoSize,
    IReadOnlyList<LevelMarker> Markers,
    IReadOnlyList<Vector2> Stroke);
