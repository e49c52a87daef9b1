/*
 * A point in world units, compared by value, with straight-line distance.
 */
namespace Trazo.LevelGen;

public readonly record struct WorldPoint(double X, double Y)
{
    public double DistanceTo(WorldPoint o) => Math.Sqrt((X - o.X) * (X - o.X) + (Y - o.Y) * (Y - o.Y));
}
