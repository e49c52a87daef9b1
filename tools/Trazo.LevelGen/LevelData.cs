/*
 * Carries a finished level from LevelFactory to LevelJson; Points mixes hint and target markers,
 * and Targets filters them without changing their order.
 */
namespace Trazo.LevelGen;

/// <summary>One level as written to levels.json.</summary>
public sealed record LevelData(
    int Index,
    string Brand,
    int Required,
    string Incomplete,
    string Complete,
    string Motif,
    IReadOnlyList<Marker> Points,
    IReadOnlyList<WorldPoint> Stroke)
{
    public IEnumerable<WorldPoint> Targets => Points.Where(p => p.Tag == Marker.Target).Select(p => p.At);
}
