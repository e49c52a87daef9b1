/*
 * Sets two to four chevrons one behind another along the direction u and withholds one arm of one
 * of them. Each arm runs back by arm * cos(theta) and sideways by arm * sin(theta), so it has
 * exactly the requested length whatever the angle. The design is dropped when an apex or arm end
 * falls outside 40 to 472 in x or y.
 */
using System.Numerics;
using static Trazo.LevelGen.Geo;

namespace Trazo.LevelGen.Motifs;

/// <summary>Stacked chevrons pointing one way; one arm is missing.</summary>
public sealed class ChevronsMotif : IMotif
{
    public string Name => "chevrons";
    public IReadOnlyList<StrokeKind> Kinds { get; } = [StrokeKind.Line];

    public LogoArt? Build(MotifContext ctx)
    {
        var rng = ctx.Rng;
        var p = ctx.Palette;
        var art = new LogoArt();
        Frames.Add(art, ctx, Frame.None, Frame.Disc, Frame.Squircle, Frame.Hexagon);
        float w = ctx.Width(), arm = ctx.Length();
        int count = rng.Int(2, 5);
        float dirDeg = rng.Pick(new float[] { 90, -90, 0, 180 }) + rng.Range(-12, 12);
        float theta = rng.Range(28, 52) * MathF.PI / 180f;
        float spacing = rng.Range(w * 2.1f, w * 2.9f);
        var u = Polar(Vector2.Zero, 1, dirDeg);
        var perp = new Vector2(-u.Y, u.X);
        var colors = rng.Chance(0.5) ? new[] { p.Ink, p.Accent, p.Second } : new[] { p.Accent, p.Ink, p.Ink };
        float depth = arm * MathF.Cos(theta);
        // The arms trail behind the apex, so moving it forward by half the depth centres the stack
        // along u.
        var shift = Centre + u * (depth / 2) + perp * rng.Range(-20, 20);
        int missingChevron = rng.Int(0, count), missingArm = rng.Int(0, 2);
        for (int i = 0; i < count; i++)
        {
            // Offsets are symmetric: 3 chevrons sit at -spacing, 0 and +spacing, 2 at plus and
            // minus half the spacing.
            var apex = shift + u * ((i - (count - 1) / 2f) * spacing);
            var a = apex - u * depth + perp * (arm * MathF.Sin(theta));
            var b = apex - u * depth - perp * (arm * MathF.Sin(theta));
            foreach (var q in new[] { apex, a, b })
                if (q.X < 40 || q.X > 472 || q.Y < 40 || q.Y > 472) return null;
            var color = colors[i % colors.Length];
            var armA = Line(a, apex);
            var armB = Line(apex, b);
            // A whole chevron is a single path through its apex; the broken one is split into two
            // lines so that one arm can be withheld.
            if (i != missingChevron) art.Line(Path(a, apex, b), color, w);
            else if (missingArm == 0) { art.Line(armB, color, w); art.MissingLine(armA, color, w); }
            else { art.Line(armA, color, w); art.MissingLine(armB, color, w); }
        }
        return art;
    }
}
