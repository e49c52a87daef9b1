/*
 * Spreads the plan's targets evenly along the missing stroke and returns null at the first check
 * that fails. The checks cover stroke length, distance between targets, distance from the logo's
 * border, hits by the true stroke and hits by wrong strokes. Geometry on the drawing is in picture
 * pixels, while spacing, targets and the saved stroke are in world units.
 */
namespace Trazo.LevelGen;

/// <summary>Turns a drawn design into level data, or rejects it when it would not play fairly.</summary>
public static class LevelFactory
{
    /// <summary>Targets must be at least this far apart (world units); a little more than required is asked when strict.</summary>
    public const double MinTargetDistance = 0.45;
    private const double Margin = 0.05;

    public static LevelData? TryMake(int index, string brand, string motif, LevelPlan plan, LogoArt art, bool strict)
    {
        var missing = art.Missing;
        if (missing.Count < 2) return null;
        double length = Geo.Length(missing) / World.PixelsPerUnit;
        // A stroke of 1.8 units with 4 targets gives (1.8 - 0.3) / 3 = 0.5. The plan must have at
        // least two targets for the division to make sense.
        double spacing = (length - 2 * LevelPlan.EndInset) / (plan.Targets - 1);
        if (spacing < LevelPlan.MinSpacing * 0.95) return null;

        var targets = Enumerable.Range(0, plan.Targets)
            .Select(k => World.FromPicture(Geo.At(missing, (float)((LevelPlan.EndInset + k * spacing) * World.PixelsPerUnit))))
            .ToList();
        double minApart = strict ? MinTargetDistance + 0.03 : MinTargetDistance;
        // Even spacing along the stroke is not enough, since a bent stroke can bring distant
        // targets close together.
        for (int i = 0; i < targets.Count; i++)
            for (int j = i + 1; j < targets.Count; j++)
                if (targets[i].DistanceTo(targets[j]) < minApart) return null;
        if (targets.Any(t => Math.Abs(t.X - World.LogoX) > World.LogoSize / 2 - Margin || Math.Abs(t.Y - World.LogoY) > World.LogoSize / 2 - Margin))
            return null;

        var stroke = Geo.Resample(missing, (float)(0.05 * World.PixelsPerUnit)).Select(World.FromPicture).ToList();
        if (StrokeCheck.Hits(targets, StrokeCheck.AtPace(stroke)) < plan.Required) return null;
        // With 5 required, a wrong stroke may hit 2 targets when strict and 4 otherwise, so it
        // stays below the requirement either way.
        int allowed = strict ? (plan.Required - 1) / 2 : plan.Required - 1;
        foreach (var (_, wrong) in StrokeCheck.WrongStrokes(stroke))
            if (StrokeCheck.Hits(targets, wrong) > allowed) return null;

        var points = new List<Marker> { new(Marker.Hint, stroke[0]) };
        points.AddRange(targets.Select(t => new Marker(Marker.Target, t)));
        points.Add(new Marker(Marker.Hint, stroke[^1]));
        return new LevelData(index, brand, plan.Required,
            $"pictures/{index:000}_incomplete.png", $"pictures/{index:000}_complete.png", motif, points, stroke);
    }
}
